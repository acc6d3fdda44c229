/*
 * Checks the bot games and the arithmetic that turns them into limits and stars. One group plays a
 * tiny generated level through LevelSimulator and ChunkRunner, and asks that a game depend on its
 * seed, not on what was played before it or how runs were shared out. The other feeds hand-picked
 * values to the worker's encoding, the limit tuner, the star calibrator and the percentile, where
 * the answer can be worked out on paper. TinyLevel and Summary build the inputs.
 */
using Quobbin.Game.Common;
using Quobbin.LevelDesigner.Design;
using Quobbin.LevelDesigner.Simulation;
using Xunit;

namespace Quobbin.LevelDesigner.Tests;

/// <summary>Bot games on the headless engine are fixed by their seed, and the numbers drawn from them are right.</summary>
public class SimulationTests
{
    private static readonly string Configuration = File.ReadAllText(Path.Combine(Checkout.Resources, "game_configuration.json"));

    [Fact]
    public void A_seeded_game_of_a_tiny_level_plays_the_same_every_time()
    {
        var json = TinyLevel(limit: 12);
        var simulator = new LevelSimulator(Configuration);

        var first = Enumerable.Range(0, 4).Select(run => simulator.Play(1, json, LevelSimulator.RunSeed(5, 1, run))).ToList();
        // Reuses the same simulator, so anything left over from the first four games would show as
        // a difference.
        var again = Enumerable.Range(0, 4).Select(run => simulator.Play(1, json, LevelSimulator.RunSeed(5, 1, run))).ToList();

        Assert.Equal(first, again);
        Assert.All(first, r => Assert.True(r.Score > 0, "the bot made no points"));
        // At least one win is required, so the comparison does not rest on lost games alone.
        Assert.Contains(first, r => r.Won);
    }

    [Fact]
    public void A_limit_too_short_for_the_goal_loses_with_the_limit_spent()
    {
        // Two moves cannot reach 5000 points, so the game must end with both used and none left.
        var result = new LevelSimulator(Configuration).Play(1, TinyLevel(limit: 2, score: 5000), 3);

        Assert.False(result.Won);
        Assert.Equal(2, result.Used);
        Assert.Equal(0, result.LimitLeft);
    }

    [Fact]
    public void Games_shared_out_in_chunks_are_the_games_played_in_one_go()
    {
        using var scratch = new ScratchResources();
        File.WriteAllText(scratch.LevelPath(1), TinyLevel(limit: 10));
        var whole = new ChunkRunner(scratch.Root, 9).Play(new SimulationChunk(1, 0, 6));
        // The second half is played before the first, each on a new runner with the same seed 9.
        // Runs 3 to 5 must therefore take their seeds from their run numbers, not from the order
        // of play.
        var secondHalf = new ChunkRunner(scratch.Root, 9).Play(new SimulationChunk(1, 3, 3));
        var firstHalf = new ChunkRunner(scratch.Root, 9).Play(new SimulationChunk(1, 0, 3));

        Assert.Equal(whole, firstHalf.Concat(secondHalf));
        Assert.True(whole.Distinct().Count() > 1, "every game came out the same: the seeds do not reach the board");
    }

    [Fact]
    public void A_worker_answer_decodes_to_the_games_it_encodes()
    {
        var results = new List<RunResult> { new(true, 7, 3, 1230), new(false, 10, 0, 480) };

        var (level, first, decoded) = SimulationWorker.Decode(SimulationWorker.Encode(new SimulationChunk(42, 20, 2), results));

        Assert.Equal((42, 20), (level, first));
        Assert.Equal(results, decoded);
        // An answer that reports an error must throw instead of decoding to an empty list of
        // games.
        Assert.Throws<InvalidOperationException>(() => SimulationWorker.Decode("error level 3: broken"));
    }

    /// <summary>
    /// The limit is the need of the winner who completes the target share of all games, lost ones
    /// included. Half of 10 games is the 5th need, 18, and 0.9 is the 9th, 26. With only four
    /// winners the 5th does not exist and the maximum applies; in the last case the 2nd need, 3, is
    /// raised to the minimum.
    /// </summary>
    [Theory]
    // winners' needs, games, target, expected limit
    [InlineData(new[] { 10, 12, 14, 16, 18, 20, 22, 24, 26, 28 }, 10, 0.5f, 18)]
    [InlineData(new[] { 10, 12, 14, 16, 18, 20, 22, 24, 26, 28 }, 10, 0.9f, 26)]
    [InlineData(new[] { 10, 12, 14, 16, 18 }, 10, 0.5f, 18)]
    [InlineData(new[] { 10, 12, 14, 16 }, 10, 0.5f, LimitTuner.MAX_MOVES)]
    [InlineData(new[] { 2, 3, 3, 4 }, 4, 0.5f, LimitTuner.MIN_MOVES)]
    public void The_limit_lets_the_target_share_of_games_win(int[] needed, int games, float target, int expected)
    {
        Assert.Equal(expected, LimitTuner.LimitFor(needed, games, target, LimitType.Moves));
    }

    [Fact]
    public void Star_thresholds_come_from_the_winning_scores_and_rise()
    {
        var summary = Summary(wins: 50, winScores: new Spread(1234, 1300, 1500, 2099, 2500));

        // The stars take the first, third and fourth numbers of the spread, cut down to tens: 1234
        // gives 1230 and 2099 gives 2090.
        Assert.Equal((1230, 1500, 2090), StarCalibrator.Thresholds(summary));
        // Equal scores would give three equal stars, so each later one is pushed 10 above the one
        // before.
        Assert.Equal((1230, 1240, 1250), StarCalibrator.Thresholds(Summary(wins: 3, winScores: new Spread(1234, 1234, 1234, 1234, 1234))));
        Assert.Null(StarCalibrator.Thresholds(Summary(wins: 0, winScores: default)));

        // A score goal below every winning score (the bot's wins include the bonus) gives the first star at the goal.
        Assert.Equal((1000, 1500, 2090), StarCalibrator.Thresholds(summary, scoreGoal: 1005));
        // A goal above the lowest win changes nothing: 1234 is below 3000 and still sets the first
        // star.
        Assert.Equal((1230, 1500, 2090), StarCalibrator.Thresholds(summary, scoreGoal: 3000));

        // The lowest win before its bonus sets the first star, so a win on the last move still earns one.
        Assert.Equal((870, 1500, 2090), StarCalibrator.Thresholds(summary with { LowestScoreAtWin = 875 }));
    }

    /// <summary>
    /// The rank is the share times the count, rounded up and at least 1: 0.5 of five values is 2.5,
    /// so the 3rd, and 0.0 gives the 1st.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 1, 4, 2, 3 }, 0.5, 3)]
    [InlineData(new[] { 5, 1, 4, 2, 3 }, 0.9, 5)]
    [InlineData(new[] { 5, 1, 4, 2, 3 }, 0.0, 1)]
    [InlineData(new[] { 7 }, 0.9, 7)]
    public void Percentiles_are_nearest_rank(int[] values, double p, int expected)
    {
        // Sorted here because the rank is a position in ascending order.
        Assert.Equal(expected, Spread.Percentile(values.Order().ToList(), p));
    }

    private static LevelSummary Summary(int wins, Spread winScores)
        => new(1, LimitType.Moves, 20, 100, wins, 0.9f, default, default, winScores, 0);

    /// <summary>A 6 x 6 board of three colours with a score goal: won in a few moves.</summary>
    private static string TinyLevel(int limit, int score = 150)
    {
        var draft = new LevelDraft(1, 6, 6);
        draft.UseColours(0, 1, 2);
        draft.Score(score);
        draft.OfferBoosters(Enum.GetValues<BoosterType>());
        return LevelJsonWriter.Write(draft.ToLevel(limit, 100, 200, 300));
    }
}
