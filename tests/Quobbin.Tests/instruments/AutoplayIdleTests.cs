using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Instruments;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Instruments;

/// <summary>
/// The bot on a window that sleeps until the next thing due (the headless host's idle frames):
/// its presses are among the things due, so it never waits for a frame that nothing else asks for.
/// </summary>
public class AutoplayIdleTests
{
    private static readonly string[] Board = ["R R R R R", "R R R R R", "R R R R R", "R R R R R", "R R R R R"];

    private static GameWorld TwoLevels()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, Board, goals: """{"$type": "Quobbin.Game.Common.ReachScoreGoal", "score": 60}"""));
        world.AddLevel(2, GameWorld.Level(2, Board));
        return world;
    }

    /// <summary>Idle frames with the bot pressing before each, until <paramref name="reached"/> or a stall (nothing due at all).</summary>
    private static bool IdleUntil(GameWorld world, Autoplay bot, Func<bool> reached, double seconds)
    {
        var engine = world.Host.Engine;
        bot.Apply(engine);
        var end = world.Host.GameTime + seconds;
        while (!reached() && world.Host.GameTime < end)
        {
            var due = engine.SecondsUntilDue();
            if (double.IsPositiveInfinity(due))
            {
                return false;
            }

            world.Host.Idle(Math.Max(due, 0.5), () => bot.Apply(engine));
        }

        return reached();
    }

    private static HomeScene Home() => GameObject.Find(HomeScene.OBJECT_NAME)!.GetComponent<HomeScene>()!;

    private static int Stock(GameWorld world) => Enum.GetValues<BoosterType>().Sum(t => world.Store.GetInt(PrefKeys.NumBoosters(t)));

    [Theory]
    [InlineData("home")]
    [InlineData("level 1")]
    public void On_a_sleeping_window_the_bot_presses_on_through_the_gift_the_map_and_the_win_popup_to_the_next_level(string start)
    {
        var world = TwoLevels();
        if (start == "home")
        {
            GameApp.Install(world.Host.Engine, new GameLaunch { Scene = Templates.SceneTemplates.HOME_SCENE });
        }
        else
        {
            world.StartLevel(1);
        }

        var bot = new Autoplay(3);
        world.Host.Engine.AddDueSource(bot);

        var reached = IdleUntil(world, bot, () => GameObject.Find(Templates.SceneTemplates.GAME_SCENE)?.GetComponent<GameScene>() is { level.id: 2, gameStarted: true }, 120);

        Assert.True(reached, $"the bot stalled on {world.Host.Engine.ActiveSceneName} at {world.Host.GameTime:0.0} s");
        Assert.Equal(2, world.Store.GetInt(PrefKeys.NEXT_LEVEL));
    }

    [Fact]
    public void On_the_home_screen_the_sleeping_window_runs_no_frame_until_the_bots_press_on_the_gift_is_due()
    {
        var world = TwoLevels();
        GameApp.Install(world.Host.Engine, new GameLaunch { Scene = Templates.SceneTemplates.HOME_SCENE });
        var bot = new Autoplay(3);
        var engine = world.Host.Engine;
        engine.AddDueSource(bot);
        world.Host.RunUntil(() =>
        {
            bot.Apply(engine);
            return Home().HasPopup();
        });
        var openedAt = world.Host.GameTime;
        var stockBefore = Stock(world);

        // The gift popup opens, then nothing but the bot's press is due until its pause is over.
        var frames = new List<double>();
        world.Host.Idle(bot.PopupPause + 0.5, () =>
        {
            bot.Apply(engine);
            frames.Add(world.Host.GameTime);
        });

        Assert.Equal(stockBefore + 1, Stock(world));
        var quiet = frames.Where(t => t > openedAt + 1.0 && t < openedAt + bot.PopupPause - 0.05).ToList();
        Assert.True(quiet.Count == 0, $"{quiet.Count} frames ran while nothing was due");
        Assert.Contains(frames, t => Math.Abs(t - (openedAt + bot.PopupPause)) < 0.05);
    }
}
