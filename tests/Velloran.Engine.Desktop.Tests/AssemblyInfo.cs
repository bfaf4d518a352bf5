// One hidden graphics device serves the whole test process, and the engine's world is global.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
