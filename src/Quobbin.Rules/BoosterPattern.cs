namespace Quobbin.Rules;

/// <summary>
/// The patterns of the boosters on a board as it stands, by the <see cref="Blast"/> of their kind:
/// a line its row or column (three lines beside a line of its own kind, a row and a column beside a
/// line of another kind), a square the three by three around it (five by five beside a square of
/// its kind), a colour bomb the blocks of one colour (every colour block beside one of its kind).
/// Holes, collectables and vacant cells are never taken.
/// </summary>
public readonly ref struct BoosterPattern
{
    private readonly ReadOnlySpan<byte> pieces;
    private readonly int width;
    private readonly int height;

    public BoosterPattern(ReadOnlySpan<byte> pieces, int width, int height)
    {
        this.pieces = pieces;
        this.width = width;
        this.height = height;
    }

    /// <summary>The most cells a pattern lists, repeats included.</summary>
    public static int MaxCells(int cells) => (3 * cells) + 8;

    /// <summary>Whether the booster of cell <paramref name="idx"/> is a lone colour bomb, which takes a colour drawn when it fires.</summary>
    public bool NeedsColour(int idx) => Piece.BlastOf(pieces[idx]) == Blast.Colour && !NextTo(idx % width, idx / width, pieces[idx]);

    /// <summary>
    /// The cells the booster of cell <paramref name="idx"/> clears, in the order they are listed
    /// (a cell may be listed twice); a lone colour bomb takes the blocks of <paramref name="colour"/>
    /// (<see cref="Piece.Vacant"/> for a level without colours).
    /// </summary>
    public int Collect(int idx, byte colour, Span<int> into, out Combination combination)
    {
        var x = idx % width;
        var y = idx / width;
        var n = 0;
        combination = Combination.Single;
        var booster = pieces[idx];
        switch (Piece.BlastOf(booster))
        {
            case Blast.Line:
                {
                    var horizontal = !Piece.Kind(booster)!.Vertical;
                    if (horizontal)
                    {
                        AddRow(into, ref n, y);
                    }
                    else
                    {
                        AddColumn(into, ref n, x);
                    }

                    var (matching, crossing) = (false, false);
                    CountLine(x, y - 1, booster, ref matching, ref crossing);
                    CountLine(x, y + 1, booster, ref matching, ref crossing);
                    CountLine(x - 1, y, booster, ref matching, ref crossing);
                    CountLine(x + 1, y, booster, ref matching, ref crossing);
                    combination = crossing ? Combination.Cross : matching ? Combination.Pair : Combination.Single;
                    if (crossing)
                    {
                        if (horizontal)
                        {
                            AddColumn(into, ref n, x);
                        }
                        else
                        {
                            AddRow(into, ref n, y);
                        }
                    }
                    else if (matching)
                    {
                        if (horizontal)
                        {
                            AddRow(into, ref n, y - 1);
                            AddRow(into, ref n, y + 1);
                        }
                        else
                        {
                            AddColumn(into, ref n, x - 1);
                            AddColumn(into, ref n, x + 1);
                        }
                    }

                    break;
                }

            case Blast.Square:
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        Add(into, ref n, x + dx, y + dy);
                    }
                }

                if (NextTo(x, y, booster))
                {
                    combination = Combination.Pair;
                    for (var dx = -2; dx <= 2; dx++)
                    {
                        Add(into, ref n, x + dx, y - 2);
                    }

                    for (var dy = -1; dy <= 1; dy++)
                    {
                        Add(into, ref n, x - 2, y + dy);
                        Add(into, ref n, x + 2, y + dy);
                    }

                    for (var dx = -2; dx <= 2; dx++)
                    {
                        Add(into, ref n, x + dx, y + 2);
                    }
                }

                break;

            case Blast.Colour:
                if (NextTo(x, y, booster))
                {
                    combination = Combination.Pair;
                    for (var i = 0; i < pieces.Length; i++)
                    {
                        if (Piece.IsColour(pieces[i]))
                        {
                            into[n++] = i;
                        }
                    }

                    into[n++] = idx;
                    AddIf(into, ref n, x, y - 1, booster);
                    AddIf(into, ref n, x, y + 1, booster);
                    AddIf(into, ref n, x - 1, y, booster);
                    AddIf(into, ref n, x + 1, y, booster);
                }
                else
                {
                    if (colour != Piece.Vacant)
                    {
                        for (var i = 0; i < pieces.Length; i++)
                        {
                            if (pieces[i] == colour)
                            {
                                into[n++] = i;
                            }
                        }
                    }

                    into[n++] = idx;
                }

                break;
        }

        return n;
    }

    /// <summary>A line booster beside <paramref name="line"/>: of its own kind it matches, of another kind it crosses.</summary>
    private void CountLine(int x, int y, byte line, ref bool matching, ref bool crossing)
    {
        if (!Inside(x, y))
        {
            return;
        }

        var piece = pieces[x + (y * width)];
        if (Piece.BlastOf(piece) == Blast.Line)
        {
            if (piece == line)
            {
                matching = true;
            }
            else
            {
                crossing = true;
            }
        }
    }

    public bool NextTo(int x, int y, byte kind)
        => Holds(x, y - 1, kind) || Holds(x, y + 1, kind) || Holds(x - 1, y, kind) || Holds(x + 1, y, kind);

    public bool Holds(int x, int y, byte kind) => Inside(x, y) && pieces[x + (y * width)] == kind;

    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < width && y < height;

    private void AddRow(Span<int> into, ref int n, int y)
    {
        for (var x = 0; x < width; x++)
        {
            Add(into, ref n, x, y);
        }
    }

    private void AddColumn(Span<int> into, ref int n, int x)
    {
        for (var y = 0; y < height; y++)
        {
            Add(into, ref n, x, y);
        }
    }

    private void AddIf(Span<int> into, ref int n, int x, int y, byte kind)
    {
        if (Holds(x, y, kind))
        {
            into[n++] = x + (y * width);
        }
    }

    /// <summary>A cell of a pattern: on the board and holding a piece a booster takes (not a hole nor a collectable).</summary>
    private void Add(Span<int> into, ref int n, int x, int y)
    {
        if (Inside(x, y) && Piece.Has(pieces[x + (y * width)], PieceTraits.HitByBooster))
        {
            into[n++] = x + (y * width);
        }
    }
}
