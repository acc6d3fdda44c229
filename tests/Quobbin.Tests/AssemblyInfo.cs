using Xunit;

// Test classes run side by side: each test builds its own engine, which carries its own app, and
// the engine a flow of work talks to is the one it made. Tests that open a real window share the
// window collection (WindowCollection) and run one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
