/*
 * Tests the booster chain by itself, without playing a board. A drawn level supplies the pieces,
 * one cell is fired, and the chain then lists the boosters that went off and the cells to destroy.
 * Both lists are compared in order, since the order is part of the result.
 */
using Xunit;

namespace Quobbin.Rules.Tests;

/// <summary>A booster fired with its chain: which boosters fire in which order, and the cells to destroy, the deepest booster's first.</summary>
public class BoosterChainTests
{
    /// <summary>
    /// In the second row the bomb at 4 covers cells 4 to 7 and reaches the dynamite at 6. The
    /// dynamite's nine cells are listed first, and of the bomb's own only 4 is left to add, as a
    /// cell is listed once. In the fourth row the chain runs 0, 2, 8, 6, so column 0 of the last
    /// booster leads the list, and the dynamite at 4 lies in none of the patterns.
    /// </summary>
    public static TheoryData<string, string, int, bool, string, string> Chains => new()
    {
        // name, board, fired cell, finale awarding, fired cells with their combination, destroyed cells
        { "a lone row bomb", "123/1H2/312", 4, false, "4 single", "3 4 5" },
        { "a row bomb sets off dynamite in its row, whose cells come first", "1234/H2D1/3412", 4, false, "4 single, 6 single", "1 2 3 5 6 7 9 10 11 4" },
        { "during the finale a pattern's boosters are taken without firing", "1234/H2D1/3412", 4, true, "4 single", "4 5 6 7" },
        { "a chain goes round the edge depth first, fires each booster once and misses the dynamite no pattern reaches", "H1V/2D3/V4H", 0, false, "0 single, 2 single, 8 single, 6 single", "0 3 6 7 8 2 5 1" },
        { "a colour bomb beside another fires paired, the other after it", "12C/21C", 2, false, "2 pair, 5 pair", "0 1 3 4 5 2" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_firing_sets_off_its_chain_in_order(string name, string picture, int origin, bool awarding, string fired, string destroyed)
    {
        var level = BoardPicture.Level(picture);
        var chain = new BoosterChain();
        // A fixed seed keeps any draw made while firing the same from run to run.
        var random = new Pcg32(1, 1);

        chain.Fire(level.StartPieces, level.Width, level.Height, origin, awarding, ref random, level.Colours);

        var firedText = string.Join(", ", chain.Fired.ToArray().Select(f => $"{f.Cell} {f.Combination.ToString().ToLowerInvariant()}"));
        Assert.True(fired == firedText, $"{name}: fired {firedText}");
        Assert.True(destroyed == string.Join(' ', chain.Destroyed.ToArray()), $"{name}: destroyed {string.Join(' ', chain.Destroyed.ToArray())}");
        // Whatever the order of the chain, a pattern names a cell once and includes the booster's
        // own.
        foreach (var booster in chain.Fired)
        {
            var pattern = chain.PatternOf(booster).ToArray();
            Assert.Equal(pattern.Length, pattern.Distinct().Count());
            Assert.Contains(booster.Cell, pattern);
        }
    }

    [Fact]
    public void Boosters_and_cells_listed_before_are_left_out()
    {
        var level = BoardPicture.Level("1234/H2D1/3412");
        var chain = new BoosterChain();
        var random = new Pcg32(1, 1);

        // The same board and cell as the dynamite case above. With 6 marked as used the dynamite
        // does not fire, yet its cell is still destroyed by the row bomb, while 5 is dropped as
        // already listed. That leaves 4, 6 and 7.
        chain.Fire(level.StartPieces, level.Width, level.Height, 4, false, ref random, level.Colours, usedBefore: [6], destroyedBefore: [5]);

        Assert.Equal([4], chain.Fired.ToArray().Select(f => f.Cell));
        Assert.Equal([4, 6, 7], chain.Destroyed.ToArray());
    }
}
