namespace MilkBrawl.Engine.Replays;

/// <summary>
/// A file that cannot be played: the reason is one short phrase ("damaged", "cut short", ...), and its
/// <see cref="Code"/> names it for the player's language ("not_replay", "cut_short", "damaged", "version", "unreadable",
/// "too_large", "scene").
/// </summary>
public sealed class ReplayRefusedException(string code, string reason) : Exception(reason)
{
    public string Code { get; } = code;
    public string Reason { get; } = reason;
}
