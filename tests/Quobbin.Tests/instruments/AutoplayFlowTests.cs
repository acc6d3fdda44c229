/*
 * Runs the autoplay bot in a headless game and checks that it finds its own way from one level to
 * the next. A test builds a world with its levels, opens a scene and hands the host a condition
 * that first lets the bot act and then looks whether the wanted state is reached. The bot acts
 * nowhere else, so without that Apply call the game would just sit there. A pause of 0 spares the
 * wait before popup presses.
 */
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Instruments;
using Quobbin.Platform;
using Quobbin.Tests.Game.Scenes;
using Xunit;

namespace Quobbin.Tests.Instruments;

public class AutoplayFlowTests
{
    private static readonly string[] Board = ["R R R R R", "R R R R R", "R R R R R", "R R R R R", "R R R R R"];

    [Fact]
    public void The_bot_presses_on_from_a_won_level_to_the_next()
    {
        var world = new GameWorld();
        // A score of 60 is low enough for the bot to win in a few presses, which brings up the way
        // to level 2.
        world.AddLevel(1, GameWorld.Level(1, Board, goals: """{"$type": "Quobbin.Game.Common.ReachScoreGoal", "score": 60}"""));
        world.AddLevel(2, GameWorld.Level(2, Board));
        var scene = world.StartLevel(1);
        var bot = new Autoplay(3, pause: 0f);

        // The scene object stays the same here: level 2 is loaded into it, so its level id turns
        // from 1 to 2.
        world.Host.RunUntil(() =>
        {
            bot.Apply(world.Host.Engine);
            return scene.level.id == 2 && scene.gameStarted;
        }, 60f);

        Assert.Equal(2, PuzzleMatchManager.instance!.lastSelectedLevel);
        Assert.Equal(2, world.Store.GetInt(PrefKeys.NEXT_LEVEL));
        Assert.Equal(1, bot.PopupPresses);
    }

    [Fact]
    public void From_the_home_scene_the_bot_goes_through_the_map_wins_and_comes_back_to_the_next_level()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, Board, goals: """{"$type": "Quobbin.Game.Common.ReachScoreGoal", "score": 60}"""));
        world.AddLevel(2, GameWorld.Level(2, Board));
        var scenes = new List<string>();
        // Subscribed before the install, because the home scene has to be the first entry of the
        // list.
        world.Host.Engine.SceneLoaded += scenes.Add;
        GameApp.Install(world.Host.Engine, new GameLaunch { Scene = Templates.SceneTemplates.HOME_SCENE });
        var bot = new Autoplay(3, pause: 0f);
        // Sums the stored counts over the booster types, so the gift shows as one more whichever
        // type it adds to.
        int Stock() => Enum.GetValues<BoosterType>().Sum(t => world.Store.GetInt(PrefKeys.NumBoosters(t)));
        var stockBefore = Stock();

        world.Host.RunUntil(() =>
        {
            bot.Apply(world.Host.Engine);
            // Looked up anew each time, since going through the map replaces the game scene; the
            // pattern is simply false while there is none.
            return GameObject.Find(Templates.SceneTemplates.GAME_SCENE)?.GetComponent<GameScene>() is { level.id: 2, gameStarted: true };
        }, 120f);

        Assert.Equal(["HomeScene", "LevelScene", "GameScene", "LevelScene", "GameScene"], scenes);
        Assert.Equal(stockBefore + 1, Stock());
        Assert.Equal(2, world.Store.GetInt(PrefKeys.NEXT_LEVEL));
    }

    [Fact]
    public void The_bot_presses_play_on_the_start_popup()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, Board));
        world.AddLevel(4, GameWorld.Level(4, Board));
        var scene = world.Play(1);
        scene.OpenPopup<Quobbin.Game.Popups.StartGamePopup>(Quobbin.Game.Popups.StartGamePopup.PATH, popup => popup.LoadLevelData(4));
        var bot = new Autoplay(3, pause: 0f);

        world.Host.RunUntil(() =>
        {
            bot.Apply(world.Host.Engine);
            // Level 1 is already running behind the popup, so the test asks for another scene
            // object as well as for level 4.
            return world.Scene != scene && world.Scene.level.id == 4;
        }, 10f);

        Assert.Equal(4, PuzzleMatchManager.instance!.lastSelectedLevel);
    }

    [Fact]
    public void The_bot_gives_up_a_lost_level_and_tries_it_again()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, Board, goals: """{"$type": "Quobbin.Game.Common.ReachScoreGoal", "score": 90000}""", limit: 2));
        var scene = world.StartLevel(1);
        var bot = new Autoplay(3, pause: 0f);
        var laidOut = 0;
        void OnLaidOut(GameScene s) => laidOut++;
        // Added once level 1 has been started, so the first layout counted is that of the second
        // try.
        GameApp.Current.Events.LevelLaidOut += OnLaidOut;
        try
        {
            world.Host.RunUntil(() =>
            {
                bot.Apply(world.Host.Engine);
                return laidOut == 1 && scene.gameStarted;
            }, 60f);
        }
        finally
        {
            GameApp.Current.Events.LevelLaidOut -= OnLaidOut;
        }

        Assert.Equal(4, Flow.Lives);
        Assert.Equal(2, bot.PopupPresses);
        Assert.Equal(500, world.Store.GetInt(PrefKeys.NUM_COINS));
    }
}
