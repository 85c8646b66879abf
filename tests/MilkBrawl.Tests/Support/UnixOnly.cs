namespace MilkBrawl.Tests.Support;

/// <summary>A test of things only POSIX systems have (signals, named pipes, device files, shell scripts); skipped elsewhere.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows() || !File.Exists("/bin/sh") || !File.Exists("/dev/zero"))
            Skip = "needs a POSIX system (signals, named pipes, /dev/zero, /bin/sh)";
    }
}

/// <inheritdoc cref="UnixFactAttribute"/>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows() || !File.Exists("/bin/sh") || !File.Exists("/dev/zero"))
            Skip = "needs a POSIX system (signals, named pipes, /dev/zero, /bin/sh)";
    }
}

/// <summary>A test of the Linux way of doing something (its folders, its links); skipped elsewhere, never passed unrun.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "checks what Linux does";
    }
}
