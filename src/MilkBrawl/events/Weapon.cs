namespace MilkBrawl.Events;

/// <summary>What did it: the player's throws, the enemies' throws, or a fall.</summary>
public enum Weapon : byte { None, Milk, Banana, MiniBanana, MultiBanana, MegaBanana, EnemyMilk, EnemySkill, EnemyBanana, Fall }
