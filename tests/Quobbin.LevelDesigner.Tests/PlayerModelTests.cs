using Quobbin.Game.Common;
using Quobbin.LevelDesigner.Design;
using Quobbin.LevelDesigner.Model;
using Quobbin.LevelDesigner.Simulation;
using Xunit;
using Quobbin.Rules;

namespace Quobbin.LevelDesigner.Tests;

/// <summary>The player models are seeded and deterministic, and the skilled one sees what a one-tap look misses.</summary>
public class PlayerModelTests
{
    private static readonly string Configuration = File.ReadAllText(Path.Combine(Checkout.Resources, "game_configuration.json"));

    [Fact]
    public void The_skilled_player_takes_the_pair_that_wins_where_the_novice_takes_the_big_group()
    {
        // 1 1 1 3 4 3     a group of six 1s is worth more to a one-tap look;
        // 1 1 1 4 3 4     the pair of 2s beside the stone wins the level at once
        // 3 4 3 s 2 2
        var draft = new LevelDraft(1, 6, 3);
        draft.UseColours(2, 3);
        string[] rows = ["111343", "111434", "343s22"];
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < 6; x++)
            {
                draft.Board.SetBlock(x, y, rows[y][x] == 's' ? BlockType.Stone : (BlockType)(rows[y][x] - '1'));
            }
        }

        draft.Collect(BlockType.Stone, 1);
        draft.OfferBoosters(Enum.GetValues<BoosterType>());
        var rules = LevelCompiler.Compile(draft.ToLevel(10, 10, 20, 30), new GameConfiguration { defaultTileScore = 10 });
        var board = new Board(rules);
        board.Lay(1);

        var novice = new NovicePlayer(1).Choose(board);
        var skilled = new SkilledPlayer(rules, 1).Choose(board);

        Assert.Contains(novice!.Value, new[] { 0, 1, 2, 6, 7, 8 });
        Assert.Contains(skilled!.Value, new[] { 16, 17 });
        Assert.True(board.Tap(skilled.Value) && board.Won);
    }

    [Theory]
    [InlineData("novice")]
    [InlineData("skilled")]
    public void A_seeded_game_plays_the_same_every_time_and_seeds_reach_the_game(string model)
    {
        var player = PlayerModels.Parse(model);
        var json = LevelJsonWriter.Write(LevelGenerator.Generate(DesignBook.Load(Checkout.Book)[40]));
        var simulator = new LevelSimulator(Configuration);

        var first = Enumerable.Range(0, 6).Select(run => simulator.Play(40, json, LevelSimulator.RunSeed(5, 40, run), player)).ToList();
        var again = Enumerable.Range(0, 6).Select(run => new LevelSimulator(Configuration).Play(40, json, LevelSimulator.RunSeed(5, 40, run), player)).ToList();

        Assert.Equal(first, again);
        Assert.True(first.Distinct().Count() > 1, "every game came out the same");
    }

    [Fact]
    public void Over_many_games_the_skilled_player_wins_more_than_the_novice()
    {
        // A medium level of the middle of the game, tuned for the skilled player.
        var json = File.ReadAllText(LevelFiles.PathOf(Checkout.Resources, 118));
        var simulator = new LevelSimulator(Configuration);
        int Wins(Player p) => Enumerable.Range(0, 60).Count(run => simulator.Play(118, json, LevelSimulator.RunSeed(3, 118, run), p).Won);

        Assert.True(Wins(Player.Skilled) > Wins(Player.Novice) + 3, $"skilled {Wins(Player.Skilled)}, novice {Wins(Player.Novice)} of 60");
    }

    [Theory]
    // time limit, won
    [InlineData(120, true)]
    [InlineData(2, false)]
    public void A_time_level_counts_the_seconds_of_settling_and_looking(int seconds, bool won)
    {
        var draft = new LevelDraft(1, 6, 6);
        draft.UseColours(0, 1, 2, 3);
        draft.Score(400);
        draft.LimitType = LimitType.Time;
        draft.OfferBoosters(Enum.GetValues<BoosterType>());
        var json = LevelJsonWriter.Write(draft.ToLevel(seconds, 100, 200, 300));

        var result = new LevelSimulator(Configuration).Play(1, json, 9);

        Assert.Equal(won, result.Won);
        if (won)
        {
            // The seconds used and the seconds left add up to the limit, give or take the second the countdown takes at once.
            Assert.InRange(result.Used, 2, seconds);
            Assert.InRange(seconds - result.LimitLeft, result.Used - 1, result.Used + 1);
        }
        else
        {
            Assert.Equal(0, result.LimitLeft);
        }
    }

    [Theory]
    // level (3 tutorial, 16 rest, 15 a peak), skilled needs (10 games), novice needs, target, expected limit
    [InlineData(3, new[] { 8, 8, 9, 9, 9, 10, 10, 11, 12, 14 }, new[] { 10, 12, 13, 14, 15, 16, 18, 20, 22, 30 }, 0.9f, 22)]
    [InlineData(16, new[] { 8, 8, 9, 9, 9, 10, 10, 11, 12, 14 }, new[] { 10, 12, 13, 14, 15, 16, 18, 20, 22, 30 }, 0.84f, 20)]
    [InlineData(15, new[] { 8, 8, 9, 9, 9, 10, 10, 11, 12, 14 }, new[] { 10, 12, 13, 14, 15, 16, 18, 20, 22, 30 }, 0.5f, 9)]
    public void Tutorial_and_rest_limits_also_let_the_novice_through(int level, int[] skilled, int[] novice, float target, int expected)
    {
        Assert.Equal(expected, LimitTuner.LimitForPlayers(level, skilled, novice, 10, target, LimitType.Moves));
    }

    [Fact]
    public void Three_stars_take_the_skilled_players_median_win()
    {
        LevelSummary Of(Player p, int lowestAtWin, Spread winScores) => new(1, LimitType.Moves, 20, 100, 80, 0.8f, default, default, winScores, 0, lowestAtWin, p);
        var skilled = Of(Player.Skilled, 1400, new Spread(1500, 1700, 2600, 3100, 3500));
        var novice = Of(Player.Novice, 1180, new Spread(1250, 1400, 2000, 2500, 2900));

        Assert.Equal((1180, 2000, 2600), StarCalibrator.Thresholds(skilled, novice));
        Assert.Equal((1000, 2000, 2600), StarCalibrator.Thresholds(skilled, novice, scoreGoal: 1000));

        // A novice with better wins than the skilled player still leaves the stars rising.
        Assert.Equal((1180, 2900, 2910), StarCalibrator.Thresholds(skilled, novice with { WinScore = new Spread(1250, 2000, 2900, 3000, 3100) }));
    }
}
