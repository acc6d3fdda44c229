/*
 * Proves that the backend cannot influence play. Play runs the whole game with a bot from the home
 * scene to the start of level 2 and returns the trace as text. The theory compares a run without a
 * backend to one whose transport answers, fails or never replies, and the two texts must be
 * identical.
 */
using Quobbin.Game.Scenes;
using Quobbin.Instruments;
using Quobbin.Online;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Services;

public class OfflinePlayTests
{
    /// <summary>
    /// All cells are equal, which together with the low goal of 60 points lets the bot win level 1
    /// quickly.
    /// </summary>
    private static readonly string[] Board = ["R R R R R", "R R R R R", "R R R R R", "R R R R R", "R R R R R"];

    /// <summary>The run's trace from the home scene through the map to a won level 1 and the start of level 2, with the backend as given.</summary>
    private static string Play(RecordingTransport? transport)
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, Board, goals: """{"$type": "Quobbin.Game.Common.ReachScoreGoal", "score": 60}"""));
        world.AddLevel(2, GameWorld.Level(2, Board));
        using var output = new StringWriter();
        using var trace = new TraceWriter(world.Host.Engine, output);
        GameApp.Install(world.Host.Engine, new GameLaunch
        {
            Scene = Templates.SceneTemplates.HOME_SCENE,
            Backend = transport is null ? null : new BackendTarget { Transport = transport },
        });
        var bot = new Autoplay(3, pause: 0f);
        // The bot acts before each check of the end condition, which is that level 2 has started;
        // 120 limits the run if that never happens.
        world.Host.RunUntil(() =>
        {
            bot.Apply(world.Host.Engine);
            return GameObject.Find(Templates.SceneTemplates.GAME_SCENE)?.GetComponent<GameScene>() is { level.id: 2, gameStarted: true };
        }, 120f);

        // Guards against a vacuous comparison: a run with a transport must have sent requests.
        // Without one, null > 0 is false, so both sides are false.
        Assert.Equal(transport is not null, transport?.Requests.Count > 0);
        return output.ToString();
    }

    /// <summary>
    /// Gives the login and the two data calls the result types they need, with empty collections;
    /// other calls get an empty object.
    /// </summary>
    private static object Success(RecordingTransport.Exchange e) => e.Call switch
    {
        "LoginWithAndroidDeviceID" => new LoginResult { PlayFabId = "P1", SessionTicket = "ticket", NewlyCreated = true },
        "GetPlayerCombinedInfo" => new GetPlayerCombinedInfoResult { InfoResultPayload = new() { UserData = [], PlayerStatistics = [] } },
        "GetUserInventory" => new GetUserInventoryResult { Inventory = [], VirtualCurrency = [] },
        _ => new Dictionary<string, object>(),
    };

    [Theory]
    [InlineData("answering")]
    [InlineData("failing")]
    [InlineData("hanging")]
    public void The_game_plays_frame_for_frame_the_same_whatever_the_backend_does(string backend)
    {
        // The failing case completes the request itself and returns null, so that PostAsync does
        // not complete it a second time, which would throw. In the hanging case null leaves the
        // request waiting for good.
        var transport = new RecordingTransport
        {
            AutoAnswer = backend switch
            {
                "answering" => Success,
                "failing" => e =>
                {
                    e.Fail(1123, "ServiceUnavailable", "down");
                    return null;
                },
                _ => null,
            },
        };

        var offline = Play(null);
        var online = Play(transport);

        // Equal traces prove little if the bot never won, so the win is checked first.
        Assert.Contains("\"won\"", offline, StringComparison.Ordinal);
        Assert.Equal(offline, online);
        if (backend == "answering")
        {
            Assert.Contains(transport.Requests, r => r.Call == "WritePlayerEvent" && r.Body.GetProperty("EventName").GetString() == "level_success");
        }
    }
}
