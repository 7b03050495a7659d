// The engine's state is global (one scene graph, one clock), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
