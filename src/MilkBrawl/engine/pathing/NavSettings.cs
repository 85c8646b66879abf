namespace MilkBrawl.Engine.Pathing;

/// <summary>How the walkable grid is baked from the scenery.</summary>
public sealed class NavSettings
{
    /// <summary>Width of a grid cell in world units.</summary>
    public float CellSize = 0.5f;
    /// <summary>Cells closer than this to an obstacle are not walkable (the agent's half width).</summary>
    public float AgentRadius = 0.4f;
    /// <summary>Free height needed above a surface.</summary>
    public float AgentHeight = 1.8f;
    /// <summary>Largest rise between neighbouring cells (steps, ramps); also what may stick up under the agent.</summary>
    public float StepHeight = 0.4f;
    /// <summary>Steepest walkable surface, degrees.</summary>
    public float MaxSlope = 40f;
    /// <summary>Most surfaces stacked above one cell (floor, platform, ...).</summary>
    public int MaxLayers = 4;
    /// <summary>Largest number of cells; a bigger arena bakes with larger cells.</summary>
    public int MaxCells = 1_000_000;
}
