using Quobbin.Tests.Shared;

namespace Quobbin.Online.Tests;

/// <summary>
/// One throwaway PostgreSQL cluster for the tests that need one, each test on a database of its
/// own. Where it cannot run, those tests are skipped with the reason, unless
/// QUOBBIN_REQUIRE_POSTGRES=1 (as CI sets it), which makes them fail instead.
/// </summary>
public sealed class PostgresFixture : IDisposable
{
    private readonly ThrowawayPostgres? cluster;

    public PostgresFixture() => (cluster, Why) = ThrowawayPostgres.TryStart();

    public string Why { get; }

    /// <summary>A new empty database's connection string; skips (or fails, where required) without a cluster.</summary>
    public string NewDatabase()
    {
        if (cluster is null)
        {
            Assert.False(Environment.GetEnvironmentVariable("QUOBBIN_REQUIRE_POSTGRES") == "1", "PostgreSQL is required here: " + Why);
            Skip.If(true, "no PostgreSQL: " + Why);
        }

        return cluster!.NewDatabase();
    }

    public void Dispose() => cluster?.Dispose();
}

[CollectionDefinition(NAME)]
public sealed class PostgresCollection : ICollectionFixture<PostgresFixture>
{
    public const string NAME = "PostgreSQL";
}
