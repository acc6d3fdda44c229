namespace Quobbin.Rules;

/// <summary>The finale of a won level on a board of <see cref="Piece"/> bytes: where the bonus puts its boosters, and which booster fires next.</summary>
public static class Finale
{
    /// <summary>Pieces that could take a booster when the bonus begins: every piece that is not a booster.</summary>
    public static int Spaces(ReadOnlySpan<byte> pieces)
    {
        var spaces = 0;
        foreach (var piece in pieces)
        {
            if (piece != Piece.Vacant && !Piece.IsBooster(piece))
            {
                spaces++;
            }
        }

        return spaces;
    }

    /// <summary>A cell drawn uniformly among the vacant ones and those holding a colour block; -1 (and no draw) when there is none.</summary>
    public static int DrawAwardableCell(ReadOnlySpan<byte> pieces, Span<int> scratch, ref Pcg32 random)
    {
        var count = 0;
        for (var idx = 0; idx < pieces.Length; idx++)
        {
            if (pieces[idx] == Piece.Vacant || Piece.IsColour(pieces[idx]))
            {
                scratch[count++] = idx;
            }
        }

        return count == 0 ? -1 : scratch[random.Below(count)];
    }

    /// <summary>The first booster in cell order, row by row from the top left; -1 for none.</summary>
    public static int FirstBooster(ReadOnlySpan<byte> pieces)
    {
        for (var idx = 0; idx < pieces.Length; idx++)
        {
            if (Piece.IsBooster(pieces[idx]))
            {
                return idx;
            }
        }

        return -1;
    }
}
