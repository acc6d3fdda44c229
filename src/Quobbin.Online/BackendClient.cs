using System.Text.Json;

namespace Quobbin.Online;

/// <summary>
/// The backend's Client calls. Every call returns at once; its answer, success or error, is
/// handed to <c>post</c> (the engine's main-thread queue), so callbacks run on the main thread at
/// the start of a frame. A login keeps the session ticket, which every later call carries; the
/// ticket never leaves this class except on the wire. Nothing is retried, but for one thing: a
/// call answered InvalidSessionTicket (the session expired) logs in again once, as the last login
/// did, and is sent once more with the new ticket.
/// </summary>
public sealed class BackendClient
{
    private readonly IBackendTransport transport;
    private readonly Action<Action> post;
    private readonly Lock gate = new();
    private string? sessionTicket;

    /// <summary>The last login sent, to log in again with when a session expires.</summary>
    private BackendRequest? lastLogin;

    /// <summary>The login again under way for an expired ticket, shared by the calls that met it.</summary>
    private (string Expired, Task<string?> Renewed)? renewal;

    public BackendClient(string titleId, IBackendTransport transport, Action<Action> post)
    {
        ArgumentNullException.ThrowIfNull(titleId);
        ArgumentNullException.ThrowIfNull(transport);
        ArgumentNullException.ThrowIfNull(post);
        TitleId = titleId;
        this.transport = transport;
        this.post = post;
    }

    public string TitleId { get; }

    /// <summary>True once a login has succeeded (its answer delivered on the main thread).</summary>
    public bool IsClientLoggedIn => Ticket is not null;

    private string? Ticket
    {
        get
        {
            lock (gate)
            {
                return sessionTicket;
            }
        }

        set
        {
            lock (gate)
            {
                sessionTicket = value;
            }
        }
    }

    /// <summary>
    /// Needs no earlier login, since Login sends no ticket.
    /// </summary>
    public void LoginWithAndroidDeviceID(LoginWithAndroidDeviceIDRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
        => Login("LoginWithAndroidDeviceID", request, onSuccess, onError);

    /// <summary>Logs in to the account that owns the social login; a success replaces the session ticket, so later calls are that account's.</summary>
    public void LoginWithFacebook(LoginWithFacebookRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
        => Login("LoginWithFacebook", request, onSuccess, onError);

    /// <summary>Links the social login to the logged-in account.</summary>
    public void LinkFacebookAccount(LinkFacebookAccountRequest request, Action<LinkFacebookAccountResult> onSuccess, Action<BackendError> onError)
        => Call("LinkFacebookAccount", request, onSuccess, onError);

    public void GetPlayerCombinedInfo(GetPlayerCombinedInfoRequest request, Action<GetPlayerCombinedInfoResult> onSuccess, Action<BackendError> onError)
        => Call("GetPlayerCombinedInfo", request, onSuccess, onError);

    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onSuccess, Action<BackendError> onError)
        => Call("UpdateUserData", request, onSuccess, onError);

    public void AddOrUpdateContactEmail(AddOrUpdateContactEmailRequest request, Action<AddOrUpdateContactEmailResult> onSuccess, Action<BackendError> onError)
        => Call("AddOrUpdateContactEmail", request, onSuccess, onError);

    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> onSuccess, Action<BackendError> onError)
        => Call("UpdateUserTitleDisplayName", request, onSuccess, onError);

    public void AddUsernamePassword(AddUsernamePasswordRequest request, Action<AddUsernamePasswordResult> onSuccess, Action<BackendError> onError)
        => Call("AddUsernamePassword", request, onSuccess, onError);

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<BackendError> onError)
        => Call("UpdatePlayerStatistics", request, onSuccess, onError);

    public void GetFriendLeaderboard(GetFriendLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError)
        => Call("GetFriendLeaderboard", request, onSuccess, onError);

    /// <summary>The whole title's ranking of a statistic from a position on (0 is the top).</summary>
    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError)
        => Call("GetLeaderboard", request, onSuccess, onError);

    /// <summary>The whole title's ranking of a statistic around a player, the player's entry among them.</summary>
    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult> onSuccess, Action<BackendError> onError)
        => Call("GetLeaderboardAroundPlayer", request, onSuccess, onError);

    public void GetFriendsList(GetFriendsListRequest request, Action<GetFriendsListResult> onSuccess, Action<BackendError> onError)
        => Call("GetFriendsList", request, onSuccess, onError);

    public void GetUserInventory(GetUserInventoryRequest request, Action<GetUserInventoryResult> onSuccess, Action<BackendError> onError)
        => Call("GetUserInventory", request, onSuccess, onError);

    public void AddUserVirtualCurrency(VirtualCurrencyRequest request, Action<ModifyUserVirtualCurrencyResult> onSuccess, Action<BackendError> onError)
        => Call("AddUserVirtualCurrency", request, onSuccess, onError);

    /// <summary>
    /// Takes the same request type as AddUserVirtualCurrency; only the call name on the wire tells
    /// the two apart.
    /// </summary>
    public void SubtractUserVirtualCurrency(VirtualCurrencyRequest request, Action<ModifyUserVirtualCurrencyResult> onSuccess, Action<BackendError> onError)
        => Call("SubtractUserVirtualCurrency", request, onSuccess, onError);

    public void PurchaseItem(PurchaseItemRequest request, Action<PurchaseItemResult> onSuccess, Action<BackendError> onError)
        => Call("PurchaseItem", request, onSuccess, onError);

    public void ConsumeItem(ConsumeItemRequest request, Action<ConsumeItemResult> onSuccess, Action<BackendError> onError)
        => Call("ConsumeItem", request, onSuccess, onError);

    public void WriteTitleEvent(WriteEventRequest request, Action<WriteEventResponse> onSuccess, Action<BackendError> onError)
        => Call("WriteTitleEvent", request, onSuccess, onError);

    public void WritePlayerEvent(WriteEventRequest request, Action<WriteEventResponse> onSuccess, Action<BackendError> onError)
        => Call("WritePlayerEvent", request, onSuccess, onError);

    /// <summary>
    /// A login call (<paramref name="call"/> names it on the wire): the title id goes in the body,
    /// and a successful answer's session ticket is kept for the calls that follow.
    /// </summary>
    public void Login<TRequest>(string call, TRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
        where TRequest : class, ILoginRequest
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onSuccess);
        request.TitleId = TitleId;
        var wire = new BackendRequest(call, JsonSerializer.Serialize(request, BackendJson.Info<TRequest>()), null);
        lock (gate)
        {
            lastLogin = wire;
        }

        _ = ExchangeAsync<LoginResult>(wire, result =>
        {
            if (string.IsNullOrEmpty(result.SessionTicket))
            {
                onError(new BackendError(BackendErrorCode.JsonParseError, nameof(BackendErrorCode.JsonParseError), "the login answer holds no session ticket", 200));
                return;
            }

            Ticket = result.SessionTicket;
            result.SessionTicket = null;
            onSuccess(result);
        }, onError);
    }

    /// <summary>Any call made as the logged-in player; before a login it fails with NotAuthenticated and sends nothing.</summary>
    public void Call<TRequest, TResult>(string call, TRequest request, Action<TResult> onSuccess, Action<BackendError> onError)
        where TRequest : class
        where TResult : class
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        if (Ticket is not { } ticket)
        {
            post(() => onError(new BackendError(BackendErrorCode.NotAuthenticated, nameof(BackendErrorCode.NotAuthenticated), "not logged in")));
            return;
        }

        Send(call, request, ticket, onSuccess, onError);
    }

    private void Send<TRequest, TResult>(string call, TRequest request, string? ticket, Action<TResult> onSuccess, Action<BackendError> onError)
        where TRequest : class
        where TResult : class
    {
        // These checks throw to the caller instead of reaching onError. Call gets here only with a
        // ticket, so a null request before a login is answered with NotAuthenticated.
        ArgumentException.ThrowIfNullOrEmpty(call);
        ArgumentNullException.ThrowIfNull(request);
        // Serialized before the method returns, so later changes to the request object do not
        // reach the wire; a serialization failure is thrown to the caller.
        var wire = new BackendRequest(call, JsonSerializer.Serialize(request, BackendJson.Info<TRequest>()), ticket);
        // Nobody awaits this task, so an exception escaping it would go unseen and leave the
        // caller without an answer; ExchangeAsync therefore turns failures into errors.
        _ = ExchangeAsync(wire, onSuccess, onError);
    }

    private async Task ExchangeAsync<TResult>(BackendRequest wire, Action<TResult> onSuccess, Action<BackendError> onError)
        where TResult : class
    {
        TResult? result = null;
        BackendError? error;
        var first = wire.SessionTicket;
        try
        {
            var response = await transport.PostAsync(wire, CancellationToken.None).ConfigureAwait(false);
            (result, error) = Envelope.Read<TResult>(response);
            if (error?.Error == BackendErrorCode.InvalidSessionTicket && wire.SessionTicket is { } expired
                && await RenewAsync(expired).ConfigureAwait(false) is { } renewed)
            {
                wire = wire with { SessionTicket = renewed };
                response = await transport.PostAsync(wire, CancellationToken.None).ConfigureAwait(false);
                (result, error) = Envelope.Read<TResult>(response);
            }
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TimeoutException or OperationCanceledException)
        {
            error = BackendError.Transport(TransportMessage(e));
        }
#pragma warning disable CA1031 // Whatever else goes wrong off the main thread must still end the call with an error answer.
        catch (Exception e)
#pragma warning restore CA1031
        {
            error = BackendError.Transport("the request failed: " + e.GetType().Name);
        }

        if (error is not null)
        {
            var shown = Redacted(Redacted(error, first), wire.SessionTicket);
            post(() => onError(shown));
        }
        else
        {
            post(() => onSuccess(result!));
        }
    }

    /// <summary>
    /// The ticket that replaces <paramref name="expired"/>: a new one from the last login sent
    /// again (once for all the calls that met the same expired ticket), the current one when a
    /// login has replaced it meanwhile, or none when the login again fails.
    /// </summary>
    private Task<string?> RenewAsync(string expired)
    {
        lock (gate)
        {
            if (sessionTicket != expired)
            {
                return Task.FromResult(sessionTicket);
            }

            if (renewal is { } running && running.Expired == expired)
            {
                return running.Renewed;
            }

            if (lastLogin is not { } login)
            {
                return Task.FromResult<string?>(null);
            }

            var renewed = LoginAgainAsync(login, expired);
            renewal = (expired, renewed);
            return renewed;
        }
    }

    private async Task<string?> LoginAgainAsync(BackendRequest login, string expired)
    {
        LoginResult? result = null;
        try
        {
            var response = await transport.PostAsync(login, CancellationToken.None).ConfigureAwait(false);
            (result, _) = Envelope.Read<LoginResult>(response);
        }
        finally
        {
            lock (gate)
            {
                // A login again that failed is not kept: a later call may try once more.
                if (string.IsNullOrEmpty(result?.SessionTicket))
                {
                    renewal = null;
                }
                else if (sessionTicket == expired)
                {
                    sessionTicket = result.SessionTicket;
                }
            }
        }

        lock (gate)
        {
            return string.IsNullOrEmpty(result?.SessionTicket) ? null : sessionTicket;
        }
    }

    /// <summary>
    /// A TaskCanceledException derives from OperationCanceledException and so reads as cancelled;
    /// HttpRequestException and IOException fall to the last arm, which keeps their message.
    /// </summary>
    private static string TransportMessage(Exception e) => e switch
    {
        TimeoutException => "the backend did not answer in time",
        OperationCanceledException => "the request was cancelled",
        _ => "cannot reach the backend: " + e.Message,
    };

    /// <summary>An error text never carries the session ticket, even when an answer echoes it.</summary>
    private static BackendError Redacted(BackendError error, string? ticket)
        => string.IsNullOrEmpty(ticket) || !error.ErrorMessage.Contains(ticket, StringComparison.Ordinal)
            ? error
            : new BackendError(error.Error, error.ErrorName, error.ErrorMessage.Replace(ticket, "***", StringComparison.Ordinal), error.HttpCode, error.ErrorDetails);
}
