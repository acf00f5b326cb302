// The engine runtime is one per thread of play and publishes static state; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
