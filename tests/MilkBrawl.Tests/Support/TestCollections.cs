namespace MilkBrawl.Tests.Support;

/// <summary>
/// Tests that run the game only as child processes: no game object, profile or scene of this process is touched,
/// so they run beside the in-process tests (the one other collection running at the same time).
/// </summary>
[CollectionDefinition(Name)]
public sealed class ChildProcessesCollection
{
    public const string Name = "child processes";
}

/// <summary>
/// Tests that need the process or the machine to themselves: they weigh the whole heap, set an environment variable
/// that child processes would inherit, or drive a window with input in real time (a press that a busy machine lets
/// slip by is lost). They run after every other collection, one class at a time, with nothing beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}
