using Xunit;

namespace Quobbin.Rules.Tests;

/// <summary>The table of piece kinds holds what each kind does.</summary>
public class PieceTests
{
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
}
