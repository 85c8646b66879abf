namespace MilkBrawl.Events;

/// <summary>Where a hit landed: a zone of the player's character, or how close a blast was.</summary>
public enum HitZone : byte { None, Head, Body, Arm, Leg, BlastNear, BlastFar }
