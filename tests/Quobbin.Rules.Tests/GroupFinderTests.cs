/*
 * Checks a flood fill over small boards drawn as text, where cells are numbered row by row from
 * the top left. One table drives both fills from the same start cell, and the results are compared
 * as joined strings, so order counts as well as membership. Separate cases cover excluded cells
 * and the member free of ice.
 */
using Xunit;

namespace Quobbin.Rules.Tests;

/// <summary>The two orders of the flood fill: the stack order of blasts and choices, and the depth-first order of a recursive fill.</summary>
public class GroupFinderTests
{
    /// <summary>
    /// The depth-first fill goes down before right, so the first row reads 0 4 8 1. The stack fill
    /// takes the right neighbour first and gives 0 1 4 8. A lone block is empty depth first but
    /// still returns itself from the stack.
    /// </summary>
    public static TheoryData<string, string, int, string, string> Groups => new()
    {
        // name, board, start cell, depth-first order, stack order
        { "an L of five from its corner", "1122/1322/1333", 0, "0 4 8 1", "0 1 4 8" },
        { "an L of five from its foot", "1122/1322/1333", 8, "8 4 0 1", "8 4 0 1" },
        { "a ring is found whole from any member", "111/121/111", 1, "1 0 3 6 7 8 5 2", "1 2 5 8 7 6 3 0" },
        { "balls group with balls", "oo2/3o2", 0, "0 1 4", "0 1 4" },
        { "a lone block is no group", "12/21", 0, "", "0" },
        { "boosters never group", "HH/12", 0, "", "" },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void A_fill_finds_the_group_in_its_order(string name, string picture, int start, string depthFirst, string stack)
    {
        var level = BoardPicture.Level(picture);
        var finder = new GroupFinder();

        var recursive = finder.CollectDepthFirst(level.StartPieces, level.Width, start, []);
        Assert.True(depthFirst == string.Join(' ', recursive.ToArray()), $"{name}: depth first {string.Join(' ', recursive.ToArray())}");

        // Collect is not run from a booster, so the empty stack order in that row is never
        // compared.
        if (Piece.IsBooster(level.StartPieces[start]))
        {
            return;
        }

        // Reset sizes the finder to the board's cell count and comes before Collect; the
        // depth-first fill above ran without it.
        finder.Reset(level.Cells);
        var filled = finder.Collect(level.StartPieces, level.StartIce, level.Width, start, level.StartPieces[start]);
        Assert.True(stack == string.Join(' ', filled.ToArray()), $"{name}: stack order {string.Join(' ', filled.ToArray())}");
    }

    [Fact]
    public void Cells_listed_already_are_neither_returned_nor_filled_through()
    {
        // 1 1 1   with cell 1 listed, the fill from 0 goes down and round: 0 3 4 5 2
        // 1 1 1
        var level = BoardPicture.Level("111/111");

        // Cell 2 touches the start's row only through the listed cell 1, so it is reached last, by
        // way of 3, 4 and 5.
        var group = new GroupFinder().CollectDepthFirst(level.StartPieces, level.Width, 0, [1]);

        Assert.Equal([0, 3, 4, 5, 2], group.ToArray());
    }

    [Fact]
    public void A_free_member_is_found_outside_the_ice()
    {
        // Cells 0 and 1 are iced and cell 2 is not, so 2 is the one answer FreeMember can give.
        var level = BoardPicture.Level("[1][1]1/222");
        var finder = new GroupFinder();
        finder.Reset(level.Cells);

        finder.Collect(level.StartPieces, level.StartIce, level.Width, 0, 0);

        Assert.Equal(2, finder.FreeMember);
    }
}
