// The game's components reach each other through static singletons, so scenes of different
// tests must not run at the same time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
