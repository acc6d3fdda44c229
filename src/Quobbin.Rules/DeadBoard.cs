namespace Quobbin.Rules;

/// <summary>The idle search for a playable move, which the hint shows and whose failure regenerates the board.</summary>
public static class DeadBoard
{
    /// <summary>Occupied cells a search examines at most before it gives up.</summary>
    public const int MAX_TRIES = 99;

    /// <summary>
    /// Samples occupied cells at random (at most <see cref="MAX_TRIES"/>) for a playable move: a
    /// booster, or a colour block with a partner, with at least one piece outside ice. Returns the
    /// cells of the move found (the group in its depth-first order, or the booster), or nothing.
    /// A board without any piece is waiting for its refill: it is not searched and nothing is drawn.
    /// </summary>
    public static ReadOnlySpan<int> SampleMove(ReadOnlySpan<byte> pieces, ReadOnlySpan<bool> ice, int width, ref Pcg32 random, GroupFinder groups, Span<int> single)
    {
        ArgumentNullException.ThrowIfNull(groups);
        if (pieces.IndexOfAnyExcept(Piece.Vacant) < 0)
        {
            return [];
        }

        for (var tries = 1; ; tries++)
        {
            int idx;
            do
            {
                idx = random.Below(pieces.Length);
            }
            while (pieces[idx] == Piece.Vacant);

            if (tries > MAX_TRIES)
            {
                return [];
            }

            ReadOnlySpan<int> move = [];
            if (Piece.IsBooster(pieces[idx]))
            {
                single[0] = idx;
                move = single[..1];
            }
            else if (Piece.IsColour(pieces[idx]))
            {
                move = groups.CollectDepthFirst(pieces, width, idx, []);
            }

            foreach (var cell in move)
            {
                if (!ice[cell])
                {
                    return move;
                }
            }
        }
    }
}
