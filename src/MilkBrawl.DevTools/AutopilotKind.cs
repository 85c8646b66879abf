namespace MilkBrawl.DevTools;

/// <summary>Who the autopilot plays as.</summary>
public enum AutopilotKind
{
    Skilled,
    Novice,
}
