// Game tests share the game's static instances: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
