// The game keeps static state (the current world, singletons, player data): tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
