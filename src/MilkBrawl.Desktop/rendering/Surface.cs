namespace MilkBrawl.Desktop.Rendering;

/// <summary>What a baked surface is made of, which picks its texture (Medium and up). Ground is the battle arena's floor: grass with packed earth worn into it.</summary>
internal enum Surface : byte { Plain, Wood, Concrete, Grass, Ground }
