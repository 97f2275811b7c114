// One game runtime is current at a time, so tests that build scenes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
