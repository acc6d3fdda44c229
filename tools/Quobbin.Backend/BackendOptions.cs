using System.Globalization;
using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>The server's command line: where it listens and keeps its state, and the faults it injects into Client calls.</summary>
public sealed record BackendOptions
{
    public const string DefaultTitleId = "QB7F1";

    public const string Usage =
        """
        Usage: Quobbin.Backend [options]
               Quobbin.Backend migrate --db PATH|URL   bring the database's schema up to date and stop

          --port N            loopback port to listen on (default 5080; 0 picks a free one)
          --db PATH|URL       SQLite file of the state (default quobbin-backend.db; :memory: keeps nothing),
                              or a PostgreSQL database: postgres://user:password@host:port/name or a
                              connection string (Host=...;Database=...); QUOBBIN_DB in the
                              environment gives the same without showing a password on the command line
          --title ID          the title id logins must name (default QB7F1)
          --config PATH       the game's configuration, for the store prices and, with the Levels folder
                              beside it, the statistics' ranges (default: the game's own)
          --title-settings F  the title's switches for clients, a JSON file (see the README)
          --session-hours N   how long a session ticket is valid after its login (default 24)
          --admin-token T     the admin view's token, also QUOBBIN_ADMIN_TOKEN in the environment
                              (default: generated at the first start and kept 0600 in
                              quobbin-backend.admin-token beside the database)
          --latency MS        wait this long before answering each Client call
          --fail-rate P       chance (0 to 1) that a Client call meets the fault below (default 1 when one is given)
          --fail-with CODE    answer with this backend error code (default 1123 ServiceUnavailable)
          --garbage           answer with a body that is not JSON
          --drop              close the connection without an answer
          --throttle          answer 429 with Retry-After
          --fail-call NAME    the faults above hit only this Client call (such as LoginWithFacebook)
          --seed N            seed of the fault chance, for repeatable runs
          --users FILE        test users of the social graph, with their friends (a JSON list)
          --approve-after N   a device sign-in approves itself at its N-th poll
          --approve-as ID     the test user of those approvals (default: the first one)
          --help              show this text

        The admin view (loopback host names only, with Authorization: Bearer TOKEN): GET /admin/players
        (?reveal=true shows device ids and e-mails), GET /admin/events, POST /admin/friends
        {"PlayFabId": A, "FriendPlayFabId": B}. GET /healthz and GET /metrics for monitoring.

        """;

    public int Port { get; init; } = 5080;

    public string DatabasePath { get; init; } = "quobbin-backend.db";

    public string TitleId { get; init; } = DefaultTitleId;

    public string? ConfigurationPath { get; init; }

    public int LatencyMs { get; init; }

    /// <summary>
    /// Holds a single kind, so the last fault flag wins: "--garbage --drop" leaves Drop.
    /// </summary>
    public FaultKind Fault { get; init; }

    /// <summary>
    /// The default of 1 makes a fault flag given alone, such as --drop, apply with certainty.
    /// </summary>
    public double FailRate { get; init; } = 1;

    public BackendErrorCode FailWith { get; init; } = BackendErrorCode.ServiceUnavailable;

    /// <summary>The only Client call the faults hit; none: every call.</summary>
    public string? FailCall { get; init; }

    /// <summary>
    /// Null means that no seed was given; 0 and negative numbers are valid seeds.
    /// </summary>
    public int? Seed { get; init; }

    public string? UsersFile { get; init; }

    /// <summary>
    /// Null when the flag is absent; a given value lies between 1 and 10000.
    /// </summary>
    public int? ApproveAfterPolls { get; init; }

    public string? ApproveAs { get; init; }

    /// <summary>
    /// Parsing goes on after --help, so an unknown flag later in the line still throws.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>Only bring the schema up to date, then stop.</summary>
    public bool MigrateOnly { get; init; }

    public string? TitleSettingsPath { get; init; }

    /// <summary>The title's switches as given in code (tests); otherwise read from <see cref="TitleSettingsPath"/>.</summary>
    public TitleSettings? Title { get; init; }

    public int SessionHours { get; init; } = 24;

    public string? AdminToken { get; init; }

    public static BackendOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The database may come from the environment, which keeps a password off the command line.
        var options = Environment.GetEnvironmentVariable("QUOBBIN_DB") is { Length: > 0 } database ? new BackendOptions { DatabasePath = database } : new BackendOptions();
        if (Environment.GetEnvironmentVariable("QUOBBIN_ADMIN_TOKEN") is { Length: > 0 } token)
        {
            options = options with { AdminToken = AdminTokenValue(token) };
        }

        var failRateGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException(flag + " needs a value");
            options = flag switch
            {
                "--port" => options with { Port = Number(flag, Value(), 0, 65535) },
                "--db" => options with { DatabasePath = Value() },
                "--title" => options with { TitleId = Value() },
                "--config" => options with { ConfigurationPath = Value() },
                "--latency" => options with { LatencyMs = Number(flag, Value(), 0, 600_000) },
                "--fail-rate" => options with { FailRate = Rate(flag, Value()) },
                "--fail-with" => options with { FailWith = (BackendErrorCode)Number(flag, Value(), 1, int.MaxValue), Fault = FaultKind.Error },
                "--garbage" => options with { Fault = FaultKind.Garbage },
                "--drop" => options with { Fault = FaultKind.Drop },
                "--throttle" => options with { Fault = FaultKind.Throttle },
                "--fail-call" => options with { FailCall = Value() },
                "--seed" => options with { Seed = Number(flag, Value(), int.MinValue, int.MaxValue) },
                "--users" => options with { UsersFile = Value() },
                "--approve-after" => options with { ApproveAfterPolls = Number(flag, Value(), 1, 10_000) },
                "--approve-as" => options with { ApproveAs = Value() },
                "--help" or "-h" => options with { ShowHelp = true },
                "--title-settings" => options with { TitleSettingsPath = Value() },
                "--session-hours" => options with { SessionHours = Number(flag, Value(), 1, 24 * 365) },
                "--admin-token" => options with { AdminToken = AdminTokenValue(Value()) },
                "migrate" when i == 0 => options with { MigrateOnly = true },
                _ => throw new FormatException("unknown flag '" + flag + "'"),
            };
            failRateGiven |= flag == "--fail-rate";
        }

        // A failure rate alone fails with the error code.
        return failRateGiven && options.Fault == FaultKind.None ? options with { Fault = FaultKind.Error } : options;
    }

    private static int Number(string flag, string text, int min, int max)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new FormatException($"{flag} expects a whole number from {min} to {max}, not '{text}'");

    /// <summary>A token long enough not to be guessed, of characters that go in a header as they are.</summary>
    private static string AdminTokenValue(string text)
        => text.Length >= 16 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')
            ? text
            : throw new FormatException("--admin-token expects at least 16 letters, digits, '-', '_' or '.'");

    private static double Rate(string flag, string text)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 1
            ? p
            : throw new FormatException($"{flag} expects a number from 0 to 1, not '{text}'");
}

/// <summary>What goes wrong with a Client call that the fault chance picks.</summary>
public enum FaultKind
{
    /// <summary>
    /// Has to stay the zero value, because a BackendOptions without a fault flag leaves Fault at
    /// its default.
    /// </summary>
    None,
    Error,
    Garbage,
    Drop,
    Throttle,
}
