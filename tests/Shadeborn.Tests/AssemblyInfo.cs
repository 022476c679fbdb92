// The engine's single instances are static, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
