// The game's controllers are scene singletons and the preference store is process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
