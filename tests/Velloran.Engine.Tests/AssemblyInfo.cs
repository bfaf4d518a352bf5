// The engine's world is one static scene, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
