using Quobbin.Backend;

// The backend server: the game's Client calls on a loopback port, state in SQLite or PostgreSQL.
BackendOptions options;
try
{
    options = BackendOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    Console.Error.Write(BackendOptions.Usage);
    return 2;
}

if (options.ShowHelp)
{
    Console.Out.Write(BackendOptions.Usage);
    return 0;
}

// Reads and the rarer writes wait for the database on their thread: enough threads from the start that waiting calls never hold up new ones.
ThreadPool.GetMinThreads(out var workers, out var ports);
ThreadPool.SetMinThreads(Math.Max(workers, 512), ports);

WebApplication app;
try
{
    if (options.MigrateOnly)
    {
        using var store = new BackendStore(options.DatabasePath);
        Console.WriteLine($"schema at step {store.SchemaVersion} of {BackendStore.LatestSchemaVersion}");
        return 0;
    }

    app = BackendServer.Build(options);
}
catch (Exception e) when (StartupProblem.Describe(e) is { } problem)
{
    Console.Error.WriteLine("error: " + problem);
    return 1;
}

await using (app.ConfigureAwait(false))
{
    app.Lifetime.ApplicationStarted.Register(() =>
        Console.WriteLine($"Quobbin backend on {BackendServer.Address(app)} (title {options.TitleId}, state in {StartupProblem.Where(options.DatabasePath)}); admin view at /admin/players and /admin/events"));
    try
    {
        await app.RunAsync().ConfigureAwait(false);
    }
    catch (IOException e)
    {
        Console.Error.WriteLine("error: cannot listen: " + e.Message);
        return 1;
    }
}

return 0;
