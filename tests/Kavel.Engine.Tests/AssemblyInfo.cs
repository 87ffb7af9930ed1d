// The engine is one process-wide world (as the game's class-wide values are), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
