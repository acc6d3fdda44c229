/*
 * Guards the table of piece kinds that the rules look up by piece id. Some tests pin the exact
 * traits of chosen kinds and the mapping between a booster's kind and its piece id. Others walk
 * Piece.Kinds itself, so a row added to the table is checked without editing them, including by
 * firing each booster on a real BoosterPattern.
 */
using Xunit;

namespace Quobbin.Rules.Tests;

/// <summary>The table of piece kinds holds what each kind does.</summary>
public class PieceTests
{
    /// <summary>
    /// Traits are compared whole, so an extra flag fails as much as a missing one. The differences
    /// matter: a stone stops falls instead of falling, a ball is hit from beside but cannot be
    /// tapped, and a collectable is hit by neither neighbours nor boosters.
    /// </summary>
    public static TheoryData<byte, PieceTraits> Kinds => new()
    {
        { 0, PieceTraits.Colour | PieceTraits.Tappable | PieceTraits.Falls | PieceTraits.HitByBooster | PieceTraits.Counted },
        { 5, PieceTraits.Colour | PieceTraits.Tappable | PieceTraits.Falls | PieceTraits.HitByBooster | PieceTraits.Counted },
        { Piece.Empty, PieceTraits.None },
        { Piece.Ball, PieceTraits.Falls | PieceTraits.HitBeside | PieceTraits.HitByBooster | PieceTraits.Counted },
        { Piece.Stone, PieceTraits.StopsFall | PieceTraits.HitBeside | PieceTraits.HitByBooster | PieceTraits.Counted },
        { Piece.Collectable, PieceTraits.Falls | PieceTraits.Counted },
        { Piece.HorizontalBomb, PieceTraits.Booster | PieceTraits.Tappable | PieceTraits.Falls | PieceTraits.HitByBooster },
        { Piece.ColorBomb, PieceTraits.Booster | PieceTraits.Tappable | PieceTraits.Falls | PieceTraits.HitByBooster },
        { Piece.Vacant, PieceTraits.None },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_has_its_traits(byte piece, PieceTraits traits)
    {
        Assert.Equal(traits, Piece.Traits(piece));
        Assert.Equal(traits.HasFlag(PieceTraits.Colour), Piece.IsColour(piece));
        Assert.Equal(traits.HasFlag(PieceTraits.Booster), Piece.IsBooster(piece));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_booster_kind_and_its_piece_map_both_ways(int kind)
        => Assert.Equal(kind, Piece.BoosterKind(Piece.Booster(kind)));

    /// <summary>
    /// The cases come from the table rather than a fixed list, so a new booster row is picked up by
    /// the blast test.
    /// </summary>
    public static TheoryData<byte> Boosters()
    {
        var data = new TheoryData<byte>();
        foreach (var kind in Piece.Kinds.Where(k => k.IsBooster))
        {
            data.Add(kind.Id);
        }

        return data;
    }

    /// <summary>Every booster row says what its blast takes: alone in the middle of a 5 x 5 board of one colour, at least its own cell and one more.</summary>
    [Theory]
    [MemberData(nameof(Boosters))]
    public void Every_booster_row_has_a_blast_that_takes_its_cell(byte booster)
    {
        // A new array is all zeros, which is a board of colour 0; index 12 is row 2, column 2, the
        // centre of 5 x 5. With no other booster near, the combination has to be Single.
        var pieces = new byte[25];
        pieces[12] = booster;
        var into = new int[BoosterPattern.MaxCells(pieces.Length)];

        // The buffer is sized for the largest blast and only its first count entries belong to
        // this one, hence the Take(count) below.
        var count = new BoosterPattern(pieces, 5, 5).Collect(12, 0, into, out var combination);

        Assert.NotEqual(Blast.None, Piece.BlastOf(booster));
        Assert.Equal(Combination.Single, combination);
        Assert.Contains(12, into.Take(count));
        Assert.True(count > 1, $"{Piece.Kind(booster)!.Name} takes only itself");
    }

    [Fact]
    public void The_table_numbers_boosters_one_after_another_and_sizes_its_tables()
    {
        // Booster ids must run without gaps from HorizontalBomb, in table order. An id left out or
        // placed out of turn fails the comparison with the range.
        var boosters = Piece.Kinds.Where(k => k.IsBooster).Select(k => (int)k.Id).ToArray();
        Assert.Equal(Enumerable.Range(Piece.HorizontalBomb, Piece.BoosterCount), boosters);
        Assert.All(Piece.Kinds.Where(k => !k.IsBooster), k => Assert.InRange(k.Id, 0, Piece.BlockKindCount - 1));
        // The highest id plus one is the size needed by an array indexed by piece id.
        Assert.Equal(Piece.Kinds.Max(k => k.Id) + 1, Piece.KindCount);
        Assert.Equal(Piece.Kinds.Count, Piece.Kinds.Select(k => k.Name).Distinct().Count());
    }
}
