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
/// The shape of what a booster clears (<see cref="BoosterPattern"/> lists its cells). Boosters of
/// one shape combine when they touch: lines of the same kind widen, lines of two kinds cross, a
/// square grows a ring, two colour bombs take every colour.
/// </summary>
public enum Blast : byte
{
    /// <summary>Not a booster.</summary>
    None = 0,

    /// <summary>Its row, or its column (<see cref="PieceKind.Vertical"/>).</summary>
    Line = 1,

    /// <summary>The 3 x 3 square around it.</summary>
    Square = 2,

    /// <summary>Every block of one colour drawn as it fires.</summary>
    Colour = 3,
}

/// <summary>
/// One row of the table of piece kinds: its byte on the board, its name (the name of its
/// <c>BlockType</c> or <c>BoosterType</c> in the level files, of its pictures and of its templates),
/// what it does, and for a booster what its blast clears.
/// </summary>
public sealed record PieceKind(byte Id, string Name, PieceTraits Traits, Blast Blast = Blast.None, bool Vertical = false)
{
    public bool IsBooster => (Traits & PieceTraits.Booster) != 0;
}

/// <summary>
/// One byte a cell: the block kinds (colours 0 to 5, then holes, balls, stones and collectables)
/// keep the level file's numbers, boosters count up from <see cref="HorizontalBomb"/> (well above
/// them, so that a new block kind renumbers nothing), and a vacant cell is <see cref="Vacant"/>.
/// <see cref="Kinds"/> is the table of every kind; a new kind is a constant and a row there.
/// </summary>
public static class Piece
{
    public const int ColourCount = 6;

    /// <summary>A starting cell whose colour is drawn when the board is laid out; never on a board, so no row.</summary>
    public const byte RandomColour = 6;

    public const byte Empty = 7;
    public const byte Ball = 8;
    public const byte Stone = 9;
    public const byte Collectable = 10;
    public const byte HorizontalBomb = 128;
    public const byte VerticalBomb = HorizontalBomb + 1;
    public const byte Dynamite = HorizontalBomb + 2;
    public const byte ColorBomb = HorizontalBomb + 3;

    public const byte Vacant = 255;

    private const PieceTraits BlockTraits = PieceTraits.Falls | PieceTraits.HitByBooster | PieceTraits.Counted;
    private const PieceTraits ColourTraits = BlockTraits | PieceTraits.Colour | PieceTraits.Tappable;
    private const PieceTraits BoosterTraits = PieceTraits.Booster | PieceTraits.Tappable | PieceTraits.Falls | PieceTraits.HitByBooster;

    /// <summary>Every kind of piece, in the order of their bytes. Boosters follow one another from <see cref="HorizontalBomb"/>.</summary>
    public static IReadOnlyList<PieceKind> Kinds { get; } =
    [
        new(0, "Block1", ColourTraits),
        new(1, "Block2", ColourTraits),
        new(2, "Block3", ColourTraits),
        new(3, "Block4", ColourTraits),
        new(4, "Block5", ColourTraits),
        new(5, "Block6", ColourTraits),
        new(Empty, "Empty", PieceTraits.None),
        new(Ball, "Ball", BlockTraits | PieceTraits.HitBeside),
        new(Stone, "Stone", PieceTraits.StopsFall | PieceTraits.HitBeside | PieceTraits.HitByBooster | PieceTraits.Counted),
        new(Collectable, "Collectable", PieceTraits.Falls | PieceTraits.Counted),
        new(HorizontalBomb, "HorizontalBomb", BoosterTraits, Blast.Line),
        new(VerticalBomb, "VerticalBomb", BoosterTraits, Blast.Line, Vertical: true),
        new(Dynamite, "Dynamite", BoosterTraits, Blast.Square),
        new(ColorBomb, "ColorBomb", BoosterTraits, Blast.Colour),
    ];

    /// <summary>The boosters in the order of their kind numbers (0 on).</summary>
    public static readonly int BoosterCount = Kinds.Count(kind => kind.IsBooster);

    /// <summary>One more than the largest block kind: the size of tables of blocks (counts for the goals).</summary>
    public static readonly int BlockKindCount = Kinds.Where(kind => !kind.IsBooster).Max(kind => kind.Id) + 1;

    /// <summary>One more than the largest kind: the size of tables by kind.</summary>
    public static readonly int KindCount = Kinds.Max(kind => kind.Id) + 1;

    private static readonly PieceKind?[] ById = BuildById();

    private static readonly PieceTraits[] TraitsById = BuildTraits();

    private static readonly Blast[] BlastById = BuildBlasts();

    /// <summary>The row of a kind; null for a byte that is no piece (a vacant cell, the random colour).</summary>
    public static PieceKind? Kind(byte piece) => ById[piece];

    public static PieceTraits Traits(byte piece) => TraitsById[piece];

    public static bool Has(byte piece, PieceTraits traits) => (TraitsById[piece] & traits) != 0;

    /// <summary>What the booster <paramref name="piece"/> clears; <see cref="Blast.None"/> for any other piece.</summary>
    public static Blast BlastOf(byte piece) => BlastById[piece];

    public static bool IsColour(byte piece) => piece < RandomColour;

    /// <summary>Whether <paramref name="piece"/> is a booster: the boosters' bytes follow one another from <see cref="HorizontalBomb"/>.</summary>
    public static bool IsBooster(byte piece) => (uint)(piece - HorizontalBomb) < (uint)BoosterCount;

    /// <summary>The piece of booster kind <paramref name="kind"/> (0 on).</summary>
    public static byte Booster(int kind) => (byte)(HorizontalBomb + kind);

    /// <summary>The booster kind (0 on) of a booster piece.</summary>
    public static int BoosterKind(byte piece) => piece - HorizontalBomb;

    /// <summary>The row named <paramref name="name"/>, or null.</summary>
    public static PieceKind? Named(string name)
    {
        foreach (var kind in Kinds)
        {
            if (kind.Name == name)
            {
                return kind;
            }
        }

        return null;
    }

    private static PieceKind?[] BuildById()
    {
        var byId = new PieceKind?[256];
        foreach (var kind in Kinds)
        {
            if (byId[kind.Id] is not null || kind.Id is RandomColour or Vacant)
            {
                throw new InvalidOperationException($"the piece byte {kind.Id} ({kind.Name}) is taken");
            }

            byId[kind.Id] = kind;
        }

        for (var k = 0; k < BoosterCount; k++)
        {
            if (byId[Booster(k)] is not { IsBooster: true })
            {
                throw new InvalidOperationException($"booster kind {k} has no row at byte {Booster(k)}");
            }
        }

        return byId;
    }

    private static PieceTraits[] BuildTraits() => ById.Select(kind => kind?.Traits ?? PieceTraits.None).ToArray();

    private static Blast[] BuildBlasts() => ById.Select(kind => kind?.Blast ?? Blast.None).ToArray();
}
