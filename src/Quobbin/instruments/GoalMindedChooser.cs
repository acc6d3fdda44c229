using Quobbin.Game.Scenes;
using Quobbin.Platform;

namespace Quobbin.Instruments;

/// <summary>A move a bot may make: the cell to tap and what it is worth to the goals.</summary>
public readonly record struct CandidateMove(int Cell, float Value);

/// <summary>
/// How the bots choose a tap, reading the goals the way a player does. Every unfinished goal
/// makes its pieces worth more: the goal colour, iced cells in the group (the game breaks ice
/// under every group member), balls and stones beside it, and the cells below a collectable,
/// which bring it down. Big groups earn a bonus for the booster they leave; boosters are free
/// points and clear the way. It never picks a lone block. Ties are broken by the random stream
/// it is given, so that its draws never shift the board's.
/// </summary>
public sealed class GoalMindedChooser
{
    private readonly RandomSource random;
    private readonly GroupFinder groups = new();
    private readonly SceneBoardView sceneView = new();
    private readonly List<CandidateMove> candidates = new();

    public GoalMindedChooser(RandomSource random) => this.random = random ?? throw new ArgumentNullException(nameof(random));

    /// <summary>The cell to tap on the game's board: the best-valued group or booster, ties broken at random.</summary>
    public int? ChooseCell(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return ChooseCell(sceneView.Read(scene), GoalNeeds.Of(scene));
    }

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
        groups.Reset(board);
        var pieces = board.Pieces;
        var ice = board.Ice;
        var width = board.Width;
        for (var idx = 0; idx < pieces.Length; idx++)
        {
            var cell = pieces[idx];
            if (Cells.IsBooster(cell))
            {
                if (ice[idx])
                {
                    continue;
                }

                // Boosters are free points and clear the way: a booster left lying blocks a collectable above it for good.
                var value = 10f + (cell == Cells.ColorBomb ? 4f : 0f) + (want.Ice ? 2f : 0f)
                    + (want.Collectables && CollectableAbove(board, idx % width, idx / width) ? 10f : 0f);
                moves.Add(new CandidateMove(idx, value));
            }
            else if (Cells.IsColour(cell) && !groups.Seen(idx))
            {
                var group = groups.Collect(idx, cell);
                if (group.Count >= 2 && groups.HasFreeMember)
                {
                    moves.Add(new CandidateMove(groups.FreeMember, Value(board, group, cell, want)));
                }
            }
        }
    }

    private static float Value(IBoardView board, List<int> group, byte colour, GoalNeeds want)
    {
        var width = board.Width;
        var ice = board.Ice;
        var value = (float)group.Count;
        if (want.WantsColour(colour))
        {
            value += 2.5f * group.Count;
        }

        if (group.Count >= 5)
        {
            value += 3f + (group.Count >= 7 ? 3f : 0f);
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
        return cell is Cells.Ball or Cells.Stone ? (want.WantsObstacle(cell) ? 4f : 1f) : 0f;
    }

    private static bool CollectableAbove(IBoardView board, int x, int y)
    {
        var pieces = board.Pieces;
        for (var yy = y - 1; yy >= 0; yy--)
        {
            if (pieces[x + (yy * board.Width)] == Cells.Collectable)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>Groups of one colour as the game's flood fill finds them: iced pieces join, and the group can be tapped from any free member.</summary>
public sealed class GroupFinder
{
    private readonly Stack<int> stack = new();
    private readonly List<int> group = new();
    private bool[] seen = [];
    private IBoardView? board;

    public bool HasFreeMember => FreeMember >= 0;

    /// <summary>A member of the last group without ice, or -1.</summary>
    public int FreeMember { get; private set; } = -1;

    public void Reset(IBoardView view)
    {
        board = view ?? throw new ArgumentNullException(nameof(view));
        var cells = view.Width * view.Height;
        if (seen.Length != cells)
        {
            seen = new bool[cells];
        }

        Array.Clear(seen);
    }

    public bool Seen(int idx) => seen[idx];

    /// <summary>The group of <paramref name="colour"/> around <paramref name="start"/>; the list is reused by the next call.</summary>
    public List<int> Collect(int start, byte colour)
    {
        var b = board ?? throw new InvalidOperationException("Reset first");
        var (width, height) = (b.Width, b.Height);
        var pieces = b.Pieces;
        var ice = b.Ice;
        group.Clear();
        stack.Clear();
        stack.Push(start);
        seen[start] = true;
        FreeMember = -1;
        while (stack.Count > 0)
        {
            var idx = stack.Pop();
            group.Add(idx);
            if (FreeMember < 0 && !ice[idx])
            {
                FreeMember = idx;
            }

            var (x, y) = (idx % width, idx / width);
            if (y > 0)
            {
                Visit(idx - width, pieces);
            }

            if (y < height - 1)
            {
                Visit(idx + width, pieces);
            }

            if (x > 0)
            {
                Visit(idx - 1, pieces);
            }

            if (x < width - 1)
            {
                Visit(idx + 1, pieces);
            }
        }

        return group;

        void Visit(int idx, ReadOnlySpan<byte> cells)
        {
            if (!seen[idx] && cells[idx] == colour)
            {
                seen[idx] = true;
                stack.Push(idx);
            }
        }
    }
}
