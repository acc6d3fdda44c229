namespace Quobbin.Rules;

/// <summary>
/// How the players choose a tap, reading the goals the way a person does. Every unfinished goal
/// makes its pieces worth more: the goal colour, iced cells in the group (ice breaks under every
/// group member), balls and stones beside it, and the cells below a collectable, which bring it
/// down. Big groups earn a bonus for the booster they leave; boosters are free points and clear
/// the way. It never picks a lone block. Ties are broken by the random stream it is given, so
/// that its draws never shift the board's.
/// </summary>
public sealed class GoalMindedChooser
{
    private readonly GroupFinder groups = new();
    private readonly List<CandidateMove> candidates = new();
    private Pcg32 random;

    public GoalMindedChooser(Pcg32 random) => this.random = random;

    /// <summary>The cell to tap: the best-valued group or booster, ties broken at random; null when the board has no move.</summary>
    public int? ChooseCell(IBoardView board, GoalNeeds want)
    {
        Candidates(board, want, candidates);
        int? best = null;
        var bestValue = 0f;
        foreach (var move in candidates)
        {
            var value = move.Value + random.Range(0f, 0.5f);
            if (value > bestValue)
            {
                bestValue = value;
                best = move.Cell;
            }
        }

        return best;
    }

    /// <summary>
    /// Every move of the board in cell order, valued for the goals: each free booster, and each
    /// group of two or more once, to be tapped at its first member outside ice.
    /// </summary>
    public void Candidates(IBoardView board, GoalNeeds want, List<CandidateMove> moves)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(moves);
        moves.Clear();
        var pieces = board.Pieces;
        var ice = board.Ice;
        var width = board.Width;
        groups.Reset(pieces.Length);
        for (var idx = 0; idx < pieces.Length; idx++)
        {
            var cell = pieces[idx];
            if (Piece.IsBooster(cell))
            {
                if (ice[idx])
                {
                    continue;
                }

                // Boosters are free points and clear the way: a booster left lying blocks a collectable above it for good.
                var value = 10f + (cell == Piece.ColorBomb ? 4f : 0f) + (want.Ice ? 2f : 0f)
                    + (want.Collectables && CollectableAbove(board, idx % width, idx / width) ? 10f : 0f);
                moves.Add(new CandidateMove(idx, value));
            }
            else if (Piece.IsColour(cell) && !groups.Seen(idx))
            {
                var group = groups.Collect(pieces, ice, width, idx, cell);
                if (group.Length >= 2 && groups.HasFreeMember)
                {
                    moves.Add(new CandidateMove(groups.FreeMember, Value(board, group, cell, want)));
                }
            }
        }
    }

    private static float Value(IBoardView board, ReadOnlySpan<int> group, byte colour, GoalNeeds want)
    {
        var width = board.Width;
        var ice = board.Ice;
        var value = (float)group.Length;
        if (want.WantsColour(colour))
        {
            value += 2.5f * group.Length;
        }

        if (group.Length >= 5)
        {
            value += 3f + (group.Length >= 7 ? 3f : 0f);
        }

        foreach (var idx in group)
        {
            var (x, y) = (idx % width, idx / width);
            if (ice[idx])
            {
                value += want.Ice ? 4f : 1f;
            }

            value += Obstacle(board, x - 1, y, want) + Obstacle(board, x + 1, y, want) + Obstacle(board, x, y - 1, want) + Obstacle(board, x, y + 1, want);
            if (want.Collectables && CollectableAbove(board, x, y))
            {
                value += 2f;
            }
        }

        return value;
    }

    private static float Obstacle(IBoardView board, int x, int y, GoalNeeds want)
    {
        if (x < 0 || y < 0 || x >= board.Width || y >= board.Height)
        {
            return 0f;
        }

        var cell = board.Pieces[x + (y * board.Width)];
        return Piece.Has(cell, PieceTraits.HitBeside) ? (want.WantsObstacle(cell) ? 4f : 1f) : 0f;
    }

    private static bool CollectableAbove(IBoardView board, int x, int y)
    {
        var pieces = board.Pieces;
        for (var yy = y - 1; yy >= 0; yy--)
        {
            if (pieces[x + (yy * board.Width)] == Piece.Collectable)
            {
                return true;
            }
        }

        return false;
    }
}
