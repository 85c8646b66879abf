namespace MilkBrawl.Tests.Support;

/// <summary>A test of what only Linux has (its per-user folders, say); skipped elsewhere with the reason.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "checks the Linux behaviour (its per-user folders)";
    }
}
