using Quobbin.Rules;

namespace Quobbin.LevelDesigner.Model;

/// <summary>The kinds of player the simulation plays a level with.</summary>
internal enum Player
{
    /// <summary>Looks one tap ahead: the greedy goal-minded choice, as the game's autoplay makes it.</summary>
    Novice,

    /// <summary>Thinks a few taps ahead on the rules' board, with the same view of the goals.</summary>
    Skilled,
}

/// <summary>A player: picks the next tap on a settled board, or none when the board offers no move.</summary>
internal interface IPlayerModel
{
    int? Choose(Board board);
}

internal static class PlayerModels
{
    public static IPlayerModel Create(Player player, LevelRules rules, int seed) => player switch
    {
        Player.Skilled => new SkilledPlayer(rules, seed),
        _ => new NovicePlayer(seed),
    };

    public static string Name(Player player) => player.ToString().ToLowerInvariant();

    public static Player Parse(string name) => Enum.TryParse<Player>(name, ignoreCase: true, out var p) && Enum.IsDefined(p)
        ? p
        : throw new ArgumentException($"unknown player model \"{name}\" (novice or skilled)");
}

/// <summary>The greedy goal-minded chooser: the best-valued group or booster now; its ties come from a stream of its own.</summary>
internal sealed class NovicePlayer : IPlayerModel
{
    private readonly GoalMindedChooser chooser;

    public NovicePlayer(int seed) => chooser = new GoalMindedChooser(new Pcg32(seed, 13));

    public int? Choose(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return chooser.ChooseCell(board, board.Needs());
    }
}

/// <summary>
/// A player who thinks ahead, searching copies of the rules' board: the most promising taps (by the
/// goal-minded values) are each tried once, the best of them are played again and on a few greedy
/// taps further, several times, and the first tap whose play-outs come nearest the goals is played. What
/// falls in during the search is drawn from a stream of its own, so the player guesses the refills
/// as a person does instead of knowing them. The work is a fixed count of settled moves per tap
/// (<see cref="NODES"/>), so a game is the same on any machine.
/// </summary>
internal sealed class SkilledPlayer : IPlayerModel
{
    /// <summary>First taps played out.</summary>
    public const int ROOTS = 30;

    /// <summary>Of those, the best ones played on further.</summary>
    public const int BEAM = 5;

    /// <summary>Play-outs of each of the beam's first taps.</summary>
    public const int ROLLOUTS = 6;

    /// <summary>Greedy taps of a play-out.</summary>
    public const int DEPTH = 2;

    /// <summary>Settled moves the search makes at most for one tap.</summary>
    public const int NODES = ROOTS + (BEAM * ROLLOUTS * (DEPTH + 1));

    private const float WIN = 1000f;

    /// <summary>Weight of the goal-minded value of a first tap against goal progress (a whole goal is 1).</summary>
    private const float TIE_WEIGHT = 0.004f;

    private readonly GoalMindedChooser chooser;
    private readonly Board[] firsts;
    private readonly Board reply;
    private readonly List<CandidateMove> moves = new();
    private readonly List<CandidateMove> replies = new();
    private readonly float[] firstValues = new float[ROOTS];
    private readonly int[] order = new int[ROOTS];
    private Pcg32 search;

    public SkilledPlayer(LevelRules rules, int seed)
    {
        ArgumentNullException.ThrowIfNull(rules);
        chooser = new GoalMindedChooser(new Pcg32(seed, 13));
        firsts = Enumerable.Range(0, ROOTS).Select(_ => new Board(rules)).ToArray();
        reply = new Board(rules);
        search = new Pcg32(seed, 17);
    }

    public int? Choose(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        chooser.Candidates(board, board.Needs(), moves);
        if (moves.Count <= 1)
        {
            return moves.Count == 0 ? null : moves[0].Cell;
        }

        moves.Sort(static (a, b) => b.Value.CompareTo(a.Value));
        var roots = Math.Min(ROOTS, moves.Count);
        for (var i = 0; i < roots; i++)
        {
            var trial = firsts[i];
            trial.CopyFrom(board);
            trial.Reseed((int)search.NextUInt(), 19);
            trial.Tap(moves[i].Cell);
            firstValues[i] = Evaluate(trial);
            order[i] = i;
        }

        Array.Sort(firstValues, order, 0, roots);
        var best = order[roots - 1];
        var bestValue = float.NegativeInfinity;
        for (var k = 0; k < Math.Min(BEAM, roots); k++)
        {
            var i = order[roots - 1 - k];
            var first = firsts[i];
            // Goal progress two taps on decides; the goal-minded value of the first tap breaks near-ties.
            var value = (first.Won ? WIN - first.Moves : PlayOut(board, moves[i].Cell)) + (TIE_WEIGHT * moves[i].Value);
            if (value > bestValue)
            {
                bestValue = value;
                best = i;
            }
        }

        return moves[best].Cell;
    }

    /// <summary>
    /// The mean value of the board after the tap on <paramref name="cell"/> and a few greedy taps
    /// (the best goal-minded tap each time), played out <see cref="ROLLOUTS"/> times, each with
    /// refills (and colour bomb colours) of the search's own drawing.
    /// </summary>
    private float PlayOut(Board board, int cell)
    {
        var total = 0f;
        for (var r = 0; r < ROLLOUTS; r++)
        {
            reply.CopyFrom(board);
            reply.Reseed((int)search.NextUInt(), 23);
            reply.Tap(cell);
            for (var step = 0; step < DEPTH && !reply.Won; step++)
            {
                chooser.Candidates(reply, reply.Needs(), replies);
                if (replies.Count == 0)
                {
                    break;
                }

                var best = replies[0];
                foreach (var move in replies)
                {
                    if (move.Value > best.Value)
                    {
                        best = move;
                    }
                }

                reply.Tap(best.Cell);
            }

            total += Evaluate(reply);
        }

        return total / ROLLOUTS;
    }

    /// <summary>
    /// How near the board is to a win: every goal counts by the share of it still to do, a won board
    /// beats any other (sooner better), boosters lying ready are worth a little, and so are wanted
    /// collectables the nearer they are to the bottom.
    /// </summary>
    public static float Evaluate(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.Won)
        {
            return WIN - board.Moves;
        }

        var value = 0f;
        var collectables = 0;
        foreach (var goal in board.Rules.Goals)
        {
            var left = Math.Max(0, goal.Amount - board.Progress(goal));
            value -= left / (float)Math.Max(1, goal.Amount);
            if (left > 0 && goal.Kind == GoalKind.Blocks && goal.Block == Piece.Collectable)
            {
                collectables = goal.Amount;
            }
        }

        var pieces = board.Pieces;
        for (var idx = 0; idx < pieces.Length; idx++)
        {
            var cell = pieces[idx];
            if (Piece.IsBooster(cell))
            {
                value += cell == Piece.ColorBomb ? 0.012f : cell == Piece.Dynamite ? 0.008f : 0.006f;
            }
            else if (cell == Piece.Collectable && collectables > 0)
            {
                // A collectable on its way down is half collected by the time it nears the bottom.
                value += 0.5f * (idx / board.Width) / Math.Max(1, board.Height - 1) / collectables;
            }
        }

        return value;
    }
}
