using System.Net.Http.Headers;
using System.Text.Json;

namespace Quobbin.Online.Social;

/// <summary>
/// The game's own client of the social graph: initialise, sign in through the device flow, sign
/// out, graph GET requests and the current token. Every call returns at once; every answer is
/// handed to <c>post</c>, which runs it on the game's main thread. Waits between polls run on the
/// injected <see cref="TimeProvider"/>, so tests step them by hand.
/// </summary>
public sealed class SocialClient : IDisposable
{
    /// <summary>The sign-in is still waiting for the player's approval.</summary>
    public const int PENDING = 1349174;

    /// <summary>Polled too often: poll slower.</summary>
    public const int SLOW_DOWN = 1349172;

    /// <summary>The code ran out before it was approved.</summary>
    public const int CODE_EXPIRED = 1349152;

    /// <summary>How much slower polling gets after each slow-down answer.</summary>
    public static readonly TimeSpan SlowDownStep = TimeSpan.FromSeconds(5);

    private readonly SocialSettings settings;
    private readonly HttpClient http;
    private readonly TimeProvider time;
    private readonly Action<Action> post;
    private readonly ISocialTokenStore store;
    private readonly object storeLock = new();
    private Task storeTail = Task.CompletedTask;
    private SocialAccessToken? token;
    private DeviceLogin? login;
    private int session;

    public SocialClient(SocialSettings settings, HttpClient http, TimeProvider time, Action<Action> post, ISocialTokenStore store)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.http = http ?? throw new ArgumentNullException(nameof(http));
        this.time = time ?? throw new ArgumentNullException(nameof(time));
        this.post = post ?? throw new ArgumentNullException(nameof(post));
        this.store = store ?? throw new ArgumentNullException(nameof(store));
    }

    public bool IsInitialized { get; private set; }

    /// <summary>A token is held and has not expired.</summary>
    public bool IsLoggedIn => token is { } t && !t.IsExpiredAt(time.GetUtcNow());

    /// <summary>The token of the signed-in player, or none.</summary>
    public SocialAccessToken? CurrentAccessToken => IsLoggedIn ? token : null;

    /// <summary>A device sign-in has its code: show it to the player (main thread).</summary>
    public event Action<DeviceLoginCode>? DeviceCodeReady;

    /// <summary>A device sign-in that showed a code has ended, however it ended (main thread).</summary>
    public event Action? DeviceLoginEnded;

    /// <summary>The graph refused the token or it expired during the run; the client is signed out (main thread).</summary>
    public event Action? SessionEnded;

    /// <summary>
    /// Reads the token kept from an earlier run (off the main thread), then calls
    /// <paramref name="onInitComplete"/>. Without an application id and client token the client
    /// stays uninitialised.
    /// </summary>
    public void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        if (!settings.IsComplete)
        {
            // Nothing to wait for: the answer (still uninitialised) comes at once.
            onInitComplete();
            return;
        }

        Task.Run(() =>
        {
            var stored = store.Load();
            post(() =>
            {
                IsInitialized = true;
                if (token is null && stored is not null)
                {
                    token = stored;
                }

                onInitComplete();
            });
        });
    }

    /// <summary>
    /// Signs in. A kept token that is still valid answers at once; otherwise, when
    /// <paramref name="interactive"/>, the device flow runs (its code arrives through
    /// <see cref="DeviceCodeReady"/>) and, when not, the login fails without asking the player.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, bool interactive, Action<SocialLoginOutcome> callback)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsInitialized)
        {
            post(() => callback(SocialLoginOutcome.Failed));
            return;
        }

        if (IsLoggedIn)
        {
            post(() => callback(SocialLoginOutcome.LoggedIn));
            return;
        }

        if (token is not null)
        {
            // Kept but expired: it can never work again.
            DropToken();
        }

        if (!interactive || login is not null)
        {
            post(() => callback(SocialLoginOutcome.Failed));
            return;
        }

        login = new DeviceLogin(this, string.Join(',', permissions), callback);
        login.Start();
    }

    /// <summary>Ends a running device sign-in as cancelled.</summary>
    public void CancelLogin() => login?.Finish(SocialLoginOutcome.Cancelled);

    /// <summary>Signs out: forgets the token here and in the data folder, cancels a running sign-in.</summary>
    public void LogOut()
    {
        CancelLogin();
        session++;
        DropToken();
    }

    /// <summary>A graph GET request for <paramref name="query"/> (such as "me?fields=name"), answered through <paramref name="callback"/>.</summary>
    public void API(string query, Action<GraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(query);
        ArgumentNullException.ThrowIfNull(callback);
        if (token is null)
        {
            post(() => callback(GraphResult.Fail("not logged in")));
            return;
        }

        if (!IsLoggedIn)
        {
            EndSession();
            post(() => callback(GraphResult.Fail("the session has expired", GraphResult.INVALID_TOKEN)));
            return;
        }

        var asked = session;
        var bearer = token.TokenString;
        _ = GetAsync(query, bearer).ContinueWith(
            t => post(() =>
            {
                if (asked != session)
                {
                    callback(new GraphResult("", true, 0, GraphResult.Empty));
                    return;
                }

                var result = t.Result;
                if (result.ErrorCode == GraphResult.INVALID_TOKEN)
                {
                    EndSession();
                }

                callback(result);
            }),
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    public void Dispose()
    {
        login?.Stop();
        login = null;
        session++;
    }

    /// <summary>Poll answers handled so far by the running sign-in (0 without one).</summary>
    internal int PollAnswers => login?.PollAnswers ?? 0;

    /// <summary>Resolves once every queued write or removal of the kept token has run.</summary>
    internal Task WhenStoreIdle()
    {
        lock (storeLock)
        {
            return storeTail;
        }
    }

    private void EndSession()
    {
        session++;
        DropToken();
        SessionEnded?.Invoke();
    }

    private void DropToken()
    {
        token = null;
        QueueStore(store.Delete);
    }

    private void KeepToken(SocialAccessToken kept)
    {
        token = kept;
        QueueStore(() => store.Save(kept));
    }

    /// <summary>File work runs off the main thread, one step after another in the order asked.</summary>
    private void QueueStore(Action work)
    {
        lock (storeLock)
        {
            storeTail = storeTail.ContinueWith(
                _ =>
                {
                    try
                    {
                        work();
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        // The token stays in memory for this run; it is simply not kept.
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
    }

    private async Task<GraphResult> GetAsync(string query, string bearer, CancellationToken cancel = default)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, settings.Endpoint(query));

            // In a header, not the address, so that no log of addresses ever holds it.
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            using var response = await http.SendAsync(request, cancel).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            using var doc = JsonDocument.Parse(body);
            if (GraphDictionary.ErrorOf(doc.RootElement) is { } error)
            {
                return GraphResult.Fail(GraphDictionary.Describe(error), error.Code);
            }

            if (!response.IsSuccessStatusCode)
            {
                return GraphResult.Fail("the graph answered " + ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            return new GraphResult("", false, 0, GraphDictionary.Read(doc.RootElement));
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new GraphResult("", true, 0, GraphResult.Empty);
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or OperationCanceledException or IOException or UriFormatException)
        {
            return GraphResult.Fail(DescribeFailure(e));
        }
    }

    private static string DescribeFailure(Exception e) => e switch
    {
        JsonException => "the graph's answer could not be read",
        OperationCanceledException => "the graph did not answer in time",
        _ => "the graph could not be reached",
    };

    private async Task<JsonElement> PostFormAsync(string relative, IEnumerable<KeyValuePair<string, string>> form, CancellationToken cancel)
    {
        using var content = new FormUrlEncodedContent(form);
        using var response = await http.PostAsync(settings.Endpoint(relative), content, cancel).ConfigureAwait(false);
        var body = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// One device sign-in: ask for a code, show it, poll every interval until a token, an
    /// expiry, a failure or a cancel. Every step after an answer runs on the main thread.
    /// </summary>
    private sealed class DeviceLogin
    {
        private readonly SocialClient client;
        private readonly string scope;
        private readonly Action<SocialLoginOutcome> callback;
        private readonly CancellationTokenSource cancel = new();
        private ITimer? timer;
        private string code = "";
        private TimeSpan interval;
        private DateTimeOffset deadline;
        private bool codeShown;
        private bool finished;

        public DeviceLogin(SocialClient client, string scope, Action<SocialLoginOutcome> callback)
        {
            this.client = client;
            this.scope = scope;
            this.callback = callback;
        }

        public int PollAnswers { get; private set; }

        public void Start()
        {
            var form = new Dictionary<string, string>
            {
                ["access_token"] = client.settings.AppCredential,
                ["scope"] = scope,
            };
            Send("device/login", form, OnCode);
        }

        public void Finish(SocialLoginOutcome outcome)
        {
            if (finished)
            {
                return;
            }

            Stop();
            if (client.login == this)
            {
                client.login = null;
            }

            var shown = codeShown;
            client.post(() =>
            {
                if (shown)
                {
                    client.DeviceLoginEnded?.Invoke();
                }

                callback(outcome);
            });
        }

        public void Stop()
        {
            finished = true;
            timer?.Dispose();
            timer = null;
            cancel.Cancel();
        }

        private void OnCode(JsonElement answer)
        {
            var parsed = Read(answer, SocialJson.Default.DeviceLoginAnswer);
            if (parsed is not { Code.Length: > 0, UserCode.Length: > 0, ExpiresIn: > 0 }
                || SocialSettings.ParseWebAddress(parsed.VerificationUri ?? "") is not { } address)
            {
                Finish(SocialLoginOutcome.Failed);
                return;
            }

            code = parsed.Code;
            interval = TimeSpan.FromSeconds(Math.Max(1, parsed.Interval));
            var lifetime = TimeSpan.FromSeconds(parsed.ExpiresIn);
            deadline = client.time.GetUtcNow() + lifetime;
            codeShown = true;
            client.DeviceCodeReady?.Invoke(new DeviceLoginCode(parsed.UserCode, address, lifetime));

            // Whoever was shown the code may have cancelled at once.
            if (!finished)
            {
                ScheduleNextPoll();
            }
        }

        private void ScheduleNextPoll()
        {
            timer?.Dispose();
            timer = client.time.CreateTimer(_ => client.post(Poll), null, interval, Timeout.InfiniteTimeSpan);
        }

        private void Poll()
        {
            if (finished)
            {
                return;
            }

            if (client.time.GetUtcNow() >= deadline)
            {
                Finish(SocialLoginOutcome.Expired);
                return;
            }

            var form = new Dictionary<string, string>
            {
                ["access_token"] = client.settings.AppCredential,
                ["code"] = code,
            };
            Send("device/login_status", form, OnStatus);
        }

        private void OnStatus(JsonElement answer)
        {
            PollAnswers++;
            var status = Read(answer, SocialJson.Default.DeviceStatusAnswer);
            if (status?.Error is { } error)
            {
                switch (error.ErrorSubcode)
                {
                    case PENDING:
                        ScheduleNextPoll();
                        return;
                    case SLOW_DOWN:
                        interval += SlowDownStep;
                        ScheduleNextPoll();
                        return;
                    case CODE_EXPIRED:
                        Finish(SocialLoginOutcome.Expired);
                        return;
                    default:
                        Finish(SocialLoginOutcome.Failed);
                        return;
                }
            }

            if (status is not { AccessToken.Length: > 0, ExpiresIn: > 0 })
            {
                Finish(SocialLoginOutcome.Failed);
                return;
            }

            var expires = client.time.GetUtcNow() + TimeSpan.FromSeconds(status.ExpiresIn);
            var fresh = status.AccessToken;
            _ = client.GetAsync("me?fields=id", fresh, cancel.Token).ContinueWith(
                t => client.post(() =>
                {
                    if (finished)
                    {
                        return;
                    }

                    var id = t.Result.Failed ? "" : t.Result.StringAt("id");
                    if (id.Length == 0)
                    {
                        Finish(SocialLoginOutcome.Failed);
                        return;
                    }

                    client.KeepToken(new SocialAccessToken(fresh, id, expires));
                    Finish(SocialLoginOutcome.LoggedIn);
                }),
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }

        /// <summary>An answer of the wrong shape reads as none.</summary>
        private static T? Read<T>(JsonElement answer, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
            where T : class
        {
            try
            {
                return answer.Deserialize(type);
            }
            catch (JsonException)
            {
                return null;
            }
        }

        /// <summary>Posts a form; the answer goes to <paramref name="next"/> on the main thread, a failure ends the sign-in.</summary>
        private void Send(string relative, Dictionary<string, string> form, Action<JsonElement> next)
        {
            var token = cancel.Token;
            _ = Task.Run(async () =>
            {
                try
                {
                    var answer = await client.PostFormAsync(relative, form, token).ConfigureAwait(false);
                    client.post(() =>
                    {
                        if (!finished)
                        {
                            next(answer);
                        }
                    });
                }
                catch (Exception e) when (e is HttpRequestException or JsonException or OperationCanceledException or IOException or UriFormatException)
                {
                    client.post(() => Finish(token.IsCancellationRequested ? SocialLoginOutcome.Cancelled : SocialLoginOutcome.Failed));
                }
            });
        }
    }
}
