namespace MilkBrawl.Battle;

public enum CounterKind : byte { Exp, Gold }

/// <summary>"+EXP" or "+G" popping at the HUD's counter after a kill.</summary>
public readonly record struct CounterPopup(CounterKind Kind, int Amount, float Age);
