/*
 * Tests the board's rules by playing on small drawn boards and comparing the outcome with another
 * drawing. A picture is turned into a level and laid, a tap or the finale is played until the
 * board settles, and the result is drawn back as text along with the score and move count. Cells
 * are numbered row by row from the top left, so a tap at x, y goes to x + y * width. Refills in
 * the drawn levels have a single colour, which makes the settled boards predictable; the copy test
 * builds its own level with three colours because it needs refills that can differ.
 */
using Xunit;

namespace Quobbin.Rules.Tests;

/// <summary>A tap on a small drawn board, taken to its settled result: the board, the score and the move count.</summary>
public class BoardTests
{
    private const int P = BoardPicture.POINTS;

    /// <summary>
    /// In the first row the two 1s of column 0 go, the 2 above them drops to the bottom and two 6s
    /// fill in, for 2 * 10 points. In the group of five the booster is left at the top left cell,
    /// then falls one row because the cell below was blasted too. In the row and column case the
    /// pair clears five cells and the chain adds the other two of the bottom row, making seven.
    /// </summary>
    public static TheoryData<string, string, int, int, string, int> Taps => new()
    {
        // name, before, tapped x, y, after, score
        { "a pair blasts, the column falls, colour 6 refills from the top", "2345/1345/1245", 0, 1, "6345/6345/2245", 2 * P },
        { "a stone holds what is above it, and the refill stops at it", "23/s4/53/11", 0, 3, "26/s3/.4/53", 2 * P },
        { "a falling piece passes a hole", "24/#3/11", 0, 2, "66/#4/23", 2 * P },
        { "a ball beside the group goes with it", "o2/11", 0, 1, "66/62", 3 * P },
        { "a collectable that reaches the bottom is taken and the board falls again", "c2/11", 0, 1, "66/62", (2 * P) + LevelRules.COLLECTABLE_POINTS },
        { "ice under a group member breaks with it", "1[1]/23", 0, 0, "66/23", (2 * P) + BoardPicture.ICE_POINTS },
        { "a group of five leaves its booster on the tapped cell", "1112/1132", 0, 0, "6662/H632", 5 * P },
        { "a row bomb takes its row", "234/H52/113", 0, 1, "666/234/113", 3 * P },
        { "two row bombs side by side take three rows", "234/HH2/113", 0, 1, "666/666/666", 9 * P },
        { "a row bomb beside a column bomb takes a row and a column, and the chain the other row", "234/H52/V13", 0, 1, "666/666/634", 7 * P },
        { "dynamite takes the three by three around it", "1234/2D45/3451/4512", 1, 1, "6664/6665/6661/4512", 9 * P },
        { "two colour bombs take every colour block", "12/CC", 0, 1, "66/66", 4 * P },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_settles_as_drawn(string name, string before, int x, int y, string after, int score)
    {
        var board = BoardPicture.Laid(before);

        Assert.True(board.Tap(x + (y * board.Width)), name);

        Assert.Equal(BoardPicture.Normal(after), BoardPicture.Draw(board));
        // However long the chain, one tap is one move.
        Assert.Equal((score, 1), (board.Score, board.Moves));
    }

    /// <summary>
    /// The iced block has a matching neighbour, and tapping that neighbour is a valid move in the
    /// other table, so it is the ice on the tapped cell that refuses. Outside the board, 2 + 1 * 2
    /// gives cell 4, one past the last. An x too large on a higher row would land on a real cell of
    /// the next row.
    /// </summary>
    public static TheoryData<string, string, int, int> Refused => new()
    {
        { "a lone block", "2345/1345/1245", 1, 2 },
        { "a block under ice", "1[1]/23", 1, 0 },
        { "a ball", "o2/11", 0, 0 },
        { "a hole", "24/#3/11", 0, 1 },
        { "outside the board", "11/22", 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_tap_that_makes_no_move_changes_nothing(string name, string before, int x, int y)
    {
        var board = BoardPicture.Laid(before);

        Assert.False(board.Tap(x + (y * board.Width)), name);

        Assert.Equal(BoardPicture.Normal(before), BoardPicture.Draw(board));
        Assert.Equal((0, 0), (board.Score, board.Moves));
    }

    [Fact]
    public void What_a_blast_destroys_is_counted_for_the_goals()
    {
        var board = BoardPicture.Laid("oc2/111/s33");

        Assert.True(board.Tap(3));
        // The first tap clears the row of 1s, which leaves the collectable resting on a 3. This
        // one blasts the two 3s in the bottom row, so the collectable reaches the bottom and is
        // taken.
        Assert.True(board.Tap(board.Width * 2 + 1));

        // Collected is indexed by piece, and the glyph 1 is colour 0.
        Assert.Equal(3, board.Collected(0));
        Assert.Equal(1, board.Collected(Piece.Ball));
        Assert.Equal(1, board.Collected(Piece.Stone));
        Assert.Equal(1, board.Collected(Piece.Collectable));
    }

    /// <summary>
    /// Columns are the award switch, the moves left, the board and the boosters expected to be
    /// awarded. Nine moves left give only six, because each takes the place of a block and the
    /// board has six.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "H11/222", 0)]
    [InlineData(true, 0, "H11/222", 0)]
    [InlineData(true, 3, "111/222", 3)]
    [InlineData(true, 9, "111/222", 6)]
    public void The_finale_awards_a_booster_a_move_left_and_fires_every_booster(bool award, int left, string before, int awarded)
    {
        var board = BoardPicture.Laid(before, award);
        var onBoard = BoardPicture.Normal(before).Count(c => c == 'H');

        board.PlayFinale(left);

        Assert.DoesNotContain(board.Pieces.ToArray(), Piece.IsBooster);
        // Firings in the finale are not counted as moves.
        Assert.Equal(0, board.Moves);
        Assert.Equal(award && left > 0, board.AwardingBoosters);
        // Every firing scores at least its own booster; one that is awarded replaces a block.
        Assert.True(board.Score >= (onBoard + awarded) * P, $"score {board.Score}");
        Assert.Equal(onBoard + awarded > 0, board.Score > 0);
    }

    [Fact]
    public void Regeneration_replaces_every_colour_block_and_nothing_else()
    {
        var board = BoardPicture.Laid("12o/s#H");

        board.Regenerate();

        Assert.Equal("66o/s#H", BoardPicture.Draw(board));
    }

    [Fact]
    public void A_copy_plays_on_as_its_original_and_a_reseeded_copy_draws_other_refills()
    {
        // Three colours, with all nine cells drawn at random. With one colour a reseeded board
        // would refill exactly like the first, and the test could not tell them apart.
        var rules = new LevelRules(
            3, 3, Enumerable.Repeat(Piece.RandomColour, 9).ToArray(), new bool[9], [0, 1, 2], 10,
            Enumerable.Repeat(P, Piece.KindCount).ToArray(), 0, [4, 4, 6, 8, .. Enumerable.Repeat(int.MaxValue, Piece.BoosterCount - 4)], [], LimitKind.Moves, 10, false, 0);
        var board = new Board(rules);
        board.Lay(11);
        var copy = new Board(rules);
        copy.CopyFrom(board);
        var other = new Board(rules);
        other.CopyFrom(board);
        // Has to follow CopyFrom, which brings over the state the refills are drawn from and would
        // undo an earlier reseed.
        other.Reseed(5, 9);
        // Has its own generator, so choosing a cell does not use up the boards' draws.
        var chooser = new GoalMindedChooser(new Pcg32(1, 2));

        var differed = false;
        // Stops after eight taps, or sooner when the chooser finds no cell.
        for (var i = 0; i < 8 && chooser.ChooseCell(board, board.Needs()) is { } cell; i++)
        {
            Assert.True(board.Tap(cell));
            Assert.True(copy.Tap(cell));
            Assert.Equal(board.Pieces.ToArray(), copy.Pieces.ToArray());
            // Once the boards differ, a cell chosen for the first may be no move on this one. Such
            // a refusal is accepted, and that round is not compared.
            if (other.Tap(cell) && !other.Pieces.SequenceEqual(board.Pieces))
            {
                differed = true;
            }
        }

        Assert.Equal((board.Score, board.Moves), (copy.Score, copy.Moves));
        Assert.Equal(board.Earned.ToArray(), copy.Earned.ToArray());
        Assert.True(differed, "the reseeded copy drew the same refills");
    }
}
