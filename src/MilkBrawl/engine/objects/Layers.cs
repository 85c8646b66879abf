namespace MilkBrawl.Engine.Objects;

public static class Layers
{
    public const int Default = 0;
    /// <summary>Objects on this layer are skipped by rays unless a mask asks for them.</summary>
    public const int IgnoreRays = 2;
    public const int AllButIgnoreRays = ~(1 << IgnoreRays);
    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}
