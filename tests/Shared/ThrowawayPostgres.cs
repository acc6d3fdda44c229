using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quobbin.Tests.Shared;

/// <summary>
/// A PostgreSQL cluster of its own in a temporary folder, on a free loopback port, from the
/// system's PostgreSQL binaries (the Debian packages put them in /usr/lib/postgresql/N/bin). The
/// database server refuses to run as root, so as root it runs as the "postgres" account the
/// packages make. Stopped and deleted on dispose.
/// </summary>
internal sealed class ThrowawayPostgres : IDisposable
{
    private readonly string bin;
    private readonly string folder;
    private readonly string? runAs;
    private int databases;

    private ThrowawayPostgres(string bin, string folder, string? runAs, int port)
    {
        this.bin = bin;
        this.folder = folder;
        this.runAs = runAs;
        Port = port;
    }

    public int Port { get; }

    /// <summary>A running cluster, or none with the reason it cannot run here; <paramref name="durable"/> syncs each commit to disk, as a real one would.</summary>
    public static (ThrowawayPostgres? Cluster, string Why) TryStart(bool durable = false)
    {
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb"))).OrderByDescending(b => b, StringComparer.Ordinal).FirstOrDefault()
            : null;
        if (bin is null)
        {
            return (null, "PostgreSQL is not installed (apt-get install postgresql)");
        }

        string? runAs = null;
        if (Environment.UserName == "root")
        {
            if (Run("id", ["-u", "postgres"], null).Code != 0)
            {
                return (null, "running as root and there is no postgres account to run the database server as");
            }

            runAs = "postgres";
        }

        var folder = Directory.CreateTempSubdirectory("quobbin-pg-").FullName;
        if (runAs is not null && Run("chown", [runAs, folder], null).Code != 0)
        {
            return (null, "cannot hand the temporary folder to " + runAs);
        }

        var port = FreePort();
        var cluster = new ThrowawayPostgres(bin, folder, runAs, port);
        var data = Path.Combine(folder, "data");
        var init = cluster.Tool("initdb", ["-D", data, "-A", "trust", "-U", "quobbin", "--locale=C", "-E", "UTF8", "--no-sync"]);
        if (init.Code != 0)
        {
            cluster.Dispose();
            return (null, "initdb failed: " + init.Output);
        }

        // Without syncs for the tests: they stop the backend server, never this database server.
        var sync = durable ? "" : " -c fsync=off -c synchronous_commit=off -c full_page_writes=off";
        var options = $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=400" + sync;
        var start = cluster.Tool("pg_ctl", ["-D", data, "-o", options, "-l", Path.Combine(folder, "log"), "-w", "-t", "60", "start"]);
        if (start.Code != 0)
        {
            cluster.Dispose();
            return (null, "the database server did not start: " + start.Output);
        }

        return (cluster, "");
    }

    /// <summary>The connection string of a new empty database.</summary>
    public string NewDatabase()
    {
        var name = "quobbin_" + Interlocked.Increment(ref databases).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var created = Tool("createdb", ["-h", "127.0.0.1", "-p", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "-U", "quobbin", name]);
        return created.Code == 0
            ? $"Host=127.0.0.1;Port={Port};Username=quobbin;Database={name};Maximum Pool Size=100"
            : throw new InvalidOperationException("createdb failed: " + created.Output);
    }

    /// <summary>The same database as a postgres:// address.</summary>
    public static string AddressOf(string connectionString)
    {
        var parts = connectionString.Split(';').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1], StringComparer.OrdinalIgnoreCase);
        return $"postgres://{parts["Username"]}@{parts["Host"]}:{parts["Port"]}/{parts["Database"]}";
    }

    public void Dispose()
    {
        Tool("pg_ctl", ["-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop"]);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private (int Code, string Output) Tool(string name, string[] args)
    {
        var path = Path.Combine(bin, name);
        return runAs is null ? Run(path, args, null) : Run("runuser", ["-u", runAs, "--", path, .. args], folder);
    }

    private static (int Code, string Output) Run(string file, string[] args, string? workingDirectory)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory ?? "" };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            return (process.ExitCode, output.Result + error.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
