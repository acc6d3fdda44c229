using Xunit;

// Test classes run side by side: each builds its own engines, and each engine carries its own app.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
