using Quobbin.Core;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Platform;

namespace Quobbin.Instruments;

/// <summary>
/// The bot's way through the screens around the board, as a new player goes: it collects the
/// daily gift and presses play on the home scene, and on the map waits for the avatar to reach
/// the level to play and presses that level's button. Other popups of these screens are closed.
/// Each press comes after the screen has been shown for a pause, so a watcher can follow.
/// </summary>
public sealed class MenuPilot
{
    private readonly float pause;
    private object? screen;
    private double screenSince;
    private object? pressed;

    public MenuPilot(float pause) => this.pause = pause;

    /// <summary>Whether the bot has come through the level map; it then goes back there after a win.</summary>
    public bool CameThroughMap { get; private set; }

    /// <summary>Acts on the home scene or the map; false when neither is showing.</summary>
    public bool Step(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Find<HomeScene>(Templates.SceneTemplates.HOME_SCENE) is { } home)
        {
            Act(engine, home, PressOnHome);
            return true;
        }

        if (Find<LevelScene>(Templates.SceneTemplates.LEVEL_SCENE) is { } map)
        {
            CameThroughMap = true;
            Act(engine, map, () => PressOnMap(map));
            return true;
        }

        return false;
    }

    /// <summary>
    /// Game seconds until the pilot presses on the home scene or the map: 0 for a screen or popup
    /// it has not seen yet (its pause starts with the next frame), the rest of the pause after that;
    /// infinity once it pressed there, or when neither screen shows.
    /// </summary>
    public double SecondsUntilDue(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        BaseScene? scene = Find<HomeScene>(Templates.SceneTemplates.HOME_SCENE);
        scene ??= Find<LevelScene>(Templates.SceneTemplates.LEVEL_SCENE);
        if (scene is null)
        {
            return double.PositiveInfinity;
        }

        var current = Showing(scene);
        if (!ReferenceEquals(current, screen))
        {
            return 0;
        }

        return ReferenceEquals(current, pressed) ? double.PositiveInfinity : Math.Max(0, screenSince + pause - engine.GameTime);
    }

    private static T? Find<T>(string name) where T : Behaviour => GameObject.Find(name)?.GetComponent<T>();

    /// <summary>What the pilot answers on <paramref name="scene"/>: its top popup, or the screen itself.</summary>
    private static object Showing(BaseScene scene) => scene.currentPopups.Count > 0 ? scene.currentPopups.Peek() : scene;

    /// <summary>Runs <paramref name="press"/> once per screen or popup, after it has been shown for the pause.</summary>
    private void Act(Engine engine, BaseScene scene, Func<bool> press)
    {
        var current = Showing(scene);
        if (!ReferenceEquals(current, screen))
        {
            screen = current;
            screenSince = engine.GameTime;
        }

        if (ReferenceEquals(current, pressed) || engine.GameTime - screenSince < pause)
        {
            return;
        }

        if (current is GameObject popup)
        {
            pressed = current;
            AnswerPopup(popup);
        }
        else if (press())
        {
            pressed = current;
        }
    }

    private static void AnswerPopup(GameObject popup)
    {
        switch (popup.GetComponent<Popup>())
        {
            case BuyBoostersPopup gift:
                gift.OnGiftButtonPressed();
                break;
            case FeedbackPopup feedback:
                feedback.OnNoButtonPressed();
                break;
            case StartGamePopup:
                // The level flow's own presses take the start popup.
                break;
            case { } other:
                other.Close();
                break;
        }
    }

    private static bool PressOnHome()
    {
        var play = GameObject.Find(HomeScene.PLAY_BUTTON)?.GetComponent<AnimatedButton>();
        play?.Press();
        return play is not null;
    }

    /// <summary>Presses the level to play once the avatar has walked there.</summary>
    private static bool PressOnMap(LevelScene map)
    {
        if (map.currentButton is not { } level || map.avatar is { floating: false })
        {
            return false;
        }

        level.OnButtonPressed();
        return true;
    }
}
