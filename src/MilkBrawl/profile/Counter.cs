namespace MilkBrawl.Profile;

/// <summary>
/// Raising a stored count. A count that went past the largest int would wrap negative, and the next load
/// would zero it: every raise stops at the largest value instead.
/// </summary>
public static class Counter
{
    public static int Raise(int value, int by) => (int)Math.Clamp((long)value + by, int.MinValue, int.MaxValue);
}
