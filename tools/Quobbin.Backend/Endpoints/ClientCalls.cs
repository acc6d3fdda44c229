using System.Text.Json;
using Quobbin.Backend.Social;
using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>What a Client call's handler gets: the store, the calling player (none for a login), the server's options, the title's rules and the social graph.</summary>
public sealed record CallContext(BackendStore Store, string? PlayerId, BackendOptions Options, TitleRules Rules, SocialState Social)
{
    public string Player => PlayerId ?? throw new ClientError(BackendErrorCode.NotAuthenticated, "this call needs a logged-in player");
}

/// <summary>
/// The table of Client calls this server speaks, all through one path: POST /Client/{call} with
/// a JSON body; every call but a login needs X-Authorization with a session ticket.
/// </summary>
public sealed class ClientCalls
{
    private readonly Dictionary<string, (bool Login, Func<CallContext, JsonElement, Task<object>> Handle)> calls = new(StringComparer.Ordinal);

    /// <summary>A call made as a logged-in player.</summary>
    public void Add<TRequest>(string name, Func<CallContext, TRequest, object> handle)
        where TRequest : class
        => AddAsync<TRequest>(name, (context, request) => Task.FromResult(handle(context, request)));

    /// <summary>A call made as a logged-in player whose answer waits for a write to commit.</summary>
    public void AddAsync<TRequest>(string name, Func<CallContext, TRequest, Task<object>> handle)
        where TRequest : class
        => calls[name] = (false, (context, body) => handle(context, Read<TRequest>(body)));

    /// <summary>A login call: no ticket needed, the title id is in the body.</summary>
    public void AddLogin<TRequest>(string name, Func<CallContext, TRequest, Task<object>> handle)
        where TRequest : class, ILoginRequest
        => calls[name] = (true, (context, body) =>
        {
            var request = Read<TRequest>(body);
            if (request.TitleId != context.Options.TitleId)
            {
                throw new ClientError(BackendErrorCode.InvalidParams, "unknown title id");
            }

            return handle(context, request);
        });

    public void Map(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.MapPost("/Client/{call}", async (string call, HttpContext http, BackendStore store, BackendOptions options, TitleRules rules, SocialState social) =>
        {
            IResult Refuse(BackendErrorCode code, string message)
            {
                Refusals.Log(http, Envelopes.HttpStatus(code), $"{(int)code} {message}");
                ServerMetrics.ClientError(Label(call), code);
                return Envelopes.Error(code, message);
            }

            if (!calls.TryGetValue(call, out var entry))
            {
                return Refuse(BackendErrorCode.APINotEnabledForGameClientAccess, "this server does not serve Client/" + call);
            }

            JsonElement body;
            try
            {
                using var document = await JsonDocument.ParseAsync(http.Request.Body, cancellationToken: http.RequestAborted).ConfigureAwait(false);
                body = document.RootElement.Clone();
            }
            catch (JsonException)
            {
                return Refuse(BackendErrorCode.InvalidParams, "the request body is not JSON");
            }

            try
            {
                string? player = null;
                if (!entry.Login)
                {
                    var ticket = http.Request.Headers["X-Authorization"].ToString();
                    if (string.IsNullOrEmpty(ticket))
                    {
                        return Refuse(BackendErrorCode.NotAuthenticated, "no session ticket (X-Authorization)");
                    }

                    player = store.PlayerOfTicket(ticket);
                    if (player is null)
                    {
                        return Refuse(BackendErrorCode.InvalidSessionTicket, "the session ticket is not valid or has expired");
                    }
                }

                return Envelopes.Ok(await entry.Handle(new CallContext(store, player, options, rules, social), body).ConfigureAwait(false));
            }
            catch (ClientError e)
            {
                return Refuse(e.Code, e.Message);
            }
        });

        // Metrics label only the calls this server serves, so that made-up names cannot grow them.
        string Label(string call) => calls.ContainsKey(call) ? call : "other";
    }

    private static TRequest Read<TRequest>(JsonElement body)
        where TRequest : class
    {
        try
        {
            // Arrays, plain values and a literal null are valid JSON but are refused here, before
            // deserialization.
            return body.ValueKind == JsonValueKind.Object
                ? body.Deserialize<TRequest>(ServerJson.Options) ?? throw new ClientError(BackendErrorCode.InvalidParams, "empty request")
                : throw new ClientError(BackendErrorCode.InvalidParams, "the request body is not a JSON object");
        }
        catch (JsonException e)
        {
            // The path names the member that did not fit, without echoing its value.
            throw new ClientError(BackendErrorCode.InvalidParams, "the request does not fit the call: " + e.Path);
        }
    }
}
