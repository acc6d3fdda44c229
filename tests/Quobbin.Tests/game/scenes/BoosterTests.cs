/*
 * Checks what boosters destroy, show, cost and score, by building small boards from text rows and
 * comparing the outcome with text. One group of tests calls Resolve directly and reads the cell
 * pattern, or follows it with ShowFx and reads where the line effects were placed. Another drives
 * the scene through CreateBooster, DestroyBooster or a tap, then reads the board, the move limit
 * and the recorded events. Cells are written "x,y" from the top left, and the scene's flat index
 * runs row by row. Each test builds its own GameWorld, and what it records must be set up before
 * the booster fires.
 */
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

public class BoosterTests
{
    /// <summary>The board, the booster's cell, its pattern in the order built (which is the order chains follow).</summary>
    public static TheoryData<string, string[], int, int, string> Patterns => new()
    {
        { "horizontal bomb alone", ["1 2 3", "1 H 2", "3 1 2"], 1, 1, "0,1 1,1 2,1" },
        { "vertical bomb alone", ["1 2 3", "1 V 2", "3 1 2"], 1, 1, "1,0 1,1 1,2" },
        { "dynamite in a corner skips the hole and the collectable", ["D . 2", "C 1 2", "3 1 2"], 0, 0, "0,0 1,1" },
        { "colour bomb alone takes the drawn colour, then itself", ["2 1 2", "X 2 3", "1 2 2"], 0, 1, "0,0 2,0 1,1 1,2 2,2 0,1" },
        { "two colour bombs take every colour block, then both", ["2 1 3", "X X 2", ". C 1"], 0, 1, "0,0 1,0 2,0 2,1 2,2 0,1 1,1" },
        { "two horizontal bombs in the top row: rows 0 and 1", ["H H 1", "2 3 1", "3 1 2"], 0, 0, "0,0 1,0 2,0 0,1 1,1 2,1" },
        { "two vertical bombs at the right edge: columns 2 and 1", ["1 2 V", "3 1 V", "2 3 1"], 2, 0, "2,0 2,1 2,2 1,0 1,1 1,2" },
        { "a horizontal bomb over a vertical one: a cross", ["1 H 2", "3 V 1", "2 1 3"], 1, 0, "0,0 1,0 2,0 1,1 1,2" },
        { "a bomb of each direction beside it: the cross wins", ["1 2 3 1", "2 H H 3", "3 V 1 2", "1 2 3 1"], 1, 1, "0,1 1,1 2,1 3,1 1,0 1,2 1,3" },
        { "a bomb beside dynamite is no combo", ["1 2 3", "H D 1", "2 3 1"], 0, 1, "0,1 1,1 2,1" },
        { "dynamite beside a bomb is no combo", ["1 2 3", "H D 1", "2 3 1"], 1, 1, "0,0 1,0 2,0 0,1 1,1 2,1 0,2 1,2 2,2" },
        {
            "two dynamites: the 3 x 3 square, then the ring to 5 x 5",
            ["1 2 3 1 2", "2 3 1 2 3", "3 1 D D 1", "1 2 3 1 2", "2 3 1 2 3"], 2, 2,
            "1,1 2,1 3,1 1,2 2,2 3,2 1,3 2,3 3,3 0,0 1,0 2,0 3,0 4,0 0,1 4,1 0,2 4,2 0,3 4,3 0,4 1,4 2,4 3,4 4,4"
        },
    };

    /// <summary>
    /// Order matters here as well as membership: Resolve's result is compared as one string, so the
    /// right cells in another order fail. In the vertical pair at the right edge, column 2 is
    /// listed before column 1 because the resolved bomb stands in column 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Patterns))]
    public void Each_booster_and_combo_resolves_to_its_pattern(string name, string[] rows, int x, int y, string expected)
    {
        // The name only labels the case in the test results; the discard marks it as deliberately
        // unused.
        _ = name;
        var world = new GameWorld();
        // With one colour allowed, the lone colour bomb can only draw colour 2. Its case therefore
        // expects the five 2s and then the bomb, and leaves the 1 and the 3s alone.
        world.AddLevel(1, GameWorld.Level(1, rows, colours: "\"ColorBlock2\""));
        var scene = world.StartLevel(1);

        var booster = (Booster)scene.tileEntities[scene.ToIndex(x, y)]!;
        var pattern = booster.Resolve(scene, scene.ToIndex(x, y));

        Assert.Equal(expected, Board.Cells(scene, pattern));
    }

    /// <summary>The board, the bomb's cell, its line effects: "row y" across the board's centre, "column x" through its middle.</summary>
    public static TheoryData<string[], int, int, string> LineEffects => new()
    {
        { ["1 2 3", "1 H 2", "3 1 2"], 1, 1, "row 1" },
        { ["H H 1", "2 3 1", "3 1 2"], 0, 0, "row 0, row 1" },
        { ["1 2 V", "3 1 V", "2 3 1"], 2, 0, "column 1, column 2" },
        { ["1 H 2", "3 V 1", "2 1 3"], 1, 0, "column 1, row 0" },
    };

    /// <summary>
    /// The pair of horizontal bombs in row 0 would also sweep the row above the board; only rows 0
    /// and 1 may get an effect.
    /// </summary>
    [Theory]
    [MemberData(nameof(LineEffects))]
    public void Line_effects_sweep_the_rows_and_columns_of_the_pattern_and_skip_lines_off_the_board(string[] rows, int x, int y, string expected)
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, rows));
        var scene = world.StartLevel(1);
        world.RegisterSounds(Board.Sounds);
        var pools = scene.gamePools!;

        var bomb = (Bomb)scene.tileEntities[scene.ToIndex(x, y)]!;
        // The returned pattern is dropped because ShowFx takes none; Resolve runs first, as the
        // step that comes before the effects.
        bomb.Resolve(scene, scene.ToIndex(x, y));
        bomb.ShowFx(pools, scene, scene.ToIndex(x, y));

        var centre = scene.levelLocation!.position;
        var lines = new List<string>();
        foreach (var effect in Board.HandedOut(pools.horizontalBombParticlesPool))
        {
            Assert.Equal(centre.X, effect.transform.position.X, 4);
            // The sweep must span the full width, counted as one block plus one gap per column,
            // whatever column the bomb stands in.
            Assert.Equal((scene.blockWidth + scene.horizontalSpacing) * scene.level.width, effect.GetComponent<Quobbin.Platform.Effects.ParticleSystem>()!.emitLength, 4);
            // FindIndex stops at the leftmost cell of the matching row, and integer division by
            // the width turns that index into the row: on a board three wide, index 3 gives row 1.
            lines.Add("row " + scene.tilePositions.FindIndex(p => MathF.Abs(p.Y - effect.transform.position.Y) < 1e-4f) / scene.level.width);
        }

        foreach (var effect in Board.HandedOut(pools.verticalBombParticlesPool))
        {
            Assert.Equal(centre.Y, effect.transform.position.Y, 4);
            // The first cell with a matching X lies in the top row, where the index already is the
            // column, so no division is needed.
            lines.Add("column " + scene.tilePositions.FindIndex(p => MathF.Abs(p.X - effect.transform.position.X) < 1e-4f));
        }

        // Sorting makes the result independent of the order in which the pools list their effects;
        // "column" sorts before "row", hence "column 1, row 0" for the cross.
        Assert.Equal(expected, string.Join(", ", lines.Order(StringComparer.Ordinal)));
        // One sound is expected per shot, even when a combo shows two lines.
        Assert.Equal(["Bomb"], world.SoundsPlayed);
    }

    /// <summary>Size of a destroyed group; the boosters it leaves, with their share in 400 groups.</summary>
    [Theory]
    [InlineData(4, "")]
    [InlineData(5, "H V")]
    [InlineData(6, "D")]
    [InlineData(7, "X")]
    [InlineData(12, "X")]
    public void A_group_earns_the_booster_with_the_highest_threshold_it_reaches_and_equal_thresholds_share_it(int size, string kinds)
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 2", "2 1"]));
        var scene = world.StartLevel(1);

        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 400; i++)
        {
            // The cell has to be vacant at the start of each round, or the booster left by the
            // previous round would still be in it.
            scene.ClearCell(0);

            scene.CreateBooster(size, 0);
            var kind = Board.Kind(scene.tileEntities[0]);
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
        }

        // A size that earns nothing leaves the cell vacant, which is counted under "_"; for size 4
        // that must be the outcome of all 400 rounds.
        var expected = kinds.Length == 0 ? ["_"] : kinds.Split(' ');
        Assert.Equal(expected.Order(), counts.Keys.Order());
        // Two kinds sharing a threshold should come to 200 each, and 160 to 240 is accepted. For
        // an even split the standard deviation is 10, so chance alone hardly ever leaves that
        // range.
        Assert.All(counts.Values, n => Assert.InRange(n, 400 / expected.Length * 0.8, 400 / expected.Length * 1.2));
    }

    [Fact]
    public void A_group_of_six_leaves_dynamite_in_the_tapped_cell_which_then_falls()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 1 1 2", "1 1 1 3", "2 3 2 3"]));
        var scene = world.Play(1);

        world.Tap(scene, 0, 0);
        var dynamite = Assert.IsType<Dynamite>(scene.tileEntities[0]);
        // Six blocks went and one cell took the dynamite, so five are vacant. This must be read
        // before Settle, which lets pieces fall into the gaps.
        Assert.Equal(5, Board.Vacant(scene));
        world.Settle(scene);

        // The cell below the tapped one belonged to the group too, so the dynamite drops one row
        // and rests on the 2 in the bottom row.
        Assert.Same(dynamite, scene.tileEntities[scene.ToIndex(0, 1)]);
        Assert.Equal(scene.tilePositions[scene.ToIndex(0, 1)].Y, dynamite.transform.position.Y, 4);
    }

    /// <summary>During the end-of-level bonus a booster in a pattern is destroyed without firing.</summary>
    [Theory]
    [InlineData(false, "1 2 3 _|_ _ _ _|2 3 _ _|3 1 _ _", "HorizontalBomb 4, VerticalBomb 7, Dynamite 11", 9, 19, "Bomb Bomb Dynamite")]
    [InlineData(true, "1 2 3 1|_ _ _ _|2 3 1 D|3 1 2 3", "HorizontalBomb 4", 4, 20, "Bomb")]
    public void A_chain_fires_every_booster_it_reaches_once_depth_first_for_one_move_and_one_score(
        bool awarding, string boardAfter, string fired, int pieces, int limitAfter, string sounds)
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 2 3 1", "H 2 3 V", "2 3 1 D", "3 1 2 3"]));
        var scene = world.Play(1);
        world.RegisterSounds(Board.Sounds);
        using var events = new EventLog();
        // Setting the flag by hand puts the scene in the bonus state without winning a level
        // first.
        scene.currentlyAwardingBoosters = awarding;

        // The bomb at index 4 clears row 1 and reaches the vertical bomb at 7, whose column
        // reaches the dynamite at 11, whose square adds cells 10 and 14. That makes nine distinct
        // pieces, although several lie in more than one pattern. With the flag set, only the four
        // pieces of row 1 go.
        scene.DestroyBooster((Booster)scene.tileEntities[scene.ToIndex(0, 1)]!, false);

        Assert.Equal(boardAfter, Board.Codes(scene));
        Assert.Equal(fired, string.Join(", ", events.Starting("booster ").Select(l => l["booster ".Length..])));
        // Ten points a piece: 90 for the full chain, 40 during the bonus. A single move event and
        // a single score text must carry the whole sum.
        var points = pieces * 10;
        Assert.Equal([$"move 4 {pieces} {points} {points} {limitAfter}"], events.Starting("move"));
        Assert.Equal([$"+{points}"], Board.ScoreTexts(scene));
        Assert.Equal(limitAfter, scene.currentLimit);
        Assert.Equal(sounds, string.Join(" ", world.SoundsPlayed));
    }

    /// <summary>
    /// Only colour 2 can be drawn and the board holds just 1s and 3s, so the colour part of the
    /// pattern is empty. The bomb must still leave its cell, and the limit still drops from 20 to
    /// 19.
    /// </summary>
    [Fact]
    public void A_lone_colour_bomb_whose_colour_is_absent_destroys_only_itself_and_costs_a_move()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 3 1", "3 X 3"], colours: "\"ColorBlock2\""));
        var scene = world.Play(1);

        world.Tap(scene, 1, 1);

        Assert.Equal("1 3 1|3 _ 3", Board.Codes(scene));
        Assert.Equal(19, scene.currentLimit);
    }
}
