using Quobbin.Backend;

// The local backend server: the game's Client calls on a loopback port, state in SQLite.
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

await using var app = BackendServer.Build(options);
app.Lifetime.ApplicationStarted.Register(() =>
    Console.WriteLine($"Quobbin backend on {BackendServer.Address(app)} (title {options.TitleId}, state in {options.DatabasePath}); admin view at /admin/players and /admin/events"));
await app.RunAsync().ConfigureAwait(false);
return 0;
