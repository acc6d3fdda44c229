using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quobbin.Backend;

/// <summary>
/// Who may use the admin view: a request to a loopback host name (so that a web page cannot reach
/// it by pointing a name of its own at this machine) that carries the admin token as
/// "Authorization: Bearer TOKEN"; a call that changes state also sends a JSON body, which a web
/// page cannot send to another site without asking first. The token also signs the short-lived
/// tokens of the device page's form.
/// </summary>
public sealed class AdminGuard
{
    public const string TOKEN_FILE = "quobbin-backend.admin-token";

    private static readonly TimeSpan PageTokenLifetime = TimeSpan.FromMinutes(30);

    private readonly byte[] tokenHash;
    private readonly byte[] pageKey;
    private readonly TimeProvider clock;

    public AdminGuard(string token, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        tokenHash = SHA256.HashData(Encoding.UTF8.GetBytes(token));
        pageKey = SHA256.HashData(Encoding.UTF8.GetBytes("device page\n" + token));
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>
    /// The token of <paramref name="options"/>, else the one kept beside the database, else a new
    /// one written there (0600) and shown once through <paramref name="announce"/>. A database in
    /// memory gets a new token at every start; a PostgreSQL one keeps it in the current folder.
    /// </summary>
    public static string ResolveToken(BackendOptions options, Action<string> announce)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(announce);
        if (options.AdminToken is { } given)
        {
            return given;
        }

        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        if (options.DatabasePath == ":memory:")
        {
            announce("admin token for this run: " + token);
            return token;
        }

        var folder = BackendStore.IsPostgres(options.DatabasePath) ? Directory.GetCurrentDirectory() : Path.GetDirectoryName(Path.GetFullPath(options.DatabasePath))!;
        var file = Path.Combine(folder, TOKEN_FILE);
        if (File.Exists(file))
        {
            PrivateFile.Ensure(file);
            return File.ReadAllText(file).Trim();
        }

        PrivateFile.Write(file, token + "\n");
        announce($"admin token (kept in {file}, shown only now): {token}");
        return token;
    }

    /// <summary>True for a request addressed to this machine by a loopback name.</summary>
    public static bool IsLoopbackHost(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.Host.Host is "127.0.0.1" or "localhost" or "[::1]" or "::1";
    }

    public bool HasToken(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var header = request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal)
            && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(header["Bearer ".Length..].Trim())), tokenHash);
    }

    /// <summary>The admin paths' check: the refusal to answer, or none to go on.</summary>
    public IResult? Check(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var request = context.Request;
        if (!IsLoopbackHost(request))
        {
            return Refusals.Refuse(context, StatusCodes.Status403Forbidden, "the admin view answers loopback host names only");
        }

        if (!HasToken(request))
        {
            return Refusals.Refuse(context, StatusCodes.Status401Unauthorized, "the admin view needs Authorization: Bearer TOKEN");
        }

        return !HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method) && !request.HasJsonContentType()
            ? Refusals.Refuse(context, StatusCodes.Status415UnsupportedMediaType, "a call that changes state needs a JSON body")
            : null;
    }

    /// <summary>Adds the check to every endpoint of <paramref name="group"/>.</summary>
    public RouteGroupBuilder Guard(RouteGroupBuilder group)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.AddEndpointFilter(async (filter, next) => Check(filter.HttpContext) ?? await next(filter).ConfigureAwait(false));
        return group;
    }

    /// <summary>A token for one device page's form: its time and a signature of it.</summary>
    public string NewPageToken()
    {
        var issued = clock.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return issued + "." + Sign(issued);
    }

    public bool IsPageToken(string? token)
    {
        if (token?.Split('.') is not [var issued, var signature] || !long.TryParse(issued, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
        {
            return false;
        }

        var age = clock.GetUtcNow() - DateTimeOffset.FromUnixTimeSeconds(seconds);
        return age >= TimeSpan.Zero && age <= PageTokenLifetime
            && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Sign(issued)), Encoding.ASCII.GetBytes(signature));
    }

    private string Sign(string text) => Convert.ToHexStringLower(HMACSHA256.HashData(pageKey, Encoding.ASCII.GetBytes(text)));
}
