namespace Quobbin.Backend;

/// <summary>
/// What the game sent, as JSON for people and tests: the accounts with their statistics, user
/// data, balances, inventory and friends, and the events in order. Friends are made here or come
/// from the social graph. No ticket or password is ever shown.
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

    public static void Map(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.MapGet("/admin/players", (BackendStore store, Social.SocialState social) => Results.Json(store.Players().Select(p => new
        {
            p.PlayFabId,
            p.AndroidDeviceId,
            p.Created,
            p.LastLogin,
            p.DisplayName,
            p.ContactEmail,
            p.Username,
            p.SocialId,
            Statistics = store.Statistics(p.PlayFabId).ToDictionary(s => s.StatisticName!, s => s.Value),
            UserData = store.UserData(p.PlayFabId).ToDictionary(d => d.Key, d => d.Value.Value),
            VirtualCurrency = store.Balances(p.PlayFabId),
            Inventory = store.Inventory(p.PlayFabId).Select(i => new { i.ItemId, i.ItemInstanceId, i.RemainingUses }),
            Friends = store.Friends(p.PlayFabId, SocialCalls.GraphFriends(store, social, p.PlayFabId)).Select(f => f.FriendPlayFabId),
        }), AdminJson));

        app.MapGet("/admin/events", (BackendStore store, string? player) => Results.Json(store.Events(player), AdminJson));

        app.MapPost("/admin/friends", (BackendStore store, FriendsRequest request) =>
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
