// The game's shared instances are static, one per process: its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
