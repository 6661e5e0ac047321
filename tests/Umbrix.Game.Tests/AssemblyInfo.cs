// The runtime is one process-wide world (as game code expects); tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
