/*
 * Taps real boards and compares the whole log of the move, rendered by StepText, with an expected
 * line. The order is part of the contract: blasts, then score, a booster made, falls, refills, and
 * any collecting pass with its own score and second fall. Logging is off on a newly laid board, so
 * a test enables it before the tap.
 */
using Xunit;

namespace Quobbin.Rules.Tests;

/// <summary>A settled move written as steps, in the order a view animates them.</summary>
public class StepLogTests
{
    /// <summary>
    /// Cells are x + y * width, and refills go column by column from the top, so on a board two
    /// wide they read 0, 2, 1, 3. In the last case the booster is made at the tapped cell 0 and
    /// only then falls two rows, to cell 4. In the collectable case the lower piece moves first,
    /// 1&gt;2 before 0&gt;1, since it has to clear the cell.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Moves => new()
    {
        // name, before, tapped x, y, the steps (cells as board indices; pieces by their glyphs)
        {
            "a pair blasts, the piece above falls and the top refills", "2/1/1", 0, 1,
            "blast 1 1, blast 2 1, score 20=20, fall 0>2 2, spawn 0 6, spawn 1 6"
        },
        {
            "ice breaks before its piece, and a ball beside goes with the group", "o3/1[1]", 0, 1,
            "blast 0 o, blast 2 1, ice 3, blast 3 1, score 50=50, fall 1>3 3, spawn 0 6, spawn 2 6, spawn 1 6"
        },
        {
            "a row bomb beside a column bomb fires crossed and the chain follows", "H2/V3", 0, 0,
            "fired 0 H cross, fired 2 V cross, blast 0 H, blast 2 V, blast 3 3, blast 1 2, score 40=40, spawn 0 6, spawn 2 6, spawn 1 6, spawn 3 6"
        },
        {
            "a collectable taken at the bottom scores on its own and the board falls again", "c/1/1", 0, 2,
            "blast 2 1, blast 1 1, score 20=20, fall 0>2 c, spawn 0 6, spawn 1 6, collect 2 c, score 100=120, fall 1>2 6, fall 0>1 6, spawn 0 6"
        },
        {
            "a group of five leaves its booster", "11/11/12", 0, 0,
            "blast 0 1, blast 1 1, blast 3 1, blast 2 1, blast 4 1, score 50=50, made 0 H 5, fall 0>4 H, spawn 0 6, spawn 2 6, spawn 1 6, spawn 3 6"
        },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_writes_its_steps_in_order(string name, string before, int x, int y, string steps)
    {
        var board = BoardPicture.Laid(before);
        board.Log.Enabled = true;

        Assert.True(board.Tap(x + (y * board.Width)), name);

        Assert.Equal(steps, StepText.Of(board.Log.Steps));
    }

    [Fact]
    public void A_log_that_is_off_records_nothing_and_a_cleared_one_starts_again()
    {
        // The first tap takes cells 1 and 2 and the 2 falls onto cell 2. The pair of 3s at cells 3
        // and 4 is left in place for the second tap.
        var board = BoardPicture.Laid("2/1/1/3/3");
        Assert.True(board.Tap(1));
        Assert.Equal(0, board.Log.Count);

        board.Log.Enabled = true;
        Assert.True(board.Tap(4));
        var first = board.Log.Count;
        board.Log.Clear();

        // Without this, an empty log after Clear would prove nothing.
        Assert.True(first > 0);
        Assert.Equal(0, board.Log.Count);
    }
}
