using Xunit;

// Every test starts its own server on its own port, database and clock, so the classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
