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
/// Tests that read or change what belongs to the whole test process (its heap, its environment, which child
/// processes inherit): they run after every other collection, with nothing beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "process-wide";
}
