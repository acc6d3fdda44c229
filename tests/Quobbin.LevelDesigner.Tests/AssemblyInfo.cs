using Xunit;

// The engine and the game keep their current instances in class-wide fields; the tool's tests
// build engines too and therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
