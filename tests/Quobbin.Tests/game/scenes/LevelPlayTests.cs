using System.Numerics;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

public class LevelPlayTests
{
    // (0,0)-(1,0) a pair worth 20 points, (1,1) a lone block.
    private static readonly string[] Rows = ["1 1 2", "3 2 1"];

    /// <summary>
    /// Limit kind and the level's limit, penalty, whether a second lone tap follows at once; the limit
    /// text when play starts, every limit value in the second after the tap (each 0.1 s after the one
    /// before), and whether the level ran out.
    /// </summary>
    [Theory]
    [InlineData(LimitType.Moves, 1, 3, false, "1", "", false)]
    [InlineData(LimitType.Moves, 10, 3, true, "10", "9 8 7", false)]
    [InlineData(LimitType.Time, 65, 5, false, "01:04", "63 62 61 60 59", false)]
    [InlineData(LimitType.Time, 4, 5, false, "00:03", "2 1 0", true)]
    public void A_lone_tap_counts_the_penalty_off_the_limit_a_tenth_of_a_second_at_a_time(
        LimitType type, int limit, int penalty, bool tapAgain, string startText, string values, bool ranOut)
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, Rows, limitType: type.ToString(), limit: limit, penalty: penalty));
        var scene = world.Play(1);
        using var events = new EventLog();
        Assert.Equal(startText, scene.gameUi!.limitText!.text);

        var trace = new List<(double Time, int Limit)>();
        var last = scene.currentLimit;
        void Frame()
        {
            world.Host.Step();
            if (scene.currentLimit != last)
            {
                last = scene.currentLimit;
                trace.Add((world.Host.GameTime, last));
            }
        }

        var input = world.Host.Engine.Input;
        var screen = Camera.main!.WorldToScreenPoint(new Vector3(scene.tilePositions[scene.ToIndex(1, 1)], 0f));
        var point = new Vector2(screen.X, screen.Y);
        var tapped = world.Host.GameTime;
        for (var tap = 0; tap < (tapAgain ? 2 : 1); tap++)
        {
            input.PressPointer(point);
            Frame();
            input.ReleasePointer(point);
            Frame();
        }

        while (world.Host.GameTime < tapped + 1.0)
        {
            Frame();
        }

        Assert.Equal(values, string.Join(" ", trace.Select(t => t.Limit)));
        for (var i = 1; i < trace.Count; i++)
        {
            Assert.Equal(GameScene.PENALTY_STEP, trace[i].Time - trace[i - 1].Time, 0.02);
        }

        Assert.Equal(ranOut, scene.gameFinished);
        Assert.Equal(ranOut ? ["penalty 5 3", "ranout 1 0"] : [$"penalty {penalty} {limit - (type == LimitType.Time ? 1 : 0)}"],
            events.Lines.Where(l => l.StartsWith("penalty", StringComparison.Ordinal) || l.StartsWith("ranout", StringComparison.Ordinal)));
        Assert.False(scene.applyingPenalty);
    }

    [Theory]
    [InlineData(1, 6)] // one move while the penalty counts: both count, 10 - 3 - 1
    [InlineData(2, 5)] // two moves: 10 - 3 - 2; the penalty neither absorbs them nor runs on past its steps
    public void Moves_made_while_a_penalty_counts_off_are_counted_on_top_of_it(int moves, int limitAfter)
    {
        // (0,1) is a lone block; the pairs on the bottom row fall into no other pair's place.
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 1 2 2", "3 1 3 2", "2 2 1 1"], goals: """{"$type": "Quobbin.Game.Common.ReachScoreGoal", "score": 9000}""", limit: 10, penalty: 3));
        var scene = world.Play(1);

        world.Tap(scene, 0, 1);
        Assert.True(scene.applyingPenalty);
        world.Tap(scene, 0, 2);
        if (moves > 1)
        {
            world.Tap(scene, 2, 2);
        }

        world.Host.Advance(2f);
        Assert.Equal(limitAfter, scene.currentLimit);
        Assert.False(scene.gameFinished);
    }

    /// <summary>
    /// Limit kind, score goal, stored "next_level" (0: none), level played; after its one move:
    /// whether it was won, the stored "next_level" and the app root's unlock flag.
    /// </summary>
    [Theory]
    [InlineData(LimitType.Moves, 20, 5, 5, true, 6, true)]
    [InlineData(LimitType.Moves, 20, 6, 3, true, 6, false)]
    [InlineData(LimitType.Moves, 20, 0, 1, true, 2, true)]
    [InlineData(LimitType.Moves, 500, 5, 5, false, 5, false)]
    [InlineData(LimitType.Time, 20, 2, 2, true, 3, true)]
    public void The_move_that_meets_the_last_goal_wins_even_on_the_last_move_and_unlocks_the_next_level(
        LimitType type, int goalScore, int storedNext, int levelId, bool won, int nextAfter, bool unlocked)
    {
        var world = new GameWorld();
        var goal = $$"""{"$type": "Quobbin.Game.Common.ReachScoreGoal", "score": {{goalScore}}}""";
        var limit = type == LimitType.Moves ? 1 : 30;
        world.AddLevel(levelId, GameWorld.Level(levelId, Rows, goals: goal, limitType: type.ToString(), limit: limit));
        if (storedNext != 0)
        {
            world.Store.SetInt(PrefKeys.NEXT_LEVEL, storedNext);
        }

        var scene = world.Play(levelId);
        using var events = new EventLog();

        world.Tap(scene, 0, 0);
        world.Settle(scene);
        var limitAtEnd = scene.currentLimit;
        world.Host.Advance(2f);

        Assert.True(scene.gameFinished);
        Assert.Equal(nextAfter, world.Store.GetInt(PrefKeys.NEXT_LEVEL));
        Assert.Equal(unlocked, Quobbin.Game.Common.PuzzleMatchManager.instance!.unlockedNextLevel);
        Assert.Equal(limitAtEnd, scene.currentLimit);
        var outcome = events.Lines.Where(l => l is not "settled" && !l.StartsWith("move", StringComparison.Ordinal));
        if (won)
        {
            Assert.Equal([$"won {levelId} 20 {limitAtEnd}", "end sequence"], outcome);
        }
        else
        {
            Assert.Equal([$"ranout {levelId} 20", "no moves popup"], outcome);
            Assert.Equal(GameScene.endGamePopupDelay, events.TimeOf("no moves popup") - events.TimeOf("ranout"), 0.02);
        }

        // A finished level takes no more taps.
        var board = Board.Codes(scene);
        world.Tap(scene, 0, 0);
        Assert.Equal(board, Board.Codes(scene));
    }
}
