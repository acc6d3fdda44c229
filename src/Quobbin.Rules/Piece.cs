namespace Quobbin.Rules;

/// <summary>What a kind of piece does on the board; one row a kind in <see cref="Piece"/>.</summary>
[Flags]
public enum PieceTraits : byte
{
    None = 0,

    /// <summary>One of the six colours: groups of it blast, refills draw it.</summary>
    Colour = 1,

    /// <summary>Fires its pattern when tapped, and when a firing reaches it.</summary>
    Booster = 2,

    /// <summary>A tap on it can make a move (a colour needs a partner beside it).</summary>
    Tappable = 4,

    /// <summary>Falls into a vacant cell below it.</summary>
    Falls = 8,

    /// <summary>Nothing falls past it, and the refill of its column stops above it.</summary>
    StopsFall = 16,

    /// <summary>Destroyed when a group beside it blasts.</summary>
    HitBeside = 32,

    /// <summary>Taken by a booster's pattern (holes and collectables are not).</summary>
    HitByBooster = 64,

    /// <summary>Counted for the goals when destroyed.</summary>
    Counted = 128,
}

/// <summary>
/// One byte a cell: the block kinds (colours 0 to 5, then holes, balls, stones and collectables)
/// keep the level file's numbers, boosters count up from <see cref="HorizontalBomb"/> (well above
/// them, so that a new block kind renumbers nothing), and a vacant cell is <see cref="Vacant"/>.
/// The table of <see cref="Traits(byte)"/> says what each kind does.
/// </summary>
public static class Piece
{
    public const int ColourCount = 6;

    /// <summary>A starting cell whose colour is drawn when the board is laid out; never on a board.</summary>
    public const byte RandomColour = 6;

    public const byte Empty = 7;
    public const byte Ball = 8;
    public const byte Stone = 9;
    public const byte Collectable = 10;
    public const byte HorizontalBomb = 128;
    public const byte VerticalBomb = HorizontalBomb + 1;
    public const byte Dynamite = HorizontalBomb + 2;
    public const byte ColorBomb = HorizontalBomb + 3;

    /// <summary>The boosters in the order of their kind numbers (0 to 3).</summary>
    public const int BoosterCount = 4;

    /// <summary>One more than the largest kind: the size of tables by kind.</summary>
    public const int KindCount = ColorBomb + 1;

    public const byte Vacant = 255;

    private static readonly PieceTraits[] Table = BuildTable();

    public static PieceTraits Traits(byte piece) => Table[piece];

    public static bool Has(byte piece, PieceTraits traits) => (Table[piece] & traits) != 0;

    public static bool IsColour(byte piece) => piece < RandomColour;

    public static bool IsBooster(byte piece) => piece is >= HorizontalBomb and <= ColorBomb;

    /// <summary>The piece of booster kind <paramref name="kind"/> (0 to 3).</summary>
    public static byte Booster(int kind) => (byte)(HorizontalBomb + kind);

    /// <summary>The booster kind (0 to 3) of a booster piece.</summary>
    public static int BoosterKind(byte piece) => piece - HorizontalBomb;

    private static PieceTraits[] BuildTable()
    {
        var table = new PieceTraits[256];
        const PieceTraits block = PieceTraits.Falls | PieceTraits.HitByBooster | PieceTraits.Counted;
        for (var colour = 0; colour < ColourCount; colour++)
        {
            table[colour] = block | PieceTraits.Colour | PieceTraits.Tappable;
        }

        table[Empty] = PieceTraits.None;
        table[Ball] = block | PieceTraits.HitBeside;
        table[Stone] = PieceTraits.StopsFall | PieceTraits.HitBeside | PieceTraits.HitByBooster | PieceTraits.Counted;
        table[Collectable] = PieceTraits.Falls | PieceTraits.Counted;
        for (var kind = 0; kind < BoosterCount; kind++)
        {
            table[Booster(kind)] = PieceTraits.Booster | PieceTraits.Tappable | PieceTraits.Falls | PieceTraits.HitByBooster;
        }

        return table;
    }
}
