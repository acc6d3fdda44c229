using Quobbin.Game.Common;
using Quobbin.Online;
using Quobbin.Platform;
using Quobbin.Platform.Json;
using Xunit;

namespace Quobbin.Tests.Services;

/// <summary>Values of a broken or hostile backend outside the game's ranges: refused with a warning, never stored.</summary>
public class HostileValuesTests
{
    /// <summary>Ceilings of 5000 coins and 50 boosters of a kind; level 3 is 2 x 2 cells with 20 moves.</summary>
    private const string Configuration = """
        {"maxLives": 5, "timeToNextLife": 600, "livesRefillCost": 100, "initialCoins": 500,
         "numExtraMoves": 5, "extraMovesCost": 90, "numExtraTime": 15, "extraTimeCost": 90,
         "defaultTileScore": 10, "tileScoreOverrides": [], "coinsCeiling": 5000, "boostersCeiling": 50}
        """;

    /// <summary>
    /// Level 3 can give at most 283 200 points: 20 moves and 5000 / 90 = 55 continues of 5 moves
    /// (295 moves), each of 4 cells at 2 x (10 + 10 + 100) = 240 points.
    /// </summary>
    private const int LEVEL_3_MOST = 283_200;

    /// <summary>Where the value arrives, its key (a level for "scores"), the value, and whether it is taken.</summary>
    public static TheoryData<string, string, int, bool> Values => new()
    {
        { "coins", "CO", 5000, true },
        { "coins", "CO", 5001, false },
        { "coins", "CO", int.MaxValue, false },
        { "booster", "BoosterDynamite", 50, true },
        { "booster", "BoosterDynamite", 51, false },
        { "booster", "BoosterColorBomb", int.MaxValue, false },
        { "scores", "3", LEVEL_3_MOST, true },
        { "scores", "3", LEVEL_3_MOST + 1, false },
        { "scores", "3", int.MaxValue, false },
        { "scores", "301", 100, false },
        { "scores", "0", 100, false },
        { "scores", "-2", 100, false },
        { "statistic", "level0003", LEVEL_3_MOST, true },
        { "statistic", "level0003", int.MaxValue, false },
        { "statistic", "level0301", 100, false },
        { "statistic", "progress", 300, true },
        { "statistic", "progress", 301, false },
        { "statistic", "progress", int.MaxValue, false },
        { "statistic", "progress", -1, false },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_outside_the_games_range_is_refused_with_a_warning_and_not_stored(string source, string key, int value, bool taken)
    {
        var world = World();
        var stored = Deliver(world, source, key, value);

        Assert.Equal(taken ? value : Before(source, key), stored);
        var warnings = world.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Refused from the backend: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(taken ? 0 : 1, warnings.Count);
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_refused_score_leaves_the_rest_of_the_merge_and_the_upload_as_they_were()
    {
        var world = World();
        world.Store.SetInt("next_level", 40);
        world.Manager.PlayfabProfile("ME");
        world.Answer("GetPlayerCombinedInfo", Info("3," + int.MaxValue + "#400,7#25,1200", ("progress", int.MaxValue), ("level0003", 900)));
        world.Host.Step(6);

        Assert.Equal((900, 2), (world.Store.GetInt("level_score_3"), world.Store.GetInt("level_stars_3")));
        Assert.Equal(1200, world.Store.GetInt("level_score_25"));
        Assert.Equal(40, world.Store.GetInt("next_level"));
        Assert.Equal("""{"scores":"25,1200"}""", world.Transport.Single("UpdateUserData").Body.GetProperty("Data").GetRawText());
        Assert.Equal(3, world.Log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    /// <summary>The bound of a level: moves or seconds, the continues the coin ceiling buys, the board and the highest piece score.</summary>
    [Theory]
    [InlineData("Moves", 20, 90, 283_200)] // (20 + 55 x 5) moves x 4 cells x 240
    [InlineData("Time", 30, 90, 196_992_000)] // (30 + 55 x 15) s x 240 taps x 4 cells x 240
    [InlineData("Moves", 20, 0, int.MaxValue)] // free continues: a play without end
    [InlineData("Moves", 10_000_000, 1, int.MaxValue)] // more than an int holds
    public void The_most_a_level_can_give_follows_its_limit_its_board_and_the_configuration(string limitType, int limit, int cost, int expected)
    {
        var level = new Level { width = 2, height = 2, limitType = Enum.Parse<LimitType>(limitType), limit = limit };
        var config = new GameConfiguration
        {
            defaultTileScore = 10, numExtraMoves = 5, numExtraTime = 15, extraMovesCost = cost, extraTimeCost = cost, coinsCeiling = 5000,
        };

        Assert.Equal(expected, BackendLimits.MaxScore(level, config));
    }

    private static OnlineWorld World()
    {
        var world = new OnlineWorld();
        world.Resources["game_configuration"] = Configuration;
        world.AddLevel(3, 500, 800, 1000);
        world.AddLevel(25, 1000, 2000, 3000);
        world.Store.SetInt("num_coins", 700);
        world.Store.SetInt("num_boosters_2", 4);
        world.Store.SetInt("num_boosters_3", 4);
        world.Store.SetInt("level_score_3", 600);
        world.LoggedIn();
        return world;
    }

    /// <summary>What the store held before the answer.</summary>
    private static int Before(string source, string key) => source switch
    {
        "coins" => 700,
        "booster" => 4,
        _ when key == "progress" => 0,
        _ when key is "3" or "level0003" => 600,
        _ => 0,
    };

    /// <summary>Sends <paramref name="value"/> the way <paramref name="source"/> says, lets the merge run and reads back where it would be stored.</summary>
    private static int Deliver(OnlineWorld world, string source, string key, int value)
    {
        switch (source)
        {
            case "coins":
                world.Manager.PlayfabInventory(false);
                world.Answer("GetUserInventory", new GetUserInventoryResult { VirtualCurrency = new() { [key] = value }, Inventory = [] });
                return world.Store.GetInt("num_coins");
            case "booster":
                world.Manager.PlayfabInventory(false);
                world.Answer("GetUserInventory", new GetUserInventoryResult { Inventory = [new ItemInstance { ItemId = key, ItemInstanceId = "i1", RemainingUses = value }] });
                return world.Store.GetInt("num_boosters_" + (int)PlayfabManager.BoosterOf(key)!.Value);
            default:
                world.Manager.PlayfabProfile("ME");
                world.Answer("GetPlayerCombinedInfo", source == "scores" ? Info(key + "," + value) : Info(null, (key, value)));
                world.Host.Step(4);
                return key == "progress" ? world.Store.GetInt("next_level") - (world.Store.GetInt("next_level") > 0 ? 1 : 0)
                    : world.Store.GetInt("level_score_" + (key.StartsWith("level", StringComparison.Ordinal) ? int.Parse(key[5..]) : int.Parse(key)));
        }
    }

    private static GetPlayerCombinedInfoResult Info(string? scores, params (string Name, int Value)[] statistics) => new()
    {
        InfoResultPayload = new GetPlayerCombinedInfoResultPayload
        {
            UserData = scores is null ? [] : new Dictionary<string, UserDataRecord> { ["scores"] = new() { Value = scores } },
            PlayerStatistics = statistics.Select(s => new StatisticValue { StatisticName = s.Name, Value = s.Value }).ToList(),
        },
    };
}
