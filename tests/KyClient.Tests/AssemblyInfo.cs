// One process has one run (one main thread, one frame loop), so the classes that use it share one
// collection and take turns; classes that touch no run state may join a collection of their own.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
