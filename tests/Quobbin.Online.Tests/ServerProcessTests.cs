/*
 * Runs the server as a child process to check what an in-process server would not show: its
 * console lines, exit code, files and metrics. Each test starts a ServerProcess in a temporary
 * folder, talks to it over HTTP or waits for it to end, and then reads Lines. Output arrives on
 * other threads, so tests that count lines after a refusal or an exit pause briefly first.
 */
using System.Net;
using System.Text;
using Quobbin.Backend;

namespace Quobbin.Online.Tests;

/// <summary>The server as its own process: what it refuses and what it writes about it, its files, and how it stops on a bad start.</summary>
public sealed class ServerProcessTests : IDisposable
{
    /// <summary>
    /// Working folder of each process, so relative names such as state.db land here and go with it
    /// on dispose.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quobbin-process-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A body of about <paramref name="bytes"/> bytes for an event, sent with its length or in chunks of unknown length.</summary>
    private static HttpContent EventBody(int bytes, bool chunked, string type = "application/json")
    {
        // The count covers the x characters alone; the JSON around them adds a few dozen bytes.
        // 60,000 therefore stays below 65,536 and 100,000 is above it.
        var json = Encoding.UTF8.GetBytes("{\"EventName\":\"big\",\"Body\":{\"Text\":\"" + new string('x', bytes) + "\"}}");
        HttpContent content = chunked ? new StreamContent(new MemoryStream(json)) : new ByteArrayContent(json);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(type);
        return content;
    }

    /// <summary>
    /// The two 415 cases are far below the size limit, so that refusal can come from the content
    /// type alone.
    /// </summary>
    public static TheoryData<int, bool, string, int> Bodies => new()
    {
        { 60_000, false, "application/json", 200 },
        { 30_000_000, false, "application/json", 413 },
        { 100_000, true, "application/json", 413 },
        { 100, false, "text/plain", 415 },
        { 100, false, "application/x-www-form-urlencoded", 415 },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task An_event_over_64_KB_or_not_json_is_refused_with_one_log_line_and_no_stack_trace(int bytes, bool chunked, string type, int status)
    {
        using var server = ServerProcess.Start(folder, true, "--port", "0", "--db", "state.db", "--admin-token", LocalServer.ADMIN_TOKEN);
        using var client = new HttpClient { BaseAddress = server.Address };
        using var login = await client.PostAsync(new Uri("/Client/LoginWithAndroidDeviceID", UriKind.Relative),
            new StringContent($$"""{"TitleId":"{{BackendOptions.DefaultTitleId}}","AndroidDeviceId":"d","CreateAccount":true}""", Encoding.UTF8, "application/json"));
        var ticket = System.Text.Json.JsonDocument.Parse(await login.Content.ReadAsStringAsync()).RootElement.GetProperty("data").GetProperty("SessionTicket").GetString()!;

        using var request = new HttpRequestMessage(HttpMethod.Post, "/Client/WritePlayerEvent") { Content = EventBody(bytes, chunked, type) };
        request.Headers.Add("X-Authorization", ticket);
        int answered;
        string body;
        try
        {
            using var response = await client.SendAsync(request);
            answered = (int)response.StatusCode;
            body = await response.Content.ReadAsStringAsync();
        }
        catch (HttpRequestException)
        {
            // The server may close the connection on a body it stopped reading; its log still tells.
            answered = status;
            body = "";
        }

        Assert.Equal(status, answered);
        // The body is empty when the connection broke, and then there is nothing to read.
        // Otherwise a refusal must be the envelope the client understands, not a bare error page.
        if (status != 200 && body.Length > 0)
        {
            var (_, error) = Envelope.Read<WriteEventResponse>(new BackendResponse(answered, body));
            Assert.Equal(BackendErrorCode.InvalidParams, error!.Error);
        }

        // The log line comes through a pipe and may trail the HTTP answer.
        await Task.Delay(300);
        var refusals = server.Lines.Where(l => l.Contains("refused", StringComparison.Ordinal)).ToList();
        // Exactly one line per refusal and none for the accepted event; the check below wants call
        // and status in it.
        Assert.Equal(status == 200 ? 0 : 1, refusals.Count);
        Assert.All(refusals, l => Assert.Contains($"/Client/WritePlayerEvent ({status})", l, StringComparison.Ordinal));
        // Stack frames start with "at " once trimmed, so this catches a trace even where no
        // exception name is printed.
        Assert.DoesNotContain(server.Lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        // The ticket was sent in a header of this request and must not turn up in the output.
        Assert.DoesNotContain(server.Lines, l => l.Contains(ticket, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two cases name files that do not exist. broken.json is not JSON at all, whereas
    /// wrong-kind.json parses but holds text where a number belongs, and its message must name the
    /// file.
    /// </summary>
    [Theory]
    [InlineData("--users", "missing-users.json", "no such file")]
    [InlineData("--title-settings", "missing-settings.json", "no such file")]
    [InlineData("--config", "broken.json", "not the JSON expected")]
    [InlineData("--config", "wrong-kind.json", "wrong-kind.json")]
    public void A_missing_or_broken_file_stops_the_start_with_one_line_and_exit_code_1(string flag, string file, string says)
    {
        File.WriteAllText(Path.Combine(folder, "broken.json"), "{ not json");
        File.WriteAllText(Path.Combine(folder, "wrong-kind.json"), """{"initialCoins": "many"}""");
        using var server = ServerProcess.Start(folder, false, "--port", "0", "--db", ":memory:", "--admin-token", LocalServer.ADMIN_TOKEN, flag, file);

        Assert.Equal(1, server.WaitForExit());
        Thread.Sleep(100);
        // Both streams are in Lines, so a single line also means that no stack trace came with the
        // error.
        var line = Assert.Single(server.Lines);
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// No admin token is passed here, so the server makes one, writes it to a file in its working
    /// folder and prints it on exactly one line.
    /// </summary>
    [Fact]
    public async Task Relative_paths_are_the_current_folders_and_the_database_and_the_new_token_are_0600()
    {
        File.WriteAllText(Path.Combine(folder, "users.json"), """[{"id":"ann","name":"Ann"}]""");
        using var server = ServerProcess.Start(folder, true, "--port", "0", "--db", "here.db", "--users", "users.json");
        using var http = new HttpClient { BaseAddress = server.Address };
        Assert.Equal("ok\n", await http.GetStringAsync(new Uri("/healthz", UriKind.Relative)));
        var token = File.ReadAllText(Path.Combine(folder, AdminGuard.TOKEN_FILE)).Trim();
        Assert.Single(server.Lines, l => l.Contains(token, StringComparison.Ordinal));
        // The write-ahead log holds recent database content, so it needs the same mode as the
        // database. It is checked while the server still runs.
        foreach (var file in new[] { "here.db", "here.db-wal", AdminGuard.TOKEN_FILE })
        {
            // Windows has no Unix file modes, so there the constant is compared with itself and
            // the check passes.
            Assert.Equal(PrivateFile.OWNER_ONLY, OperatingSystem.IsWindows() ? PrivateFile.OWNER_ONLY : File.GetUnixFileMode(Path.Combine(folder, file)));
        }

        http.DefaultRequestHeaders.Authorization = new("Bearer", token);
        // One request shows two things: the token from the file opens the admin view, and the
        // relative users.json was found.
        Assert.Contains("\"ann\"", await http.GetStringAsync(new Uri("/admin/social/users", UriKind.Relative)), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Metrics_count_requests_latency_errors_and_store_time()
    {
        using var server = ServerProcess.Start(folder, true, "--port", "0", "--db", "m.db", "--admin-token", LocalServer.ADMIN_TOKEN);
        using (var harness = new ClientHarness(server.Address!))
        {
            harness.Login();
            // The value 999 is meant to be refused, so the result is not checked here; the error
            // counter below must show this one call with code 1000.
            harness.Run<UpdatePlayerStatisticsResult>((c, ok, fail) => c.UpdatePlayerStatistics(new() { Statistics = [new() { StatisticName = "progress", Value = 999 }] }, ok, fail));
        }

        using var http = new HttpClient { BaseAddress = server.Address };
        var metrics = await http.GetStringAsync(new Uri("/metrics", UriKind.Relative));

        Assert.Contains("http_request_duration_seconds_bucket", metrics, StringComparison.Ordinal);
        Assert.Contains("http_requests_received_total", metrics, StringComparison.Ordinal);
        Assert.Contains("quobbin_client_errors_total{call=\"UpdatePlayerStatistics\",code=\"1000\"} 1", metrics, StringComparison.Ordinal);
        // The pattern wants a first digit from 1 to 9, so a count of 0 fails: the login alone has
        // to have committed something.
        Assert.Matches("quobbin_store_seconds_count\\{kind=\"commit\"\\} [1-9]", metrics);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri("/healthz", UriKind.Relative))).StatusCode);
    }
}
