/*
 * Drives SocialClient through device-code sign-in, kept-token sign-in, Graph calls and start-up,
 * against either a local graph server or a ScriptedTransport with canned answers. Time is a manual
 * clock, so a poll falls due only when a test advances it. The client posts its callbacks to the
 * shared main queue, and a test has to run that queue with RunUntil or Drain to see an outcome.
 * Clients and direct SocialTokenFile calls share one temporary folder, which is how a token
 * outlives a client. Saving and deleting the token finish separately from the outcome, so tests
 * await WhenStoreIdle before checking the disk.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Quobbin.Backend.Social;
using Quobbin.Online.Social;
using Xunit;

namespace Quobbin.Tests.Online;

public sealed class SocialClientTests : IDisposable
{
    private static readonly string[] Permissions = ["public_profile", "user_friends"];

    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder, queue and HTTP client are
    /// fresh each time and no kept token leaks from one case into the next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quobbin-social-").FullName;
    private readonly MainQueue main = new();
    /// <summary>
    /// This timeout runs on real time, not on the manual clock, so advancing a test's clock by a
    /// minute does not trip it.
    /// </summary>
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Runs after the test method has returned, when its using locals (clients and graph) are
    /// already disposed, so nothing of theirs still needs the HTTP client or the folder.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_device_sign_in_shows_the_code_polls_while_pending_and_keeps_the_approved_token_private()
    {
        using var graph = LocalGraph.Start();
        using var client = Initialised(graph.Settings, graph.Time);
        DeviceLoginCode? code = null;
        var ended = 0;
        client.DeviceCodeReady += c => code = c;
        client.DeviceLoginEnded += () => ended++;
        SocialLoginOutcome? outcome = null;

        client.LogInWithReadPermissions(Permissions, interactive: true, o => outcome = o);
        main.RunUntil(() => code is not null);
        Assert.Equal(8, code!.UserCode.Length);
        Assert.StartsWith(graph.Address.AbsoluteUri, code.VerificationUri.AbsoluteUri, StringComparison.Ordinal);

        // The first poll falls due 5 s after the code is shown. Waiting for PollAnswers rather
        // than for the request makes sure the client has handled "pending" before the outcome is
        // checked.
        graph.Time.Advance(TimeSpan.FromSeconds(5));
        main.RunUntil(() => client.PollAnswers == 1);
        Assert.Null(outcome);

        // Approval alone changes nothing on the client; it learns of it from the next poll, which
        // needs another 5 s on the clock.
        Assert.True(graph.State.Approve(code.UserCode, "ann"));
        graph.Time.Advance(TimeSpan.FromSeconds(5));
        main.RunUntil(() => outcome is not null);

        Assert.Equal(SocialLoginOutcome.LoggedIn, outcome);
        Assert.Equal(1, ended);
        Assert.Equal("ann", client.CurrentAccessToken!.UserId);
        // The outcome can arrive before the token is on disk, so the file's mode and content are
        // checked only once the store is idle.
        MainQueue.Await(client.WhenStoreIdle());
        var file = Path.Combine(folder, SocialTokenFile.FILE_NAME);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, PrivateMode.Of(file));
        // A separate SocialTokenFile does the loading, so the comparison covers what was written
        // to the folder and not the client's memory.
        Assert.Equal(client.CurrentAccessToken, new SocialTokenFile(folder).Load());

        // The next run signs in from the kept token, without a code and without asking the player.
        using var next = Initialised(graph.Settings, graph.Time);
        next.DeviceCodeReady += _ => Assert.Fail("no code expected");
        SocialLoginOutcome? silent = null;
        next.LogInWithReadPermissions(Permissions, interactive: false, o => silent = o);
        main.RunUntil(() => silent is not null);
        Assert.Equal(SocialLoginOutcome.LoggedIn, silent);
    }

    [Fact]
    public void A_slow_down_answer_stretches_the_wait_before_the_next_poll()
    {
        // The server asks for 5 s between polls but only takes one every 10 s.
        using var graph = LocalGraph.Start(t => new SocialState(t) { PollInterval = TimeSpan.FromSeconds(10), AdvertisedInterval = TimeSpan.FromSeconds(5) });
        using var client = Initialised(graph.Settings, graph.Time);
        var shown = false;
        client.DeviceCodeReady += _ => shown = true;
        client.LogInWithReadPermissions(Permissions, interactive: true, _ => { });
        main.RunUntil(() => shown);
        // This is the server's live entry for the code: its Polls goes on counting, so the checks
        // below see what reached the server, not what the client believes it sent.
        var code = graph.State.PendingCodes()[0];

        // Polls land at 5 s and 10 s. The second comes only 5 s after the first, under the
        // server's 10 s minimum, so it is told to slow down and the next wait grows from 5 s to 10
        // s.
        graph.Time.Advance(TimeSpan.FromSeconds(5));
        main.RunUntil(() => client.PollAnswers == 1);
        graph.Time.Advance(TimeSpan.FromSeconds(5));
        main.RunUntil(() => client.PollAnswers == 2);
        Assert.Equal(2, code.Polls);

        // The clock is now at 15 s, when an unstretched wait would have polled again; the count
        // has to stay at 2.
        graph.Time.Advance(TimeSpan.FromSeconds(5));
        main.Drain();
        Assert.Equal(2, code.Polls);

        // At 20 s the stretched wait of 10 s since the second poll is over, and the third poll
        // goes out.
        graph.Time.Advance(TimeSpan.FromSeconds(5));
        main.RunUntil(() => client.PollAnswers == 3);
        Assert.Equal(3, code.Polls);
    }

    [Fact]
    public void A_code_that_runs_out_before_approval_ends_the_sign_in_as_expired_without_another_poll()
    {
        using var graph = LocalGraph.Start(t => new SocialState(t) { CodeLifetime = TimeSpan.FromSeconds(12) });
        using var client = Initialised(graph.Settings, graph.Time);
        SocialLoginOutcome? outcome = null;
        client.LogInWithReadPermissions(Permissions, interactive: true, o => outcome = o);
        WaitForCode(client);
        var code = graph.State.PendingCodes()[0];

        // With a 12 s lifetime, polls at 5 s and 10 s still fit. The third wait ends at 15 s, past
        // the end of the code, so the client reports Expired by itself and the server's count
        // stays at 2.
        graph.Time.Advance(TimeSpan.FromSeconds(5));
        main.RunUntil(() => client.PollAnswers == 1);
        graph.Time.Advance(TimeSpan.FromSeconds(5));
        main.RunUntil(() => client.PollAnswers == 2);
        graph.Time.Advance(TimeSpan.FromSeconds(5));
        main.RunUntil(() => outcome is not null);

        Assert.Equal(SocialLoginOutcome.Expired, outcome);
        Assert.Equal(2, code.Polls);
        Assert.False(client.IsLoggedIn);
    }

    [Fact]
    public void Cancelling_ends_the_sign_in_at_once_and_nothing_polls_afterwards()
    {
        using var graph = LocalGraph.Start();
        using var client = Initialised(graph.Settings, graph.Time);
        var ended = 0;
        client.DeviceLoginEnded += () => ended++;
        SocialLoginOutcome? outcome = null;
        client.LogInWithReadPermissions(Permissions, interactive: true, o => outcome = o);
        WaitForCode(client);

        client.CancelLogin();
        main.RunUntil(() => outcome is not null);
        // A minute would hold twelve polls at 5 s each, so a timer that survived the cancel would
        // show up in the server's count.
        graph.Time.Advance(TimeSpan.FromMinutes(1));
        main.Drain();

        Assert.Equal(SocialLoginOutcome.Cancelled, outcome);
        Assert.Equal(1, ended);
        Assert.Equal(0, graph.State.PendingCodes()[0].Polls);
    }

    /// <summary>What a poll can answer besides "pending" and "slow down", and how the sign-in ends.</summary>
    [Theory]
    [InlineData("""{"error":{"message":"expired","code":463,"error_subcode":1349152}}""", SocialLoginOutcome.Expired)]
    [InlineData("""{"error":{"message":"bad","code":100,"error_subcode":0}}""", SocialLoginOutcome.Failed)]
    [InlineData("""{"access_token":"","expires_in":0}""", SocialLoginOutcome.Failed)]
    [InlineData("<html>gateway timeout</html>", SocialLoginOutcome.Failed)]
    [InlineData("""{"access_token":"t0k3n","expires_in":3600}""", SocialLoginOutcome.LoggedIn)]
    [InlineData(null, SocialLoginOutcome.Failed)]
    public void A_poll_answer_ends_the_sign_in_as_it_says(string? statusBody, SocialLoginOutcome expected)
    {
        var time = new FakeTimeProvider();
        var transport = new ScriptedTransport();
        transport.Answer("device/login", """{"code":"c0de","user_code":"ABCD2345","verification_uri":"https://graph.example.test/device","expires_in":600,"interval":5}""");
        // A null body makes the transport throw, so that row stands for a lost connection rather
        // than an empty answer.
        transport.Answer("device/login_status", statusBody);
        // The token answer names no user, so after approval the client makes a third request, to
        // "me", to learn the id. The other rows end before that.
        transport.Answer("me", """{"id":"ann"}""");
        using var scripted = new HttpClient(transport);
        using var client = Initialised(new SocialSettings { Graph = new Uri("https://graph.example.test/"), AppId = "app", ClientToken = "secret" }, time, scripted);
        SocialLoginOutcome? outcome = null;
        client.LogInWithReadPermissions(Permissions, interactive: true, o => outcome = o);
        // The transport records a request before it answers, so a count of 1 does not yet mean the
        // client holds the code. The queue is drained before the clock moves, because the poll
        // wait has to start first.
        main.RunUntil(() => transport.Requests.Count == 1);
        main.Drain();

        time.Advance(TimeSpan.FromSeconds(5));
        main.RunUntil(() => outcome is not null);

        Assert.Equal(expected, outcome);
        // Bodies are form-encoded: %7C is the "|" between application id and client token, and %2C
        // the "," between the permissions.
        Assert.Equal("access_token=app%7Csecret&scope=public_profile%2Cuser_friends", transport.Requests[0].Body);
        Assert.Equal("access_token=app%7Csecret&code=c0de", transport.Requests[1].Body);
        if (expected == SocialLoginOutcome.LoggedIn)
        {
            // The token travels in a header, never in an address.
            Assert.Equal("Bearer t0k3n", transport.Requests[2].Authorization);
            Assert.DoesNotContain("t0k3n", transport.Requests[2].Uri.AbsoluteUri, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// With a day left the client signs in from the file alone. A day past expiry it fails, because
    /// a non-interactive login may not fall back to a code, and the file is deleted.
    /// </summary>
    [Theory]
    [InlineData(1, SocialLoginOutcome.LoggedIn, true)]
    [InlineData(-1, SocialLoginOutcome.Failed, false)]
    public void A_kept_token_signs_in_without_a_request_while_valid_and_is_dropped_once_expired(int daysLeft, SocialLoginOutcome expected, bool fileKept)
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));
        // Saved before the client is built, because the kept token is already in use by the time
        // Init has answered.
        new SocialTokenFile(folder).Save(new SocialAccessToken("kept", "ann", time.GetUtcNow().AddDays(daysLeft)));
        var transport = new ScriptedTransport();
        using var scripted = new HttpClient(transport);
        using var client = Initialised(new SocialSettings { AppId = "app", ClientToken = "secret" }, time, scripted);

        SocialLoginOutcome? outcome = null;
        client.LogInWithReadPermissions(Permissions, interactive: false, o => outcome = o);
        main.RunUntil(() => outcome is not null);
        MainQueue.Await(client.WhenStoreIdle());

        Assert.Equal(expected, outcome);
        // The script is empty, but the transport records a request even when it fails it, so this
        // also rules out an attempt whose error was swallowed.
        Assert.Empty(transport.Requests);
        Assert.Equal(fileKept, File.Exists(Path.Combine(folder, SocialTokenFile.FILE_NAME)));
    }

    [Fact]
    public void A_token_the_graph_refuses_signs_the_client_out_and_forgets_the_kept_token()
    {
        using var graph = LocalGraph.Start();
        new SocialTokenFile(folder).Save(new SocialAccessToken("unknown-to-the-graph", "ann", graph.Time.GetUtcNow().AddDays(30)));
        using var client = Initialised(graph.Settings, graph.Time);
        var ended = 0;
        client.SessionEnded += () => ended++;
        // The token is unknown to the graph but 30 days from expiry. The client judges a kept
        // token by its date only, so it counts as logged in until a call is refused.
        Assert.True(client.IsLoggedIn);

        GraphResult? result = null;
        client.API("me?fields=name", r => result = r);
        main.RunUntil(() => result is not null);
        MainQueue.Await(client.WhenStoreIdle());

        // A single refused call has three effects: the caller gets the error, SessionEnded fires
        // once, and the token goes from memory and disk.
        Assert.True(result!.Failed);
        Assert.Equal(GraphResult.INVALID_TOKEN, result.ErrorCode);
        Assert.Equal(1, ended);
        Assert.False(client.IsLoggedIn);
        Assert.False(File.Exists(Path.Combine(folder, SocialTokenFile.FILE_NAME)));
    }

    [Fact]
    public void Without_an_application_id_the_client_stays_uninitialised_and_a_login_fails_without_a_request()
    {
        var transport = new ScriptedTransport();
        using var scripted = new HttpClient(transport);
        // Built directly, since Initialised asserts that the client did initialise, which must not
        // happen here.
        using var client = new SocialClient(new SocialSettings(), scripted, new FakeTimeProvider(), main.Post, new SocialTokenFile(folder));
        var answered = false;
        client.Init(() => answered = true);
        // Checked without running the queue: with no application id, Init answers before it
        // returns.
        Assert.True(answered);
        Assert.False(client.IsInitialized);

        SocialLoginOutcome? outcome = null;
        client.LogInWithReadPermissions(Permissions, interactive: true, o => outcome = o);
        main.RunUntil(() => outcome is not null);
        Assert.Equal(SocialLoginOutcome.Failed, outcome);
        Assert.Empty(transport.Requests);
    }

    [Theory]
    [InlineData("https://graph.example.test", "https://graph.example.test/")]
    [InlineData("http://127.0.0.1:5097", "http://127.0.0.1:5097/")]
    [InlineData("http://localhost:5097/base?x=1", "http://localhost:5097/base/")]
    [InlineData("http://graph.example.test", null)]
    [InlineData("http://10.0.0.5:5097", null)]
    [InlineData("https://user:pw@graph.example.test", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("graph.example.test", null)]
    public void A_graph_address_is_https_or_plain_http_on_a_loopback_host_only(string given, string? taken)
        => Assert.Equal(taken, SocialSettings.ParseGraphAddress(given)?.AbsoluteUri);

    /// <summary>Runs answers until the client has shown its code (and so waits for its first poll).</summary>
    private void WaitForCode(SocialClient client)
    {
        // Callers start the login before this handler is added. That works as long as the event
        // arrives through the main queue, which this method only starts running afterwards.
        var shown = false;
        client.DeviceCodeReady += _ => shown = true;
        main.RunUntil(() => shown);
    }

    /// <summary>
    /// Builds a client on the shared folder and runs the queue until Init has answered. A second
    /// client made here therefore finds the token the first one kept. Without a transport it uses
    /// the real HTTP client, which the local graph needs.
    /// </summary>
    private SocialClient Initialised(SocialSettings settings, TimeProvider time, HttpClient? transport = null)
    {
        var client = new SocialClient(settings, transport ?? http, time, main.Post, new SocialTokenFile(folder));
        var done = false;
        client.Init(() => done = true);
        main.RunUntil(() => done);
        Assert.True(client.IsInitialized);
        return client;
    }
}

/// <summary>A transport that records each request and answers it from a script by the path's last part; none in the script fails the request.</summary>
internal sealed class ScriptedTransport : HttpMessageHandler
{
    /// <summary>
    /// A null value and a missing key have the same effect: the request fails as a refused
    /// connection.
    /// </summary>
    private readonly Dictionary<string, string?> answers = new(StringComparer.Ordinal);

    public List<(Uri Uri, string Body, string? Authorization)> Requests { get; } = new();

    public void Answer(string path, string? body) => answers[path] = body;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // The body is read before anything else, so the record stays readable even if the sender
        // disposes its content after the send.
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        // Sends can run on threads other than the test's, so adding to the list is guarded.
        lock (Requests)
        {
            Requests.Add((request.RequestUri!, body, request.Headers.Authorization?.ToString()));
        }

        var path = request.RequestUri!.AbsolutePath;
        // The "/" in front keeps "me" from matching a path such as "/readme", and AbsolutePath
        // leaves out the query, so "me?fields=id" still finds "me". If several keys fit, the
        // longest wins.
        var key = answers.Keys.Where(k => path.EndsWith("/" + k, StringComparison.Ordinal)).OrderByDescending(k => k.Length).FirstOrDefault();
        if (key is null || answers[key] is not { } answer)
        {
            throw new HttpRequestException("connection refused");
        }

        // The status is 200 even for error bodies, so a client under test has to recognise a
        // failure from the JSON itself.
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(answer, Encoding.UTF8, "application/json") };
    }
}
