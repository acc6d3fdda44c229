/*
 * Checks how a level definition becomes a board: cell positions, draw order, scaling on tall
 * screens, random colours, holes and ice, and also the reuse of pieces on restart and the goals
 * popup that precedes play. Most checks read the scene right after world.StartLevel, when the
 * pieces exist but play has not begun. Cells are numbered row by row, so index y * width + x links
 * tileEntities, tilePositions and blockers.
 */
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

public class BoardLayoutTests
{
    [Fact]
    public void Cells_are_laid_out_row_by_row_from_the_top_left_centred_on_the_anchor_with_top_rows_drawn_highest()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 2 3", "2 3 1"]));
        var scene = world.StartLevel(1);

        Assert.Equal(6, scene.tileEntities.Count);
        Assert.Equal(6, scene.tilePositions.Count);
        Assert.Equal([BlockType.Block1, BlockType.Block2, BlockType.Block3, BlockType.Block2, BlockType.Block3, BlockType.Block1],
            scene.tileEntities.Select(t => ((Block)t!).type));

        var first = scene.tilePositions[0];
        var last = scene.tilePositions[5];
        Assert.True(first.X < last.X && first.Y > last.Y, "cell (0, 0) is top left, the last cell bottom right");
        // With the positions averaging to the anchor, the board is centred whatever its spacing; x
        // is centred on 0 and y on levelLocation.
        Assert.Equal(0f, scene.tilePositions.Average(p => p.X), 4);
        Assert.Equal(scene.levelLocation!.position.Y, scene.tilePositions.Average(p => p.Y), 4);
        Assert.Equal(scene.blockWidth + scene.horizontalSpacing, scene.tilePositions[1].X - first.X, 4);

        var orders = scene.tileEntities.Select(t => t!.GetComponent<SpriteRenderer>()!.sortingOrder);
        // Of the two rows the upper one gets order 2 and the lower one order 1, so upper pieces
        // are drawn over lower ones.
        Assert.Equal([2, 2, 2, 1, 1, 1], orders);
    }

    /// <summary>
    /// Pins down both conditions: the ratio of height to width must be strictly above 1.9, and
    /// eight columns stay unscaled even at 2.0. The pair 1900 and 1901 sits on either side of the
    /// limit, 1.9 against 1.901.
    /// </summary>
    public static TheoryData<int, int, int, bool> ScalingCases => new()
    {
        { 1080, 2160, 9, true },   // ratio 2.0, nine columns
        { 1080, 1920, 9, false },  // ratio 1.78
        { 1080, 2160, 8, false },  // eight columns never scale
        { 1000, 1900, 9, false },  // exactly 1.9 does not scale
        { 1000, 1901, 9, true },
    };

    [Theory]
    [MemberData(nameof(ScalingCases))]
    public void Wide_boards_on_tall_screens_are_drawn_at_085_including_boosters_ice_and_background(int w, int h, int columns, bool scaled)
    {
        var world = new GameWorld(w, h);
        // Builds iced blocks, then one bomb, then one hole: for nine columns that is seven iced
        // blocks, the bomb at index 7 and the hole at index 8. One row thus holds everything that
        // has to scale.
        var row = string.Join(' ', Enumerable.Repeat("1*", columns - 2)) + " H .";
        world.AddLevel(1, GameWorld.Level(1, [row, row]));
        var scene = world.StartLevel(1);

        var expected = scaled ? GameScene.SCALE_TILES : 1f;
        Assert.Equal(scaled, GameScene.shouldScale);
        var block = scene.tileEntities[0]!;
        var booster = scene.tileEntities[columns - 2]!;
        Assert.Equal(expected, block.transform.lossyScale.X, 4);
        Assert.Equal(expected, booster.transform.lossyScale.X, 4);
        // The booster's own scale stays 1 while its lossyScale is the expected one, so the
        // shrinking has to come from a parent; scaling the piece as well would apply it twice.
        Assert.Equal(1f, booster.transform.localScale.X, 4);
        Assert.Equal(expected, scene.blockers[0]!.transform.lossyScale.X, 4);
        var background = GameObject.Find(GameScene.BACKGROUND_TILES)!;
        Assert.Equal(expected, background.transform.GetChild(0).lossyScale.X, 4);
    }

    [Fact]
    public void Random_cells_take_only_the_levels_colours_and_holes_get_a_piece_but_no_background()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["R R R R", "R . R R", "R R R ."], colours: "\"ColorBlock2\", \"ColorBlock5\""));
        var scene = world.StartLevel(1);

        var types = scene.tileEntities.Select(t => ((Block)t!).type).ToList();
        // Holes are left out, as their type is Empty. The colours are random, so only membership
        // in the level's two colours can be asserted, not a particular board.
        Assert.All(types.Where(t => t != BlockType.Empty), t => Assert.Contains(t, new[] { BlockType.Block2, BlockType.Block5 }));
        // Index 5 is cell (1, 1), since 1 * 4 + 1 = 5.
        Assert.Equal(BlockType.Empty, types[5]);
        Assert.Equal(2, types.Count(t => t == BlockType.Empty));
        // Twelve cells less two holes.
        Assert.Equal(10, GameObject.Find(GameScene.BACKGROUND_TILES)!.transform.childCount);
    }

    [Fact]
    public void Ice_overlays_belong_to_their_cells_and_draw_above_the_pieces()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1* 2", "3 1*"]));
        var scene = world.StartLevel(1);

        Assert.Equal([true, false, false, true], scene.blockers.Select(b => b is not null));
        // Index 3 is (1, 1) on this board of width 2. Its order of 10 lies above the 2 and 1 that
        // pieces get on a board of two rows.
        var ice = scene.blockers[3]!;
        Assert.Equal(scene.tilePositions[3].X, ice.transform.position.X, 4);
        Assert.Equal(10, ice.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(BlockerType.Ice, ice.GetComponent<Blocker>()!.type);
    }

    [Fact]
    public void Restarting_a_level_takes_every_piece_back_and_makes_no_new_copies()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["R R R R R", "R R* R R R", "R R R H R", "R B S C R"]));
        var scene = world.StartLevel(1);
        var pools = new List<ObjectPool>();
        scene.gamePools!.GetAllPools(pools);
        // Taken before the restart: the total may not grow, which requires the old pieces to be
        // back in their pools before the new board draws from them.
        var created = pools.Sum(p => p.createdCount);
        // Copied, because the reset refills the scene's own list.
        var firstBoard = scene.tileEntities.ToList();

        world.Host.Step(200);
        scene.ResetLevelData();

        Assert.Equal(created, pools.Sum(p => p.createdCount));
        Assert.Equal(20, scene.tileEntities.Count);
        // A pool's children are its copies and instances holds the waiting ones, so the difference
        // is what is in use.
        var handedOut = pools.Sum(p => p.transform.childCount - p.instances.Count);
        Assert.Equal(20 + 1, handedOut); // twenty pieces and one ice overlay
        // At least one object of the old board must serve again in the new one.
        Assert.Contains(firstBoard, t => scene.tileEntities.Contains(t));
    }

    [Fact]
    public void The_goals_popup_shows_the_goals_then_closes_after_two_point_four_seconds_and_starts_play()
    {
        var world = new GameWorld();
        var goals = """
            {"$type": "Quobbin.Game.Common.CollectBlockGoal", "blockType": "Block2", "amount": 12},
            {"$type": "Quobbin.Game.Common.CollectBlockerGoal", "blockerType": "Ice", "amount": 2},
            {"$type": "Quobbin.Game.Common.ReachScoreGoal", "score": 900}
            """;
        world.AddLevel(1, GameWorld.Level(1, ["1 2 3", "2 3 1"], goals: goals, limit: 17));
        var scene = world.StartLevel(1);
        world.Host.Step();

        var popup = scene.currentPopups.Peek().GetComponent<LevelGoalsPopup>()!;
        // The two collect goals get an entry in the group, while the score goal has its own text;
        // the same split holds for the in-game goal display checked at the end.
        Assert.Equal(2, popup.goalGroup!.childCount);
        Assert.Equal("900", popup.scoreGoalAmountText!.text);
        Assert.False(scene.gameStarted);
        // The limit stays blank until the popup has gone and play starts.
        Assert.Equal("", scene.gameUi!.limitText!.text);

        // Brackets the closing time of 2.4 seconds: the popup is still open after 2.3 and gone
        // after a further 0.2.
        world.Host.Advance(2.3f);
        Assert.True(scene.HasPopup());
        world.Host.Advance(0.2f);
        Assert.False(scene.HasPopup());
        Assert.True(scene.gameStarted);
        Assert.Equal("17", scene.gameUi.limitText.text);
        Assert.Equal("Moves", scene.gameUi.limitTitleText!.text);
        Assert.Equal(2, scene.gameUi.goalUi!.group!.childCount);
    }

    /// <summary>
    /// Minutes and seconds are padded to two digits: 65 is 1 * 60 + 5, shown as "01:05", and 3599
    /// is the last value before a full hour.
    /// </summary>
    [Theory]
    [InlineData(LimitType.Moves, 7, "7")]
    [InlineData(LimitType.Time, 65, "01:05")]
    [InlineData(LimitType.Time, 0, "00:00")]
    [InlineData(LimitType.Time, 3599, "59:59")]
    public void The_limit_shows_moves_in_decimal_and_time_as_minutes_and_seconds(LimitType type, int limit, string text)
        => Assert.Equal(text, GameScene.FormatLimit(type, limit));
}
