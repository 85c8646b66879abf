namespace MilkBrawl.Engine.Replays;

/// <summary>
/// A 64-bit FNV-1a hash: of file bytes (a damaged replay), and of the game's state — the profile's values and
/// where every live object stands — so two runs of one replay can be compared second by second. Screen overlays
/// are left out: where their controls sit is the window's and the player's UI scale, not the game's.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        ulong h = Offset;
        foreach (var b in bytes) h = (h ^ b) * Prime;
        return h;
    }

    public static ulong Of(Runtime runtime)
    {
        ulong h = Offset;
        var prefs = runtime.Prefs;
        foreach (var key in prefs.Keys)
        {
            foreach (char c in key) h = Mix(h, c);
            h = Mix(h, (uint)prefs.GetInt(key));
        }
        if (runtime.Scene is { } scene)
            foreach (var root in scene.Roots) h = Positions(root, h);
        return h;
    }

    private static ulong Positions(SceneObject o, ulong h)
    {
        if (!o.ActiveInHierarchy || o.Get<Overlay>() != null) return h;
        var p = o.Transform.Position;
        h = Mix(h, (uint)o.Id);
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.Z));
        foreach (var c in o.Children) h = Positions(c, h);
        return h;
    }

    private static ulong Mix(ulong h, uint v)
    {
        for (int i = 0; i < 4; i++, v >>= 8) h = (h ^ (v & 0xFF)) * Prime;
        return h;
    }

    public static string Text(ulong h) => h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
