// These tests share one window server and one sound server: they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
