// The profile, the battle controller and two class-level members are process-wide by design,
// so test classes must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
