using Xunit;

// The engine keeps its current instance, and the game its shared instances, in class-wide
// fields; tests build a fresh engine each and therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
