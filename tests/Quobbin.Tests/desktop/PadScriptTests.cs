using System.Diagnostics;
using Quobbin.Core;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Instruments;
using Quobbin.Platform;
using Quobbin.Tests.Shared;
using Xunit;

namespace Quobbin.Tests.Desktop;

/// <summary>
/// Plays from the home screen into level 1 and wins it with nothing but gamepad buttons: a pilot
/// that sees the screen as a player does (the focus ring, the board's cursor) writes the script,
/// and the real app replays it from its first frame.
/// </summary>
public sealed class PadScriptTests : IDisposable
{
    private const int Seed = 5;
    private readonly string work = Directory.CreateTempSubdirectory("quobbin-pad-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void A_script_of_pad_lines_alone_goes_from_the_home_screen_through_the_map_and_wins_level_1()
    {
        var resources = Path.Combine(DesktopAppLocation.Directory(), "resources");
        var (lines, wonAt, end) = PadPilot.Record(resources, Path.Combine(work, "recorded"), Seed);
        Assert.True(wonAt is not null, $"the pilot did not win level 1; at the end {end}, after:\n" + string.Join(" | ", lines.Take(30)));
        Assert.All(lines, line => Assert.Matches(@"^\d+ pad (South|East|Up|Down|Left|Right)$", line));

        var taps = Path.Combine(work, "pad.taps");
        File.WriteAllLines(taps, lines);
        var trace = Path.Combine(work, "trace.jsonl");
        var start = new ProcessStartInfo(DesktopAppLocation.Command()[0]);
        foreach (var a in DesktopAppLocation.Command()[1..].Concat(["--headless", "--fixed-step", "--backend", "off", "--seed", $"{Seed}",
            "--data-dir", Path.Combine(work, "replayed"), "--taps", taps, "--trace", trace, "--quit-after", $"{wonAt + 3:0.##}"]))
        {
            start.ArgumentList.Add(a);
        }

        var (exit, _, stderr) = WindowSmokeTests.RunProcess(start, TimeSpan.FromMinutes(2));

        Assert.True(exit == 0, stderr);
        var events = File.ReadAllLines(trace);
        Assert.Contains(events, e => e.Contains("\"event\":\"sceneLoaded\",\"scene\":\"HomeScene\"", StringComparison.Ordinal));
        var level1 = Array.FindIndex(events, e => e.Contains("\"event\":\"levelStart\",\"level\":1,", StringComparison.Ordinal));
        Assert.True(level1 >= 0, "level 1 never started");
        Assert.Contains(events[level1..], e => e.Contains("\"event\":\"won\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Presses pad buttons only, each as the key it stands for, and writes them down as script lines:
    /// East takes the home screen's gift, the D-pad walks the focus ring to the button to press (play,
    /// the level on the map, the start popup's play) and South presses it; on the board the D-pad walks
    /// the cursor to the bot's chosen cell and South taps it.
    /// </summary>
    private sealed class PadPilot : IInputDriver
    {
        private const int FramesBetweenPresses = 12;
        private const int MaxFrames = 60 * 240;

        private readonly Autoplay chooser = new(Seed);
        private readonly List<string> lines = [];
        private int quietUntil;
        private PadButton? lastMove;
        private int? chosenCell;
        private Behaviour? focusBeforeMove;

        public double? WonAt { get; private set; }

        public static (List<string> Lines, double? WonAt, string End) Record(string resources, string dataDir, int seed)
        {
            var engine = new Engine(new EngineOptions
            {
                WindowWidth = 540,
                WindowHeight = 960,
                Seed = seed,
                DataPath = dataDir,
                TextResources = new DirectoryTextResources(resources),
                Log = new RecordingLogSink(),
            });
            GameApp.Install(engine, new GameLaunch { DataDir = dataDir, ResourcesDir = resources, Seed = seed, Backend = null });
            var pilot = new PadPilot();
            void OnWon(int level, int score, int limit) => pilot.WonAt = level == 1 ? engine.GameTime : pilot.WonAt;
            GameApp.Of(engine).Events.LevelWon += OnWon;
            try
            {
                while (engine.FrameCount < MaxFrames && pilot.WonAt is null)
                {
                    pilot.Apply(engine);
                    engine.BeginFrame(1f / 60f);
                    engine.Update();
                    engine.EndFrame();
                }
            }
            finally
            {
                GameApp.Of(engine).Events.LevelWon -= OnWon;
                (engine.Prefs as IDisposable)?.Dispose();
            }

            return (pilot.lines, pilot.WonAt, Describe(engine));

        }

        /// <summary>What the pilot sees, for a failure's message.</summary>
        private static string Describe(Engine engine)
        {
            var scene = GameObject.Find(Templates.SceneTemplates.GAME_SCENE)?.GetComponent<BaseScene>()
                ?? GameObject.Find(Templates.SceneTemplates.LEVEL_SCENE)?.GetComponent<BaseScene>()
                ?? GameObject.Find(Templates.SceneTemplates.HOME_SCENE)?.GetComponent<BaseScene>();
            var popups = scene is null ? "" : string.Join(", ", scene.currentPopups.Select(p => p.name));
            var focus = GameObject.Find(Templates.KeyboardTemplates.FOCUS_CANVAS)?.GetComponent<PopupFocus>()?.Focused?.name;
            var map = scene as LevelScene;
            return $"frame {engine.FrameCount}: {scene?.GetType().Name ?? "no scene"}, popups [{popups}], focus {focus ?? "none"}"
                + (map is null ? "" : $", map button {map.currentButton?.name ?? "none"}, avatar floating {map.avatar?.floating}");
        }

        /// <summary>The pilot looks at the screen every frame.</summary>
        public double SecondsUntilDue(Engine engine) => 0;

        public void Apply(Engine engine)
        {
            var game = GameObject.Find(Templates.SceneTemplates.GAME_SCENE)?.GetComponent<GameScene>();
            if (engine.FrameCount < quietUntil || NextButton(engine, game) is not { } button)
            {
                return;
            }

            lines.Add($"{engine.FrameCount + 1} pad {button}");
            engine.Input.PressKey(PadButtons.Key(button));
            quietUntil = engine.FrameCount + FramesBetweenPresses;
        }

        private PadButton? NextButton(Engine engine, GameScene? game)
        {
            if (game is not null && GameObject.Find("StartGamePopup(Clone)") is null)
            {
                if (game.currentPopups.Count > 0 || !game.gameStarted || !game.IsBoardSettled)
                {
                    chosenCell = null;
                    return null;
                }

                return OnBoard(game);
            }

            var home = GameObject.Find(Templates.SceneTemplates.HOME_SCENE)?.GetComponent<HomeScene>();
            if (home is { currentPopups.Count: > 0 })
            {
                return PadButton.East;
            }

            var target = GameObject.Find("StartGamePopup(Clone)")?.GetComponent<StartGamePopup>()?.playButton?.gameObject
                ?? (home is not null ? GameObject.Find(HomeScene.PLAY_BUTTON) : null)
                ?? MapTarget();
            return target is null ? null : Towards(target);
        }

        private static GameObject? MapTarget()
        {
            var map = GameObject.Find(Templates.SceneTemplates.LEVEL_SCENE)?.GetComponent<LevelScene>();
            // The avatar bobs once it has walked to the level to play.
            return map is { currentPopups.Count: 0 } && map.avatar is not { floating: false } ? map.currentButton?.gameObject : null;
        }

        /// <summary>The D-pad step that brings the focus ring nearer <paramref name="target"/>, or South on it.</summary>
        private PadButton Towards(GameObject target)
        {
            var focus = GameObject.Find(Templates.KeyboardTemplates.FOCUS_CANVAS)!.GetComponent<PopupFocus>()!;
            if (focus.Focused is not { } focused)
            {
                return PadButton.South; // the first press shows where the ring starts
            }

            if (IsWithin(focused.transform, target.transform))
            {
                lastMove = null;
                return PadButton.South;
            }

            var d = target.rectTransform.CanvasRect.center - focused.gameObject.rectTransform.CanvasRect.center;
            var across = MathF.Abs(d.X) >= MathF.Abs(d.Y);

            // A step that left the ring where it was goes along the other axis next.
            if (lastMove is not null && focused == focusBeforeMove)
            {
                across = lastMove is PadButton.Up or PadButton.Down;
            }

            focusBeforeMove = focused;
            lastMove = across ? (d.X > 0 ? PadButton.Right : PadButton.Left) : (d.Y > 0 ? PadButton.Down : PadButton.Up);
            return lastMove.Value;
        }

        /// <summary>Whether <paramref name="part"/> is <paramref name="whole"/> or lies inside it (a level's button inside its marker).</summary>
        private static bool IsWithin(Transform? part, Transform whole)
        {
            for (; part is not null; part = part.parent)
            {
                if (part == whole)
                {
                    return true;
                }
            }

            return false;
        }

        private PadButton OnBoard(GameScene game)
        {
            if (!game.cursorShown)
            {
                return PadButton.South; // shows the cursor
            }

            // One choice a settled board: the bot's ties are broken at random.
            chosenCell ??= chooser.ChooseCell(game);
            if (chosenCell is not { } cell)
            {
                return PadButton.South;
            }

            var width = game.level.width;
            var (dx, dy) = ((cell % width) - (game.cursorCell % width), (cell / width) - (game.cursorCell / width));
            return dx > 0 ? PadButton.Right : dx < 0 ? PadButton.Left : dy > 0 ? PadButton.Down : dy < 0 ? PadButton.Up : PadButton.South;
        }
    }
}
