/*
 * Runs the backend's admin endpoints and device page over real HTTP on loopback and checks status
 * codes, masking and the state left behind. Most tests start a LocalServer of their own, prepare
 * users or players directly on its Social and Store objects, then send requests with a plain
 * HttpClient so that headers can be set freely. The device page test first fetches the form, takes
 * the page token out of it with PageToken, and posts it back with varying headers. The restart
 * test builds BackendServer itself, because it needs two servers in turn over the same database
 * folder.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quobbin.Backend;
using Quobbin.Backend.Social;

namespace Quobbin.Online.Tests;

/// <summary>The admin view and the device page: who gets an answer, what it shows, and what a web page elsewhere cannot do.</summary>
public sealed partial class AdminViewTests
{
    /// <summary>
    /// A null leaves that part out of the request: no Authorization header, the server's real host
    /// name, or no body at all. The rows that break one rule keep the others satisfied where the
    /// rule in question is checked later, so the status tells which check answered.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string?, int> Requests => new()
    {
        // method, path, token, host, body type, status
        { "GET", "/admin/players", LocalServer.ADMIN_TOKEN, null, null, 200 },
        { "GET", "/admin/players", null, null, null, 401 },
        { "GET", "/admin/events", "wrong-token-0123456789", null, null, 401 },
        { "GET", "/admin/social/users", LocalServer.ADMIN_TOKEN, "rebound.example", null, 403 },
        { "GET", "/admin/players", LocalServer.ADMIN_TOKEN, "localhost", null, 200 },
        { "POST", "/admin/social/approve", LocalServer.ADMIN_TOKEN, null, null, 415 },
        { "POST", "/admin/social/approve", null, null, "application/json", 401 },
        { "POST", "/admin/friends", LocalServer.ADMIN_TOKEN, null, "application/x-www-form-urlencoded", 415 },
        { "POST", "/admin/social/approve", LocalServer.ADMIN_TOKEN, null, "application/json", 404 },
        { "GET", "/device", null, "rebound.example", null, 403 },
        // The token is checked before the body is read.
        { "POST", "/admin/friends", null, null, "broken json", 401 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task The_admin_view_answers_loopback_host_names_with_the_token_and_changes_state_only_on_a_json_body(
        string method, string path, string? token, string? host, string? bodyType, int status)
    {
        // Each row gets a fresh server, so no approval or friendship from one row can change the
        // answer to another.
        await using var server = await LocalServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.Address };
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        if (host is not null)
        {
            // The real port is kept, so the host name is what differs from an ordinary request.
            request.Headers.Host = host + ":" + server.Address.Port;
        }

        if (bodyType is not null)
        {
            // The well-formed JSON names a code that was not handed out. With the token and the
            // right body type it gets past both checks and ends as 404, which shows that the
            // request reached the lookup. The form-encoded body carries the same code but is
            // turned down for its type with 415.
            request.Content = bodyType switch
            {
                "application/json" => new StringContent("""{"user_code":"NOPE","user_id":"ann"}""", Encoding.UTF8, bodyType),
                "broken json" => new StringContent("{oops", Encoding.UTF8, "application/json"),
                _ => new StringContent("user_code=NOPE", Encoding.UTF8, bodyType),
            };
        }

        using var response = await http.SendAsync(request);

        Assert.Equal(status, (int)response.StatusCode);
    }

    [Fact]
    public async Task Device_ids_and_e_mails_show_masked_unless_asked_for_and_a_graph_token_reads_only_its_own_e_mail()
    {
        await using var server = await LocalServer.StartAsync();
        server.Social.AddUser(new SocialUser { Id = "ann", Name = "Ann", Email = "ann@example.test" });
        server.Social.AddUser(new SocialUser { Id = "bob", Name = "Bob", Email = "bob@example.test" });
        // The player is made straight in the store, so the device id and the address are known
        // exactly and can be searched for in the answers.
        var player = server.Store.LoginWithDevice("device-secret-1", createAccount: true).PlayFabId!;
        server.Store.SetContactEmail(player, "player@example.test");
        using var admin = server.Admin();

        // The same list is fetched twice, and the reveal query alone decides whether the ids and
        // addresses come whole.
        var masked = await admin.GetStringAsync(new Uri("/admin/players", UriKind.Relative));
        var shown = await admin.GetStringAsync(new Uri("/admin/players?reveal=true", UriKind.Relative));
        var users = await admin.GetStringAsync(new Uri("/admin/social/users", UriKind.Relative));

        Assert.DoesNotContain("device-secret-1", masked, StringComparison.Ordinal);
        Assert.DoesNotContain("player@example.test", masked, StringComparison.Ordinal);
        // A masked device id keeps its first three characters, so device-secret-1 becomes dev…; a
        // masked address keeps its first letter and its domain. The quotes in the expected text
        // make sure that nothing follows the mask.
        Assert.Contains("\"dev…\"", masked, StringComparison.Ordinal);
        Assert.Contains("\"p…@example.test\"", masked, StringComparison.Ordinal);
        Assert.Contains("device-secret-1", shown, StringComparison.Ordinal);
        Assert.Contains("player@example.test", shown, StringComparison.Ordinal);
        Assert.DoesNotContain("ann@example.test", users, StringComparison.Ordinal);

        // Bob's token asks for the same fields of two users. For Ann the whole email field must be
        // missing, not just its value, which is why the search is for the field name; for himself
        // the address comes back in full.
        var bob = server.Social.IssueToken("bob");
        using var graph = new HttpClient { BaseAddress = server.Address };
        graph.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", bob);
        var other = await graph.GetStringAsync(new Uri("/v21.0/ann?fields=name,email", UriKind.Relative));
        var own = await graph.GetStringAsync(new Uri("/v21.0/me?fields=name,email", UriKind.Relative));
        Assert.DoesNotContain("email", other, StringComparison.Ordinal);
        Assert.Contains("bob@example.test", own, StringComparison.Ordinal);
    }

    /// <summary>A post of the device page's form: what the browser adds, and whether the page's own token goes along.</summary>
    public static TheoryData<string?, string?, bool, bool> Posts => new()
    {
        // Sec-Fetch-Site, Origin, with the page's token, approved
        { "same-origin", "self", true, true },
        { null, null, true, true },
        { "cross-site", null, true, false },
        { null, "http://rebound.example", true, false },
        { "same-origin", "self", false, false },
    };

    /// <summary>
    /// Each row posts the same valid code and user and varies the two browser headers and the page
    /// token. A missing header does not block the post, as the second row shows, but a foreign
    /// value in either one does, and so does a missing page token even when both headers are right.
    /// </summary>
    [Theory]
    [MemberData(nameof(Posts))]
    public async Task The_device_page_approves_a_code_for_a_picked_user_only_from_its_own_form(string? fetchSite, string? origin, bool withPageToken, bool approved)
    {
        await using var server = await LocalServer.StartAsync();
        server.Social.AddUser(new SocialUser { Id = "ann", Name = "Ann Example" });
        server.Social.AddUser(new SocialUser { Id = "bob", Name = "Bob Example" });
        var code = server.Social.NewDeviceCode();
        using var http = new HttpClient { BaseAddress = server.Address };

        var page = await http.GetStringAsync(new Uri("/device", UriKind.Relative));
        Assert.Contains("<option value=\"bob\">Bob Example (bob)</option>", page, StringComparison.Ordinal);
        // The token has to be read from a page this server has just served; it goes into the form
        // below only for the rows that ask for it.
        var pageToken = PageToken().Match(page).Groups[1].Value;
        // The code is typed in lower case on purpose: approval has to find it whatever the case.
        var form = new Dictionary<string, string> { ["user_code"] = code.UserCode.ToLowerInvariant(), ["user_id"] = "bob" };
        if (withPageToken)
        {
            form["page_token"] = pageToken;
        }

        using var post = new HttpRequestMessage(HttpMethod.Post, "/device") { Content = new FormUrlEncodedContent(form) };
        if (fetchSite is not null)
        {
            post.Headers.Add("Sec-Fetch-Site", fetchSite);
        }

        if (origin is not null)
        {
            // The server's port is not known until it has started, so the data says self and the
            // real scheme, host and port are filled in here.
            post.Headers.Add("Origin", origin == "self" ? server.Address.GetLeftPart(UriPartial.Authority) : origin);
        }

        using var answer = await http.SendAsync(post);

        Assert.Equal(approved ? HttpStatusCode.OK : HttpStatusCode.Forbidden, answer.StatusCode);
        // The user types UserCode, while the waiting device polls with Code. Polling shows the
        // state itself, so a refused post that had approved the code all the same would be
        // noticed.
        var poll = server.Social.Poll(code.Code);
        Assert.Equal(approved ? PollState.Approved : PollState.Pending, poll.State);
        if (approved)
        {
            Assert.Equal("bob", server.Social.UserOfToken(poll.Token)!.Id);
        }
    }

    [Fact]
    public async Task The_token_is_made_at_the_first_start_kept_0600_beside_the_database_shown_once_and_a_restart_keeps_social_sign_ins()
    {
        var folder = Directory.CreateTempSubdirectory("quobbin-admin-").FullName;
        try
        {
            // Port 0 lets the system pick a free port at each start. Both servers below use these
            // same options, so the second finds the token file and the database the first one
            // left.
            var options = new BackendOptions { Port = 0, DatabasePath = Path.Combine(folder, "state.db") };
            // Collects the announcements of both servers, so that a count of one at the end covers
            // the restart too.
            var shown = new List<string>();
            string issued;
            {
                // The inner block disposes the first server before the second opens the same
                // database; the issued token is declared outside so that it outlives the block.
                await using var first = BackendServer.Build(options, Graph(), announce: shown.Add);
                await first.StartAsync();
                issued = first.Services.GetRequiredService<SocialState>().IssueToken("ann");
                await first.StopAsync();
            }

            var file = Path.Combine(folder, AdminGuard.TOKEN_FILE);
            // The file is found next to the database, and trimming allows for a line end after the
            // token.
            var token = File.ReadAllText(file).Trim();
            Assert.Equal(48, token.Length);
            Assert.Contains(token, Assert.Single(shown), StringComparison.Ordinal);
            foreach (var path in new[] { file, options.DatabasePath })
            {
                // Windows has no Unix file modes to read, so there the constant
                // PrivateFile.OWNER_ONLY is compared instead; elsewhere the mode of the real file
                // is.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, OperatingSystem.IsWindows() ? PrivateFile.OWNER_ONLY : File.GetUnixFileMode(path));
            }

            // Graph makes a new SocialState that knows Ann but holds no issued token. If the old
            // token works below, it must have come from what the first server stored.
            await using var second = BackendServer.Build(options, Graph(), announce: shown.Add);
            await second.StartAsync();
            using var http = new HttpClient { BaseAddress = BackendServer.Address(second) };
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri("/admin/players", UriKind.Relative))).StatusCode);
            // Still the single announcement from the first start: the second server took the token
            // from the file without showing it again.
            Assert.Single(shown);

            // The token handed out before the restart still signs in.
            using var harness = new ClientHarness(BackendServer.Address(second));
            var (login, error) = harness.Run<LoginResult>((c, ok, fail) => c.LoginWithFacebook(new() { AccessToken = issued, CreateAccount = true }, ok, fail));
            Assert.True(error is null, error?.ToString());
            // Ann had been issued a token but had not yet signed in to the game, so this login
            // creates her player.
            Assert.True(login!.NewlyCreated);
            await second.StopAsync();
        }
        finally
        {
            // SQLite's pooled connections can keep the database file open after the server has
            // stopped, and deleting the folder would then fail on systems that lock open files.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }

        static SocialState Graph()
        {
            var social = new SocialState();
            social.AddUser(new SocialUser { Id = "ann", Name = "Ann" });
            return social;
        }
    }

    /// <summary>
    /// Group 1 is the token, up to the closing quote. The pattern expects name directly before
    /// value, so a change in the order of the form's attributes would break it.
    /// </summary>
    [GeneratedRegex("name=\"page_token\" value=\"([^\"]+)\"")]
    private static partial Regex PageToken();
}
