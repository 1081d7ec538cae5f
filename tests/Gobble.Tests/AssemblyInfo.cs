// The engine keeps process-wide state (the current loop, scenes, time), as the game expects.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
