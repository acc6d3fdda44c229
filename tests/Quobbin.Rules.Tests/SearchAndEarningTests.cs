/*
 * Covers two rules that share a seeded Pcg32: which booster kinds a group's size earns, and how
 * DeadBoard samples cells for a playable move. The earning tests compare the full set of
 * candidates and then check that a random pick lies within it. The search tests compare the move
 * found, and on failure also the generator's position, which shows how many draws the search used
 * up.
 */
using Xunit;

namespace Quobbin.Rules.Tests;

/// <summary>The booster a group earns, and the idle search for a playable move.</summary>
public class SearchAndEarningTests
{
    /// <summary>
    /// A threshold no group in these cases can reach, so a kind given it is not earned.
    /// </summary>
    private const int None = int.MaxValue;

    /// <summary>
    /// Only kinds sharing the highest threshold reached count. With 5, 5, 6, 7 a group of 5 can
    /// earn kinds 0 and 1, a group of 6 only kind 2, and a group of 12 only kind 3.
    /// </summary>
    public static TheoryData<int[], int, int[]> Earnings => new()
    {
        // thresholds by kind (row, column, dynamite, colour bomb), group size, the kinds it can earn
        { [5, 5, 6, 7], 4, [] },
        { [5, 5, 6, 7], 5, [0, 1] },
        { [5, 5, 6, 7], 6, [2] },
        { [5, 5, 6, 7], 12, [3] },
        { [None, 5, None, 5], 9, [1, 3] },
        { [None, None, None, None], 30, [] },
    };

    [Theory]
    [MemberData(nameof(Earnings))]
    public void A_group_earns_the_kinds_of_the_highest_threshold_it_reaches(int[] needed, int size, int[] kinds)
    {
        Span<int> earned = stackalloc int[Piece.BoosterCount];
        var count = BoosterEarning.Earnable(needed, size, earned);

        Assert.Equal(kinds, earned[..count].ToArray());
        var random = new Pcg32(4, 4);
        var pick = BoosterEarning.Pick(needed, size, ref random);
        // Pick returns -1 when nothing is earned; otherwise a random one of the candidates is
        // accepted.
        Assert.True(kinds.Length == 0 ? pick == -1 : kinds.Contains(pick), $"picked {pick}");
    }

    public static TheoryData<string, string, string> Searches => new()
    {
        // name, board, the cells of the move found, in cell order ("" for none)
        { "only a pair", "12/32/45", "1 3" },
        { "a free booster", "12/3H", "3" },
        { "a booster under ice is no move", "12/3[H]", "" },
        { "a group all under ice is no move", "[1][1]/23", "" },
        { "a group with one free member is a move", "[1]1/23", "0 1" },
        { "balls and stones never make a move", "oo/ss", "" },
        { "a vacant board is not searched", "../..", "" },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_idle_search_finds_the_only_playable_move_or_none(string name, string picture, string expected)
    {
        var level = BoardPicture.Level(picture);
        var random = new Pcg32(9, 2);
        // Keeps the generator's state from before the search, so the draws can be replayed below.
        var before = random;
        Span<int> single = stackalloc int[1];

        var move = DeadBoard.SampleMove(level.StartPieces, level.StartIce, level.Width, ref random, new GroupFinder(), single);

        // The order of the cells depends on which member was drawn first, so they are sorted
        // before comparing.
        var found = string.Join(' ', move.ToArray().Order());
        Assert.True(expected == found, $"{name}: found {found}");
        if (expected.Length == 0 && level.StartPieces.Any(p => p != Piece.Vacant))
        {
            // Giving up takes the whole budget of draws: a hundred cells drawn.
            var count = before;
            for (var i = 0; i < DeadBoard.MAX_TRIES + 1; i++)
            {
                // Draws that land on vacant cells are repeated without using up a try, so the
                // replay must skip them in the same way.
                while (level.StartPieces[count.Below(level.Cells)] == Piece.Vacant)
                {
                }
            }

            // Equal next numbers show that the search and the replay stand at the same point of
            // the sequence.
            Assert.Equal(count.NextUInt(), random.NextUInt());
        }
        else if (level.StartPieces.All(p => p == Piece.Vacant))
        {
            // The generator has not moved: a wholly vacant board is given up before the first
            // draw.
            Assert.Equal(before.NextUInt(), random.NextUInt());
        }
    }
}
