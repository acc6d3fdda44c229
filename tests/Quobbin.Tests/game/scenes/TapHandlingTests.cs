/*
 * Taps small boards and checks the outcome: when a press counts, which blocks form a group, what a
 * move scores, and when its later stages happen. GameWorld.Level turns rows of text into a level,
 * and the Board helpers turn the resulting scene back into text to compare. Play brings the level
 * to the point where taps work, while StartLevel leaves the goals popup open, which is enough for
 * the tests that call GetMatches directly. EventLog collects the scene's events as lines, and the
 * clock moves only when a test steps or advances the host.
 */
using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

/// <summary>
/// Cells are (x, y), with x the column and y the row counted from the top, and ToIndex gives y x
/// width + x. In the board texts an underscore is a vacated cell and a star marks ice.
/// </summary>
public class TapHandlingTests
{
    // (0,0)-(1,0) a pair, (0,1) a lone block, (1,1) an iced block, (3,0) a horizontal bomb alone.
    private static readonly string[] PressBoard = ["1 1 2 H", "3 2* 2 1", "2 3 1 3"];
    /// <summary>
    /// PressBoard as Board.Codes writes it, with rows joined by a bar; the two have to be changed
    /// together.
    /// </summary>
    private const string Unchanged = "1 1 2 H|3 2* 2 1|2 3 1 3";

    /// <summary>
    /// Situation, tap target (null: off the board), back key in the same frame; then the board right
    /// after the press, the limit 0.5 s later, whether the idle timers were zeroed, booster mode and
    /// stock afterwards, the sounds, and whether the leave-level popup was asked for.
    /// </summary>
    public static TheoryData<string, (int X, int Y)?, bool, string, int, bool, bool, int, string, bool> Presses => new()
    {
        { "goals popup open", (0, 0), true, Unchanged, 0, false, false, 2, "", false },
        { "finished", (0, 0), true, Unchanged, 10, false, false, 2, "", false },
        { "bonus running", (0, 0), false, Unchanged, 10, false, false, 2, "", false },
        { "popup open", (0, 0), false, Unchanged, 10, false, false, 2, "", false },
        { "limit 0", (0, 0), false, Unchanged, 0, false, false, 2, "", false },
        { "play", null, false, Unchanged, 10, true, false, 2, "", false },
        { "play", (1, 1), false, Unchanged, 10, true, false, 2, "", false },
        { "play", (3, 0), false, "_ _ _ _|3 2* 2 1|2 3 1 3", 9, true, false, 2, "Bomb", false },
        { "play", (0, 0), true, "_ _ 2 H|3 2* 2 1|2 3 1 3", 9, true, false, 2, "CubePress CubePress", true },
        { "play", (0, 1), false, Unchanged, 8, true, false, 2, "CubePressError", false },
        { "booster mode", (1, 1), false, Unchanged, 10, false, true, 2, "", false },
        { "booster mode", (0, 1), false, "1 1 2 H|H 2* 2 1|2 3 1 3", 10, false, false, 1, "", false },
        { "booster mode", null, false, Unchanged, 10, false, false, 2, "", false },
    };

    /// <summary>
    /// The limit starts at 10. The pair and the bomb cost one move each, leaving 9, and the lone
    /// block costs the penalty of 2, leaving 8. In booster mode the iced cell is refused and the
    /// mode stays on, a plain block becomes the booster for one piece of stock and no move, and a
    /// tap off the board ends the mode with the stock kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_acts_on_the_board_only_in_play(string situation, (int X, int Y)? target, bool backKey, string boardAfter,
        int limitAfter, bool timersZeroed, bool boosterModeAfter, int stockAfter, string sounds, bool exitRequested)
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, PressBoard, limit: 10, penalty: 2));
        world.Store.SetInt(PrefKeys.NumBoosters(BoosterType.HorizontalBomb), 2);
        // StartLevel stops with the goals popup still open, when the limit is still 0.
        var scene = situation == "goals popup open" ? world.StartLevel(1) : world.Play(1);
        world.RegisterSounds(Board.Sounds);
        // Its booster type is left at the default, which has to be the horizontal bomb for the
        // placed piece and the stock in the table to match.
        var button = new GameObject("Button").AddComponent<BuyBoosterButton>();
        switch (situation)
        {
            case "finished": scene.gameFinished = true; break;
            case "bonus running": scene.currentlyAwardingBoosters = true; break;
            // A bare object on the stack is enough to count as an open popup.
            case "popup open": scene.currentPopups.Push(new GameObject("SomePopup")); break;
            case "limit 0": scene.currentLimit = 0; break;
            case "booster mode":
                scene.boosterMode = true;
                scene.currentBoosterButton = button;
                break;
        }

        // Both timers stand just short of their delays, 5 s for the hint and 1.5 s for the
        // dead-board check, so a press that leaves them alone is told apart from one that zeroes
        // them.
        scene.accTime = 4.9f;
        scene.accTimeMoves = 1.4f;
        // With no target the tap goes to a world point above the board.
        var screen = Camera.main!.WorldToScreenPoint(new Vector3(target is { } t ? scene.tilePositions[scene.ToIndex(t.X, t.Y)] : new Vector2(0f, 9f), 0f));
        if (backKey)
        {
            // Pressed before the tap and released after it, so that both inputs fall in the same
            // frame.
            world.Host.Engine.Input.PressKey(KeyCode.Escape);
        }

        world.Host.TapScreen(new Vector2(screen.X, screen.Y));
        world.Host.Engine.Input.ReleaseKey(KeyCode.Escape);

        // Read before time advances, because the vacated cells are filled again shortly
        // afterwards.
        Assert.Equal(boardAfter, Board.Codes(scene));
        Assert.Equal(timersZeroed, scene.accTime < 1f);
        world.Host.Advance(0.5f);
        Assert.Equal(limitAfter, scene.currentLimit);
        Assert.Equal(boosterModeAfter, scene.boosterMode);
        Assert.Equal(stockAfter, world.Store.GetInt(PrefKeys.NumBoosters(BoosterType.HorizontalBomb)));
        Assert.Equal(sounds, string.Join(" ", world.SoundsPlayed));
        // The popup pushed for the popup open case has no Popup component, hence the null check.
        Assert.Equal(exitRequested, scene.currentPopups.Any(p => p.GetComponent<Popup>()?.popupPath == GameScene.EXIT_GAME_POPUP));
    }

    [Fact]
    public void A_lone_block_shakes_and_a_booster_placed_from_stock_does_not_fire()
    {
        var world = new GameWorld();
        // With a penalty of 0, a tap on a lone block leaves the limit at 10.
        world.AddLevel(1, GameWorld.Level(1, PressBoard, limit: 10, penalty: 0));
        world.Store.SetInt(PrefKeys.NumBoosters(BoosterType.Dynamite), 3);
        var scene = world.Play(1);
        using var events = new EventLog();

        var lone = scene.tileEntities[scene.ToIndex(0, 1)]!;
        world.Tap(scene, 0, 1);
        Assert.Equal("NoMatches", lone.GetComponent<Animator>()!.LastTrigger);
        // The number is the cell index: row 1 x 4 columns + column 0 = 4.
        Assert.Equal(["lone 4"], events.Lines);
        Assert.Equal(10, scene.currentLimit);

        var button = new GameObject("Button").AddComponent<BuyBoosterButton>();
        button.boosterType = BoosterType.Dynamite;
        scene.boosterMode = true;
        scene.currentBoosterButton = button;
        world.Tap(scene, 0, 1);
        world.Host.Advance(1f);

        // The booster replaces the block: the old object is switched off and the stock drops from
        // 3 to 2. The log still holds just the lone tap, so placing was neither a move nor a shot.
        Assert.IsType<Dynamite>(scene.tileEntities[scene.ToIndex(0, 1)]);
        Assert.False(lone.gameObject.activeSelf);
        Assert.Equal(2, world.Store.GetInt(PrefKeys.NumBoosters(BoosterType.Dynamite)));
        Assert.Equal(["lone 4"], events.Lines);
        Assert.Equal(10, scene.currentLimit);
    }

    private static readonly string[] Square = ["1 1 2", "1 1 2", "2 1 3"];
    private static readonly string[] Tee = ["2 1 2", "1 1 1", "2 3 2"];

    /// <summary>Board, tapped cell; the group in the order found.</summary>
    public static TheoryData<string[], int, int, string> Groups => new()
    {
        { Square, 0, 0, "0,0 0,1 1,1 1,0 1,2" },
        { Square, 1, 2, "1,2 1,1 1,0 0,0 0,1" },
        { Square, 1, 1, "1,1 1,0 0,0 0,1 1,2" },
        { Square, 2, 0, "2,0 2,1" },
        { Square, 2, 2, "" },
        { Tee, 1, 1, "1,1 1,0 0,1 2,1" },
        { Tee, 0, 1, "0,1 1,1 1,0 2,1" },
    };

    /// <summary>
    /// Traced on Square from 0,0: above is nothing, below is 0,1; from there right is 1,1, whose
    /// upper neighbour 1,0 comes before its lower one 1,2. A piece without an equal neighbour, such
    /// as 2,2, gives an empty list, not a list of itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Groups))]
    public void A_group_is_found_depth_first_above_below_left_right_from_the_tapped_piece(string[] rows, int x, int y, string expected)
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, rows));
        var scene = world.StartLevel(1);

        var matched = new List<TileEntity>();
        scene.GetMatches(scene.tileEntities[scene.ToIndex(x, y)]!, matched);

        Assert.Equal(expected, Board.Cells(scene, matched));
    }

    /// <summary>
    /// Starts from the last corner, index 11 x 12 + 11 = 143. Equal total and distinct counts show
    /// that no cell is added twice, and the tapped piece comes first.
    /// </summary>
    [Fact]
    public void A_board_of_one_colour_twelve_by_twelve_is_one_group_of_every_cell()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, Enumerable.Repeat(string.Join(' ', Enumerable.Repeat("4", 12)), 12).ToArray()));
        var scene = world.StartLevel(1);

        var matched = new List<TileEntity>();
        scene.GetMatches(scene.tileEntities[scene.ToIndex(11, 11)]!, matched);

        Assert.Equal(144, matched.Distinct().Count());
        Assert.Equal(144, matched.Count);
        Assert.Same(scene.tileEntities[143], matched[0]);
    }

    /// <summary>
    /// Distinct scores for block, ball, stone and ice, so that a part missing from the sum can be
    /// recognised.
    /// </summary>
    private const string ScoredConfiguration = """
        {"maxLives": 5, "timeToNextLife": 600, "livesRefillCost": 100, "initialCoins": 500,
         "numExtraMoves": 5, "extraMovesCost": 90, "numExtraTime": 15, "extraTimeCost": 90,
         "defaultTileScore": 1, "tileScoreOverrides": [
           {"$type": "Quobbin.Game.Common.BlockScore", "type": "Block1", "score": 10},
           {"$type": "Quobbin.Game.Common.BlockScore", "type": "Ball", "score": 7},
           {"$type": "Quobbin.Game.Common.BlockScore", "type": "Stone", "score": 13},
           {"$type": "Quobbin.Game.Common.BlockerScore", "type": "Ice", "score": 5}]}
        """;

    /// <summary>
    /// The tapped row holds three equal blocks, the middle one iced, with the stone above its right
    /// end and the ball below its middle: 3 x 10 + 5 + 7 + 13 = 55. The other neighbours are of
    /// other colours and stay.
    /// </summary>
    [Fact]
    public void One_move_adds_the_group_its_ice_and_the_balls_and_stones_beside_it_as_one_score_over_the_tapped_piece()
    {
        var world = new GameWorld(configuration: ScoredConfiguration);
        world.AddLevel(1, GameWorld.Level(1, ["2 3 S", "1 1* 1", "3 B 2"]));
        var scene = world.Play(1);
        world.RegisterSounds(Board.Sounds);
        using var events = new EventLog();

        world.Tap(scene, 0, 1);

        Assert.Equal("2 3 _|_ _ _|3 _ 2", Board.Codes(scene));
        Assert.Equal(["+55"], Board.ScoreTexts(scene));
        Assert.Equal(55, scene.gameState.score);
        Assert.Equal("55", scene.gameUi!.scoreText!.text);
        Assert.Equal(19, scene.currentLimit);
        Assert.Equal("19", scene.gameUi.limitText!.text);
        // Cell index 1 x 3 + 0 = 3, five pieces gone (three blocks, ball and stone), the score of
        // the move, the total, and the limit left.
        Assert.Equal(["move 3 5 55 55 19"], events.Lines);
        Assert.Equal("CubePress IceBreak Ball CubePress Stone CubePress", string.Join(" ", world.SoundsPlayed));
        Assert.Equal(3, scene.gameState.collectedBlocks[BlockType.Block1]);
        Assert.Equal(1, scene.gameState.collectedBlocks[BlockType.Ball]);
        Assert.Equal(1, scene.gameState.collectedBlocks[BlockType.Stone]);
        Assert.Equal(1, scene.gameState.collectedBlockers[BlockerType.Ice]);

        // The text starts over the tapped piece and rises from there.
        var text = Board.HandedOut(scene.scoreTextPool).Single().rectTransform.CanvasRect.center;
        var piece = Camera.main!.WorldToScreenPoint(new Vector3(scene.tilePositions[scene.ToIndex(0, 1)], 0f));
        var expected = world.Host.Engine.Screen.ScreenToCanvas(new Vector2(piece.X, piece.Y));
        // An integer third argument means decimals here: the two must agree to one decimal place.
        Assert.Equal(expected.X, text.X, 1);
        // Canvas y grows downwards, so a rising text has the smaller y; it may have climbed up to
        // RISE by now, with one unit of slack.
        Assert.InRange(expected.Y - text.Y, -1f, ScoreText.RISE);
    }

    /// <summary>
    /// The tap clears the two blocks under the collectable, which falls to the bottom row at 0.1 s
    /// and is collected at 0.6 s. The cell it leaves is refilled at 0.7 s, and the win follows half
    /// a second later, at 1.2 s.
    /// </summary>
    [Fact]
    public void A_move_destroys_at_once_falls_after_a_tenth_collects_half_a_second_later_and_then_decides_the_level()
    {
        var world = new GameWorld();
        const string goal = "{\"$type\": \"Quobbin.Game.Common.CollectBlockGoal\", \"blockType\": \"Collectable\", \"amount\": 1}";
        world.AddLevel(1, GameWorld.Level(1, ["C 2", "1 3", "1 2"], goals: goal));
        var scene = world.Play(1);
        using var events = new EventLog();

        var screen = Camera.main!.WorldToScreenPoint(new Vector3(scene.tilePositions[scene.ToIndex(0, 2)], 0f));
        world.Host.Engine.Input.PressPointer(new Vector2(screen.X, screen.Y));
        world.Host.Step();
        world.Host.Engine.Input.ReleasePointer(new Vector2(screen.X, screen.Y));
        // The press acts during the step above, so this is the moment the later times are measured
        // from.
        var tap = world.Host.GameTime;
        Assert.Equal(2, Board.Vacant(scene));

        var refills = new List<double>();
        // True because the tap has just left two cells vacant; the first frame without a vacancy
        // therefore counts as a refill.
        var wasVacant = true;
        while (!events.Lines.Any(l => l.StartsWith("won", StringComparison.Ordinal)))
        {
            world.Host.Step();
            var vacant = Board.Vacant(scene) > 0;
            if (wasVacant && !vacant)
            {
                refills.Add(world.Host.GameTime - tap);
            }

            wasVacant = vacant;
            // Also ends the loop if the win never comes.
            Assert.True(world.Host.GameTime - tap < 3, "the level is decided within three seconds");
        }

        // One frame of tolerance, since the state is sampled once per step.
        const double frame = 1.0 / 60;
        Assert.Equal(2, refills.Count);
        Assert.Equal(0.1, refills[0], frame);
        Assert.Equal(0.6, events.TimeOf("collect") - tap, frame);
        Assert.Equal(0.7, refills[1], frame);
        Assert.Equal(1.2, events.TimeOf("won") - tap, frame);
        // Settled lines are left out, as only the order of the other events is fixed here. The
        // collectable is logged at index 2 x 2 + 0 = 4, the bottom cell it fell to.
        Assert.Equal(["move 4 2 20 20 19", "collect 4 1", "won 1 120 19", "end sequence"], events.Lines.Where(l => l != "settled"));
        Assert.True(scene.gameFinished);
    }
}
