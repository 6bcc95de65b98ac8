// The behaviours' singletons are static, so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
