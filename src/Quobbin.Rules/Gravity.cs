namespace Quobbin.Rules;

/// <summary>
/// Gravity and refill on a board of <see cref="Piece"/> bytes, with its random draws in the order
/// the pieces fall in: the board's own and the game scene's, which moves its pieces as the steps say.
/// </summary>
public static class Gravity
{
    /// <summary>One pass: falls to the lowest vacant cell above the next stone, passing holes; then the refill from the top down to each column's first stone.</summary>
    public static void Pass(Span<byte> pieces, int width, ref Pcg32 random, ReadOnlySpan<byte> colours, int collectableChance, StepLog? log)
    {
        var cells = pieces.Length;
        for (var x = 0; x < width; x++)
        {
            for (var idx = x + cells - width; idx >= 0; idx -= width)
            {
                var piece = pieces[idx];
                if (!Piece.Has(piece, PieceTraits.Falls))
                {
                    continue;
                }

                var target = -1;
                for (var below = idx; below < cells; below += width)
                {
                    var cell = pieces[below];
                    if (cell == Piece.Vacant)
                    {
                        target = below;
                    }
                    else if (Piece.Has(cell, PieceTraits.StopsFall))
                    {
                        break;
                    }
                }

                if (target != -1)
                {
                    pieces[target] = piece;
                    pieces[idx] = Piece.Vacant;
                    log?.Add(new Step(StepKind.Fall, idx, piece, To: target));
                }
            }
        }

        for (var x = 0; x < width; x++)
        {
            for (var idx = x; idx < cells; idx += width)
            {
                var piece = pieces[idx];
                if (Piece.Has(piece, PieceTraits.StopsFall))
                {
                    break;
                }

                if (piece == Piece.Vacant)
                {
                    pieces[idx] = NewPiece(ref random, colours, collectableChance);
                    log?.Add(new Step(StepKind.Spawn, idx, pieces[idx]));
                }
            }
        }
    }

    /// <summary>A refill piece: a collectable with the level's chance in percent, otherwise a block of a random colour (vacant for a level without colours).</summary>
    public static byte NewPiece(ref Pcg32 random, ReadOnlySpan<byte> colours, int collectableChance)
    {
        var r = random.Below(100);
        if (r < collectableChance)
        {
            return Piece.Collectable;
        }

        return colours.Length == 0 ? Piece.Vacant : colours[random.Below(colours.Length)];
    }

    /// <summary>
    /// The dead-board regeneration: every colour block, column by column from the top, is replaced
    /// by a new refill piece (a spawn step each); returns how many were replaced.
    /// </summary>
    public static int Regenerate(Span<byte> pieces, int width, ref Pcg32 random, ReadOnlySpan<byte> colours, int collectableChance, StepLog? log)
    {
        var replaced = 0;
        for (var x = 0; x < width; x++)
        {
            for (var idx = x; idx < pieces.Length; idx += width)
            {
                if (Piece.IsColour(pieces[idx]))
                {
                    pieces[idx] = NewPiece(ref random, colours, collectableChance);
                    log?.Add(new Step(StepKind.Spawn, idx, pieces[idx]));
                    replaced++;
                }
            }
        }

        return replaced;
    }

    /// <summary>
    /// Takes every collectable that is the lowest piece of its column (holes and vacant cells do not
    /// count), column by column; its cells go to <paramref name="taken"/>. Returns how many.
    /// </summary>
    public static int TakeBottomCollectables(Span<byte> pieces, int width, Span<int> taken)
    {
        var count = 0;
        var cells = pieces.Length;
        for (var x = 0; x < width; x++)
        {
            for (var idx = x + cells - width; idx >= 0; idx -= width)
            {
                var piece = pieces[idx];
                if (piece is Piece.Vacant or Piece.Empty)
                {
                    continue;
                }

                if (piece == Piece.Collectable)
                {
                    pieces[idx] = Piece.Vacant;
                    taken[count++] = idx;
                }

                break;
            }
        }

        return count;
    }
}
