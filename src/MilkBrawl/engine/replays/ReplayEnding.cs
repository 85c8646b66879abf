using MilkBrawl.Events;

namespace MilkBrawl.Engine.Replays;

/// <summary>What a summary is made from.</summary>
public sealed record ReplayEnding(string Scene, ReplayStart Start, ReplayEnd End, double Seconds, GameEvent? BattleEnded);
