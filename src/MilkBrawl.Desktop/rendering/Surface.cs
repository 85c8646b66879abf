namespace MilkBrawl.Desktop.Rendering;

/// <summary>What a baked surface is made of, which picks its texture (Medium and up).</summary>
internal enum Surface : byte { Plain, Wood, Concrete, Grass }
