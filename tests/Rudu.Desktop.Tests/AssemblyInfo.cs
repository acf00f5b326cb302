// Game tests boot the engine runtime, which publishes static state; they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
