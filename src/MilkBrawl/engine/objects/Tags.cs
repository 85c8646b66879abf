namespace MilkBrawl.Engine.Objects;

/// <summary>Tags and layers the engine itself knows about.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
}
