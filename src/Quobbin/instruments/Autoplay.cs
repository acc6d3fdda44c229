using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Platform;

namespace Quobbin.Instruments;

/// <summary>
/// A simple bot that plays the level: it waits until the board has settled, then taps the group
/// or booster that does most for the level's goals. Its choices come from a random stream of its
/// own, so that it never shifts the board's draws. It also presses on through the level flow:
/// play on the start popup, next on the win popup (or back to the map, when it came from there),
/// give up on the continue offer and retry on the lose popup, so that it plays level after level;
/// the home scene and the map it passes with a <see cref="MenuPilot"/>.
/// </summary>
public sealed class Autoplay : IInputDriver
{
    /// <summary>How long the board stays still before the bot taps, so that a watcher can follow its play.</summary>
    public const float WATCHABLE_PAUSE = 0.35f;

    private readonly RandomSource random;
    private readonly Stack<int> stack = new();
    private readonly List<int> group = new();
    private bool[] seen = [];
    private double stillSince = double.NaN;
    private bool pressed;
    private GameScene? scene;
    private GameObject? popupSeen;
    private double popupSince;
    private GameObject? popupPressed;
    private readonly MenuPilot menus;

    public Autoplay(int seed, float pause = WATCHABLE_PAUSE)
    {
        random = new RandomSource(seed, 11);
        Pause = pause;
        menus = new MenuPilot(PopupPause);
    }

    /// <summary>Seconds of a still board before each tap; 0 taps as soon as the board has settled.</summary>
    public float Pause { get; }

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>The object of a start popup opened from the map, where the bot has no game scene to ask.</summary>
    private const string StartPopupObject = "StartGamePopup(Clone)";

    /// <summary>Seconds a popup stays on screen before the bot presses its button.</summary>
    public float PopupPause => Math.Max(6f * Pause, 0.3f);

    /// <summary>Popup buttons pressed so far.</summary>
    public int PopupPresses { get; private set; }

    public void Apply(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var input = engine.Input;
        if (pressed)
        {
            input.ReleasePointer(input.PointerPosition);
            pressed = false;
            stillSince = double.NaN;
            return;
        }

        if (scene is null || scene.IsDestroyed)
        {
            scene = GameObject.Find(Templates.SceneTemplates.GAME_SCENE)?.GetComponent<GameScene>();
        }

        if (PressPopupButton(engine) || (scene is null && menus.Step(engine)))
        {
            stillSince = double.NaN;
            return;
        }

        if (scene is null || !IsStill(engine, scene))
        {
            stillSince = double.NaN;
            return;
        }

        if (double.IsNaN(stillSince))
        {
            stillSince = engine.GameTime;
        }

        if (engine.GameTime - stillSince < Pause || ChooseCell(scene) is not { } cell)
        {
            return;
        }

        var point = TapScript.CellScreenPoint(scene, cell % scene.level.width, cell / scene.level.width);
        if (point is { } p)
        {
            input.PressPointer(p);
            pressed = true;
            Taps++;
        }
    }

    /// <summary>Presses on through the flow's popups once each has been shown for <see cref="PopupPause"/>; true while one is open.</summary>
    private bool PressPopupButton(Engine engine)
    {
        var top = scene is { IsDestroyed: false } game && game.currentPopups.Count > 0
            ? game.currentPopups.Peek()
            : GameObject.Find(StartPopupObject);
        if (top is null || top.IsDestroyed)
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

    private static bool IsStill(Engine engine, GameScene scene) => scene.IsBoardSettled && scene.AcceptsTaps && !scene.HasPopup();

    /// <summary>The cell to tap: the best-valued group or booster, ties broken at random.</summary>
    public int? ChooseCell(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var level = scene.level;
        var cells = level.width * level.height;
        if (seen.Length != cells)
        {
            seen = new bool[cells];
        }

        Array.Clear(seen);
        int? best = null;
        var bestValue = 0f;
        for (var idx = 0; idx < cells; idx++)
        {
            if (seen[idx] || scene.blockers[idx] is not null)
            {
                continue;
            }

            float value;
            switch (scene.tileEntities[idx])
            {
                case Booster booster:
                    value = 6f + (booster.type == BoosterType.ColorBomb ? 4f : 0f);
                    break;
                case Block { IsColorBlock: true } block:
                    Collect(scene, idx, block.type);
                    if (group.Count < 2)
                    {
                        continue;
                    }

                    value = ValueOfGroup(scene, block.type);
                    break;
                default:
                    continue;
            }

            value += random.Range(0f, 0.5f);
            if (value > bestValue)
            {
                bestValue = value;
                best = idx;
            }
        }

        return best;
    }

    private float ValueOfGroup(GameScene scene, BlockType colour)
    {
        var value = (float)group.Count;
        foreach (var goal in scene.level.goals)
        {
            if (goal is CollectBlockGoal collect && collect.blockType == colour && !goal.IsComplete(scene.gameState))
            {
                value += 2f * group.Count;
            }
        }

        var width = scene.level.width;
        foreach (var idx in group)
        {
            var (x, y) = (idx % width, idx / width);
            value += Obstacle(scene, x - 1, y) + Obstacle(scene, x + 1, y) + Obstacle(scene, x, y - 1) + Obstacle(scene, x, y + 1);
        }

        return value;
    }

    private static float Obstacle(GameScene scene, int x, int y)
    {
        if (x < 0 || y < 0 || x >= scene.level.width || y >= scene.level.height)
        {
            return 0f;
        }

        var idx = x + (y * scene.level.width);
        if (scene.blockers[idx] is not null)
        {
            return 1.5f;
        }

        return scene.tileEntities[idx] is Block { type: BlockType.Ball or BlockType.Stone } ? 1.5f : 0f;
    }

    /// <summary>The group of one colour around a cell, leaving out cells under ice (the bot counts only what it can see move).</summary>
    private void Collect(GameScene scene, int start, BlockType colour)
    {
        group.Clear();
        stack.Clear();
        stack.Push(start);
        seen[start] = true;
        var width = scene.level.width;
        var height = scene.level.height;
        while (stack.Count > 0)
        {
            var idx = stack.Pop();
            group.Add(idx);
            var (x, y) = (idx % width, idx / width);
            Visit(scene, x, y - 1, colour);
            Visit(scene, x, y + 1, colour);
            Visit(scene, x - 1, y, colour);
            Visit(scene, x + 1, y, colour);
        }

        void Visit(GameScene s, int x, int y, BlockType c)
        {
            if (x < 0 || y < 0 || x >= width || y >= height)
            {
                return;
            }

            var idx = x + (y * width);
            if (!seen[idx] && s.tileEntities[idx] is Block b && b.type == c && s.blockers[idx] is null)
            {
                seen[idx] = true;
                stack.Push(idx);
            }
        }
    }
}
