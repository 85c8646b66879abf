// The profile, the battle controller and two class-level members are process-wide by design, so every test that
// runs the game in this process shares one collection and runs alone in it. Tests that only start the game as a
// child process (and read its files) form a collection of their own that runs beside it; see TestCollections.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, MaxParallelThreads = 2)]
