namespace MilkBrawl.Engine.Sound;

/// <summary>Wave shapes of a synthesised tone.</summary>
public enum Wave { Sine, Triangle, Square, Saw }
