// The window tests start the real game one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
