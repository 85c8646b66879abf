namespace MilkBrawl.Battle;

/// <summary>What a text over the battle is: an enemy's level or bar, a damage number, a counter's popup, the level-up lines.</summary>
public enum CombatTextKind : byte { Marker, Damage, Exp, Gold, LevelUp, LevelUpLevel }
