using Quobbin.Instruments;
using Quobbin.Platform;
using Quobbin.Platform.Hosting;
using Xunit;

namespace Quobbin.Tests.App;

/// <summary>Two engines with their apps in one process, each on a thread of its own, play as each plays alone.</summary>
public class SideBySideTests
{
    private const float SECONDS = 45f;

    /// <summary>Ice in four cells, as the instruments' tests play it.</summary>
    private static readonly string[] IceBoard = Instruments.InstrumentTests.Board;

    private static readonly string[] ScoreBoard =
    [
        "R R R R R R",
        "R R R R R R",
        "R R R C R R",
        "R R R R R R",
        "R R R R R R",
        "R R R R R R",
    ];

    /// <summary>A level with moves and an ice goal, and one with a time limit, a score goal and collectables: different routines, popups and draws.</summary>
    private static readonly Func<GameWorld>[] Worlds =
    [
        () =>
        {
            var world = new GameWorld(seed: 11);
            world.AddLevel(1, GameWorld.Level(1, IceBoard, colours: "\"ColorBlock1\", \"ColorBlock2\", \"ColorBlock3\", \"ColorBlock4\"",
                goals: "{\"$type\": \"Quobbin.Game.Common.CollectBlockerGoal\", \"blockerType\": \"Ice\", \"amount\": 4}", limit: 15));
            world.AddLevel(2, GameWorld.Level(2, ScoreBoard, limit: 12));
            return world;
        },
        () =>
        {
            var world = new GameWorld(seed: 23);
            world.AddLevel(1, GameWorld.Level(1, ScoreBoard, colours: "\"ColorBlock2\", \"ColorBlock3\", \"ColorBlock5\"",
                goals: "{\"$type\": \"Quobbin.Game.Common.ReachScoreGoal\", \"score\": 900}", limitType: "Time", limit: 30, collectableChance: 10));
            world.AddLevel(2, GameWorld.Level(2, IceBoard, limit: 10));
            return world;
        },
    ];

    /// <summary>Builds a world, installs the app on it and lets the bot play it; <paramref name="inStep"/> is told after every frame.</summary>
    private static string PlayAndTrace(Func<GameWorld> make, Action? inStep = null)
    {
        var world = make();
        var output = new StringWriter();
        using (new TraceWriter(world.Host.Engine, output))
        {
            GameApp.Install(world.Host.Engine, new GameLaunch { Level = 1 });
            var autoplay = new Autoplay(world.Host.Engine.Rng.Seed);
            while (world.Host.GameTime < SECONDS)
            {
                autoplay.Apply(world.Host.Engine);
                world.Host.Step();
                inStep?.Invoke();
            }
        }

        return output.ToString();
    }

    [Fact]
    public void Two_levels_played_at_once_on_two_threads_trace_as_each_does_alone()
    {
        var alone = Worlds.Select(w => PlayAndTrace(w)).ToArray();

        // The two threads go frame for frame in step, so every frame of one falls between two frames of the other.
        var together = new string[Worlds.Length];
        var failures = new Exception?[Worlds.Length];
        using var inStep = new Barrier(Worlds.Length);
        var threads = Worlds.Select((make, i) => new Thread(() =>
        {
            try
            {
                together[i] = PlayAndTrace(make, () => inStep.SignalAndWait(TimeSpan.FromSeconds(30)));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failures[i] = e;
            }
            finally
            {
                inStep.RemoveParticipant();
            }
        })).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.All(failures, Assert.Null);
        foreach (var trace in alone)
        {
            Assert.Contains("\"event\":\"move\"", trace, StringComparison.Ordinal);
            Assert.Contains("\"event\":\"popupOpened\"", trace, StringComparison.Ordinal);
        }

        Assert.NotEqual(alone[0], alone[1]);
        Assert.Equal(alone[0], together[0]);
        Assert.Equal(alone[1], together[1]);
    }

    [Fact]
    public async Task Work_started_from_an_engine_finds_it_and_posts_back_to_it_after_another_flow_made_its_own()
    {
        var mine = new HeadlessHost();
        var theirs = await Task.Run(() => new HeadlessHost());
        Engine? seenByWork = null;
        Engine? ranOn = null;
        var postedToTheirs = 0;

        // As an answer of the network or a decoded picture does: found on a pool thread, run on the main thread.
        await Task.Run(() =>
        {
            seenByWork = Engine.Current;
            Engine.Current.RunOnMainThread(() => ranOn = Engine.Current);
        });
        theirs.Engine.RunOnMainThread(() => postedToTheirs++);
        theirs.Step();
        Assert.Null(ranOn);
        mine.Step();

        Assert.Same(mine.Engine, seenByWork);
        Assert.Same(mine.Engine, ranOn);
        Assert.Equal(1, postedToTheirs);
        Assert.NotSame(GameApp.Of(mine.Engine), GameApp.Of(theirs.Engine));
    }
}
