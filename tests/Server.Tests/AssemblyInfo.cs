using Xunit;

// Engine and game state are process-wide (static facades, one host at a time), so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
