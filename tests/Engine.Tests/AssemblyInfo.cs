// The engine keeps one current world; tests that run worlds must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
