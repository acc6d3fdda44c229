/*
 * Compares server builds under the same load and prints a table, then ratios between them. After
 * the options are read, ServerBuilds compiles the servers, the list of setups is made from what is
 * available, and LoadRun.Measure runs every setup at each player count, one at a time. The
 * PostgreSQL instance is released before the builds and their folder, which the runs also use for
 * their files.
 */
using System.Globalization;
using Quobbin.LoadTest;

// Usage: Quobbin.LoadTest [--players 50,200,1000] [--seconds 10] [--base COMMIT|none] [--connections 100]
var players = new[] { 50, 200, 1000 };
var seconds = 10;
var baseCommit = "8d70e13";
// Each option takes the argument after it, which the case consumes by moving i forward. An unknown
// option prints the usage and ends with code 2 before anything is built.
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--players":
            players = args[++i].Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            break;
        case "--seconds":
            seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--base":
            baseCommit = args[++i];
            break;
        case "--connections":
            LoadRun.Connections = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine("usage: Quobbin.LoadTest [--players 50,200,1000] [--seconds 10] [--base COMMIT|none] [--connections 100]");
            return 2;
    }
}

using var servers = new ServerBuilds();
var current = servers.Current();
var today = baseCommit == "none" ? null : servers.AtCommit(baseCommit);
var (postgres, why) = Quobbin.Tests.Shared.ThrowawayPostgres.TryStart(durable: true);
// A using statement accepts null, so the SQLite rows still run when PostgreSQL could not start.
using (postgres)
{
    if (postgres is null)
    {
        Console.Error.WriteLine("PostgreSQL rows left out: " + why);
    }

    var setups = new List<Setup>();
    if (today is not null)
    {
        setups.Add(new Setup($"today ({baseCommit}), SQLite", today, 1, Postgres: false, Today: true));
    }

    setups.Add(new Setup("SQLite, group commit", current, 1, Postgres: false));
    if (postgres is not null)
    {
        setups.Add(new Setup("PostgreSQL, 1 process", current, 1, Postgres: true));
        setups.Add(new Setup("PostgreSQL, 3 processes", current, 3, Postgres: true));
    }

    Console.WriteLine($"{seconds} s a run; each player loops: login, a statistics update, an event");
    Console.WriteLine($"{"server",-28} {"players",7} {"requests/s",11} {"p50 ms",8} {"p99 ms",8} {"errors",7}");
    var results = new List<(Setup Setup, int Players, LoadResult Result)>();
    foreach (var count in players)
    {
        foreach (var setup in setups)
        {
            var result = LoadRun.Measure(setup, count, TimeSpan.FromSeconds(seconds), postgres, servers.Folder);
            results.Add((setup, count, result));
            Console.WriteLine($"{setup.Name,-28} {count,7} {result.RequestsPerSecond,11:F0} {result.P50Ms,8:F1} {result.P99Ms,8:F1} {result.Errors,7}");
        }
    }

    Console.WriteLine();
    foreach (var count in players)
    {
        // Finds a row by the start of its setup name, so renaming a setup above must be matched
        // here. "SQLite" does not catch the base commit's row, whose name starts with "today". A
        // row that was left out gives NaN, and so does its ratio.
        double Rate(string name) => results.FirstOrDefault(r => r.Players == count && r.Setup.Name.StartsWith(name, StringComparison.Ordinal)).Result?.RequestsPerSecond ?? double.NaN;
        Console.WriteLine($"{count} players: SQLite group commit / today {Rate("SQLite") / Rate("today"):F2}x; PostgreSQL 3 processes / 1 process {Rate("PostgreSQL, 3") / Rate("PostgreSQL, 1"):F2}x");
    }
}

return 0;
