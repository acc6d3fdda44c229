using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Rules;

namespace Quobbin.Instruments;

/// <summary>
/// A bot that plays the level: it waits until the board has settled, then taps the group or
/// booster that does most for the level's goals (<see cref="GoalMindedChooser"/>, the same choice
/// the level designer's simulation makes). Its choices come from a random stream of its own, so
/// that it never shifts the board's draws. It also presses on through the level flow:
/// play on the start popup, next on the win popup (or back to the map, when it came from there),
/// give up on the continue offer and retry on the lose popup, so that it plays level after level;
/// the home scene and the map it passes with a <see cref="MenuPilot"/>.
/// </summary>
public sealed class Autoplay : IInputDriver
{
    /// <summary>How long the board stays still before the bot taps, so that a watcher can follow its play.</summary>
    public const float WATCHABLE_PAUSE = 0.35f;

    private readonly SettledBoardTapper board;
    private GameScene? scene;
    private GameObject? popupSeen;
    private double popupSince;
    private GameObject? popupPressed;
    private readonly MenuPilot menus;

    public Autoplay(int seed, float pause = WATCHABLE_PAUSE)
    {
        board = new SettledBoardTapper(new GoalMindedChooser(new Pcg32(seed, 11)), pause);
        menus = new MenuPilot(PopupPause);
    }

    /// <summary>Seconds of a still board before each tap; 0 taps as soon as the board has settled.</summary>
    public float Pause => board.Pause;

    /// <summary>Taps made so far.</summary>
    public int Taps => board.Taps;

    /// <summary>The object of a start popup opened from the map, where the bot has no game scene to ask.</summary>
    private const string StartPopupObject = "StartGamePopup(Clone)";

    /// <summary>Seconds a popup stays on screen before the bot presses its button.</summary>
    public float PopupPause => Math.Max(6f * Pause, 0.3f);

    /// <summary>Popup buttons pressed so far.</summary>
    public int PopupPresses { get; private set; }

    public void Apply(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (board.ReleaseIfPressed(engine))
        {
            return;
        }

        if (scene is null || scene.IsDestroyed)
        {
            scene = GameObject.Find(Templates.SceneTemplates.GAME_SCENE)?.GetComponent<GameScene>();
        }

        if (PressPopupButton(engine) || (scene is null && menus.Step(engine)))
        {
            board.Interrupt();
            return;
        }

        if (scene is null)
        {
            board.Interrupt();
            return;
        }

        board.TapWhenStill(engine, scene);
    }

    /// <summary>
    /// Game seconds until the bot's next press or release: on a popup of the level flow once its
    /// pause is over, on the board once it has stayed still for <see cref="Pause"/>, on the home
    /// scene and the map as the <see cref="MenuPilot"/> says; infinity while it waits for the game.
    /// </summary>
    public double SecondsUntilDue(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (board.Pressed)
        {
            return 0;
        }

        var game = scene is { IsDestroyed: false } ? scene : GameObject.Find(Templates.SceneTemplates.GAME_SCENE)?.GetComponent<GameScene>();
        if (TopPopup(engine, game) is { } top)
        {
            if (top != popupSeen)
            {
                return 0;
            }

            return top == popupPressed || ButtonOf(top) is null ? double.PositiveInfinity : Math.Max(0, popupSince + PopupPause - engine.GameTime);
        }

        return game is null ? menus.SecondsUntilDue(engine) : board.SecondsUntilDue(engine, game);
    }

    /// <summary>The popup of the level flow on top: the game scene's, or a start popup opened from the map.</summary>
    private static GameObject? TopPopup(Engine engine, GameScene? game)
    {
        // The search by name walks every object, so it runs only while a start popup is shown.
        var top = game is { IsDestroyed: false } && game.currentPopups.Count > 0 ? game.currentPopups.Peek()
            : GameApp.Of(engine).StartPopupsShown > 0 ? GameObject.Find(StartPopupObject) : null;
        return top is null || top.IsDestroyed ? null : top;
    }

    /// <summary>Presses on through the flow's popups once each has been shown for <see cref="PopupPause"/>; true while one is open.</summary>
    private bool PressPopupButton(Engine engine)
    {
        var top = TopPopup(engine, scene);
        if (top is null)
        {
            popupSeen = null;
            return false;
        }

        if (top != popupSeen)
        {
            popupSeen = top;
            popupSince = engine.GameTime;
        }

        if (top == popupPressed || engine.GameTime - popupSince < PopupPause || ButtonOf(top) is not { } button)
        {
            return true;
        }

        popupPressed = top;
        PopupPresses++;
        button.Press();
        return true;
    }

    private AnimatedButton? ButtonOf(GameObject popup) => popup.GetComponent<Popup>() switch
    {
        WinPopup { leaveButton: { activeSelf: true } leave } when menus.CameThroughMap => leave.GetComponent<AnimatedButton>(),
        WinPopup win => win.nextButton,
        LosePopup lose => lose.replayButton,
        NoMovesOrTimePopup offer => offer.exitButton,
        StartGamePopup start => start.playButton,
        _ => null,
    };

    /// <summary>The cell to tap: the best-valued group or booster, ties broken at random.</summary>
    public int? ChooseCell(GameScene scene) => board.ChooseCell(scene);
}
