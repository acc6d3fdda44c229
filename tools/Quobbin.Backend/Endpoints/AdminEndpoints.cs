namespace Quobbin.Backend;

/// <summary>
/// What the game sent, as JSON for people and tests: the accounts with their statistics, user
/// data, balances, inventory and friends, and the events in order. Friends are made here or come
/// from the social graph. Every call needs the admin token; device ids (which log in) and e-mail
/// addresses show masked unless asked for with ?reveal=true. No ticket or password is ever shown.
/// </summary>
public static class AdminEndpoints
{
    /// <summary>Indented and with plain characters, for reading in a browser.</summary>
    private static readonly System.Text.Json.JsonSerializerOptions AdminJson = new(ServerJson.Options)
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public sealed record FriendsRequest(string? PlayFabId, string? FriendPlayFabId);

    public static void Map(WebApplication app, AdminGuard guard)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(guard);
        var admin = guard.Guard(app.MapGroup("/admin"));
        admin.MapGet("/players", (BackendStore store, Social.SocialState social, bool? reveal) => Results.Json(store.Players().Select(p => new
        {
            p.PlayFabId,
            AndroidDeviceId = reveal == true ? p.AndroidDeviceId : Mask.Id(p.AndroidDeviceId),
            p.Created,
            p.LastLogin,
            p.DisplayName,
            ContactEmail = reveal == true ? p.ContactEmail : Mask.Email(p.ContactEmail),
            p.Username,
            p.SocialId,
            Statistics = store.Statistics(p.PlayFabId).ToDictionary(s => s.StatisticName!, s => s.Value),
            UserData = store.UserData(p.PlayFabId).ToDictionary(d => d.Key, d => d.Value.Value),
            VirtualCurrency = store.Balances(p.PlayFabId),
            Inventory = store.Inventory(p.PlayFabId).Select(i => new { i.ItemId, i.ItemInstanceId, i.RemainingUses }),
            Friends = store.Friends(p.PlayFabId, SocialCalls.GraphFriends(store, social, p.PlayFabId)).Select(f => f.FriendPlayFabId),
        }), AdminJson));

        admin.MapGet("/events", (BackendStore store, string? player) => Results.Json(store.Events(player), AdminJson));

        admin.MapPost("/friends", (BackendStore store, FriendsRequest request) =>
        {
            if (request.PlayFabId is not { } a || request.FriendPlayFabId is not { } b || a == b || !store.PlayerExists(a) || !store.PlayerExists(b))
            {
                return Results.BadRequest(new { error = "PlayFabId and FriendPlayFabId must name two existing accounts" });
            }

            store.AddFriends(a, b);
            return Results.Ok(new { a, b });
        });
    }
}
