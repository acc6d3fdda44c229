using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Quobbin.Backend.Social;
using Xunit;

namespace Quobbin.Tests.Online;

public sealed class SocialServerTests
{
    [Fact]
    public void A_users_file_gives_test_users_whose_friendships_count_both_ways_and_refuses_ids_that_are_not_plain()
    {
        var file = Path.GetTempFileName();
        try
        {
            // Bob lists nobody, yet gets Ann because she lists him; Ann gets Cid because he lists
            // her. The id 9999 belongs to no user in the file and drops out of her friends.
            File.WriteAllText(file, """[{"id":"1001","name":"Ann","friends":["1002","9999"]},{"id":"1002","name":"Bob"},{"id":"1003","name":"Cid","friends":["1001"]}]""");
            var state = new SocialState();
            SocialGraphEndpoints.LoadUsers(state, file);

            Assert.Equal(["1002", "1003"], state.FriendsOf("1001").Select(u => u.Id));
            Assert.Equal(["1001"], state.FriendsOf("1002").Select(u => u.Id));
            Assert.Equal("1001", state.AutoApproveUser);

            File.WriteAllText(file, """[{"id":"../me","name":"Eve"}]""");
            // An id with path characters rejects the file with an exception. A fresh state is
            // used, so the users loaded above play no part.
            Assert.Throws<InvalidDataException>(() => SocialGraphEndpoints.LoadUsers(new SocialState(), file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task A_user_added_and_approved_through_the_admin_endpoints_reads_a_picture_the_server_serves_itself()
    {
        using var graph = LocalGraph.Start();
        using var http = new HttpClient { BaseAddress = graph.Address, Timeout = TimeSpan.FromSeconds(10) };
        http.DefaultRequestHeaders.Authorization = new("Bearer", LocalGraph.ADMIN_TOKEN);
        var added = await http.PostAsJsonAsync("admin/social/users", new { id = "1004", name = "Dan", friends = new[] { "ann" } });
        Assert.Equal(HttpStatusCode.OK, added.StatusCode);
        var refused = await http.PostAsJsonAsync("admin/social/users", new { id = "a/b", name = "Eve" });
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);

        using var credential = new FormUrlEncodedContent(new Dictionary<string, string> { ["access_token"] = graph.State.AppId + "|" + graph.State.ClientToken });
        var code = await (await http.PostAsync("v21.0/device/login", credential)).Content.ReadFromJsonAsync<JsonElement>();
        var userCode = code.GetProperty("user_code").GetString()!;
        Assert.Equal(HttpStatusCode.OK, (await http.PostAsJsonAsync("admin/social/approve", new { user_code = userCode, user_id = "1004" })).StatusCode);
        using var poll = new FormUrlEncodedContent(new Dictionary<string, string> { ["access_token"] = graph.State.AppId + "|" + graph.State.ClientToken, ["code"] = code.GetProperty("code").GetString()! });
        var token = (await (await http.PostAsync("v21.0/device/login_status", poll)).Content.ReadFromJsonAsync<JsonElement>()).GetProperty("access_token").GetString();

        using var ask = new HttpRequestMessage(HttpMethod.Get, "v21.0/me?fields=name,picture.height(256)");
        ask.Headers.Authorization = new("Bearer", token);
        var me = await (await http.SendAsync(ask)).Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal("Dan", me.GetProperty("name").GetString());
        var url = me.GetProperty("picture").GetProperty("data").GetProperty("url").GetString()!;
        Assert.StartsWith(graph.Address.AbsoluteUri, url, StringComparison.Ordinal);
        using var picture = await http.GetAsync(url);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);

        using var stranger = new HttpRequestMessage(HttpMethod.Get, "v21.0/me?fields=name");
        stranger.Headers.Authorization = new("Bearer", "not-a-token");
        var error = await (await http.SendAsync(stranger)).Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(190, error.GetProperty("error").GetProperty("code").GetInt32());
    }
}
