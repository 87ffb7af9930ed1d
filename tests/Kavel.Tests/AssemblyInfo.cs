// The game runs in one process-wide engine world with class-wide game values, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
