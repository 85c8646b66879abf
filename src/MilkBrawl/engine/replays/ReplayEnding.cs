using MilkBrawl.Events;

namespace MilkBrawl.Engine.Replays;

/// <summary>What a summary is made from: <paramref name="Seconds"/> as the replay lasts, <paramref name="PlayedSeconds"/> without the paused time.</summary>
public sealed record ReplayEnding(string Scene, ReplayStart Start, ReplayEnd End, double Seconds, GameEvent? BattleEnded, double PlayedSeconds);
