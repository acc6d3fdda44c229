using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;

namespace Quobbin.Tests.Game.Scenes;

/// <summary>Steps through the level flow's popups on the headless host.</summary>
internal static class Flow
{
    /// <summary>Two colours side by side: a tap on (0,0) takes the pair (20 points), and no other pair exists.</summary>
    public static readonly string[] Pair = ["1 1 2", "3 2 1"];

    public const string ScoreGoal20 = """{"$type": "Quobbin.Game.Common.ReachScoreGoal", "score": 20}""";

    public static T? Top<T>(BaseScene scene) where T : Popup
        => scene.currentPopups.Count > 0 ? scene.currentPopups.Peek().GetComponent<T>() : null;

    /// <summary>Runs until a popup of <typeparamref name="T"/> is on top and has started.</summary>
    public static T WaitFor<T>(GameWorld world, BaseScene scene, float maxSeconds = 10f) where T : Popup
    {
        world.Host.RunUntil(() => Top<T>(scene) is not null, maxSeconds);
        world.Host.Step();
        return Top<T>(scene)!;
    }

    /// <summary>Clicks a button and waits out its press delay.</summary>
    public static void Press(GameWorld world, AnimatedButton? button)
    {
        world.Host.Click(button!.gameObject);
        world.Host.Advance(AnimatedButton.PRESS_DELAY + 0.05f);
    }

    /// <summary>Plays a level whose one pair uses the last move without meeting its goal, and waits for the continue offer.</summary>
    public static GameScene RunOutOfLimit(GameWorld world, LimitType type = LimitType.Moves, string goal = """{"$type": "Quobbin.Game.Common.ReachScoreGoal", "score": 500}""")
    {
        world.AddLevel(1, GameWorld.Level(1, Pair, goals: goal, limitType: type.ToString(), limit: type == LimitType.Moves ? 1 : 2));
        var scene = world.Play(1);
        if (type == LimitType.Moves)
        {
            world.Tap(scene, 0, 0);
        }

        return scene;
    }

    /// <summary>Plays a level won by its one pair and waits for the win popup.</summary>
    public static GameScene Win(GameWorld world, int id = 1, string? json = null)
    {
        world.AddLevel(id, json ?? GameWorld.Level(id, Pair, goals: ScoreGoal20));
        var scene = world.Play(id);
        world.Tap(scene, 0, 0);
        return scene;
    }

    public static int Lives => PuzzleMatchManager.instance!.livesSystem!.Lives;

    /// <summary>A template holding only a popup, for popups that another part of the game builds.</summary>
    public static Prefab PlainPopup(string name) => new(name, obj => obj.AddComponent<Popup>(), ui: true);
}
