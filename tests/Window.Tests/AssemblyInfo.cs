// One native window per process: window checks run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
