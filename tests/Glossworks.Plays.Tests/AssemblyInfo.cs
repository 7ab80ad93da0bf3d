// The game keeps static state (the current world, singletons, player data): plays must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
