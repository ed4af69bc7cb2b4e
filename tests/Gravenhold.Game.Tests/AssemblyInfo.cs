// Each test's world holds its own managers, so the game's tests run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
