namespace Quobbin.Rules;

/// <summary>
/// A level's board as plain arrays: a tap takes it straight to its settled result (the group or
/// booster chain, gravity, refill and every collecting pass) with no frames and no animation, and
/// a whole board copies into another with <see cref="CopyFrom"/>. Its random draws come from the
/// gameplay stream in the order the game draws them, so that a seeded board plays tap for tap as
/// the game scene does. Nothing here allocates once the board is built.
/// </summary>
public sealed class Board : IBoardView
{
    private readonly byte[] pieces;
    private readonly bool[] ice;
    private readonly int[] collected = new int[Piece.BlockKindCount];
    private readonly int[] earned = new int[Piece.BoosterCount];

    private readonly GroupFinder groups = new();
    private readonly BoosterChain chain = new();
    private readonly int[] destroy;
    private readonly int[] awardable;
    private readonly int[] taken;

    private Pcg32 random;

    public Board(LevelRules rules)
    {
        Rules = rules ?? throw new ArgumentNullException(nameof(rules));
        pieces = new byte[rules.Cells];
        ice = new bool[rules.Cells];
        destroy = new int[rules.Cells];
        awardable = new int[rules.Cells];
        taken = new int[rules.Width];
        Log = new StepLog(rules.Cells * 8);
    }

    /// <summary>What the moves did, step by step, for a view to animate; off until it is enabled.</summary>
    public StepLog Log { get; }

    public LevelRules Rules { get; }

    public int Width => Rules.Width;

    public int Height => Rules.Height;

    public ReadOnlySpan<byte> Pieces => pieces;

    public ReadOnlySpan<bool> Ice => ice;

    public int Score { get; private set; }

    public int IceBroken { get; private set; }

    /// <summary>Taps that destroyed something: groups and booster chains.</summary>
    public int Moves { get; private set; }

    /// <summary>Gravity passes of the last tap: one, and one more for each collecting pass.</summary>
    public int LastPasses { get; private set; }

    /// <summary>Boosters earned by groups so far, by kind.</summary>
    public ReadOnlySpan<int> Earned => earned;

    /// <summary>Boosters of the kind <paramref name="booster"/> (a booster piece) earned by groups so far.</summary>
    public int EarnedOf(byte booster) => earned[Piece.BoosterKind(booster)];

    /// <summary>The end-of-level bonus is placing and firing boosters: chains do not follow.</summary>
    public bool AwardingBoosters { get; private set; }

    public byte this[int idx] => pieces[idx];

    public int Collected(byte kind) => collected[kind];

    /// <summary>Lays the level out as the game does with this seed: its gameplay stream draws the random cells in cell order.</summary>
    public void Lay(int seed)
    {
        random = new Pcg32(seed, 1);
        Array.Clear(collected);
        Score = 0;
        IceBroken = 0;
        Moves = 0;
        LastPasses = 0;
        Array.Clear(earned);
        AwardingBoosters = false;
        var colours = Rules.Colours;
        for (var idx = 0; idx < pieces.Length; idx++)
        {
            var start = Rules.StartPieces[idx];
            pieces[idx] = start == Piece.RandomColour
                ? (colours.Length == 0 ? Piece.Vacant : colours[random.Below(colours.Length)])
                : start;
        }

        Rules.StartIce.CopyTo(ice, 0);
    }

    /// <summary>Makes this board the same as <paramref name="other"/>, its random stream included.</summary>
    public void CopyFrom(Board other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Rules != Rules)
        {
            throw new ArgumentException("a board of another level", nameof(other));
        }

        other.pieces.CopyTo(pieces, 0);
        other.ice.CopyTo(ice, 0);
        other.collected.CopyTo(collected, 0);
        Score = other.Score;
        IceBroken = other.IceBroken;
        Moves = other.Moves;
        LastPasses = other.LastPasses;
        other.earned.CopyTo(earned, 0);
        AwardingBoosters = other.AwardingBoosters;
        random = other.random;
    }

    /// <summary>Gives the board a random stream of its own: what falls in from now on is not what the game would draw.</summary>
    public void Reseed(int seed, int stream) => random = new Pcg32(seed, stream);

    /// <summary>Whether every goal of the level is met.</summary>
    public bool Won
    {
        get
        {
            foreach (var goal in Rules.Goals)
            {
                if (!IsComplete(goal))
                {
                    return false;
                }
            }

            return true;
        }
    }

    public bool IsComplete(BoardGoal goal) => Progress(goal) >= goal.Amount;

    /// <summary>How far a goal has come, in its own units.</summary>
    public int Progress(BoardGoal goal) => goal.Kind switch
    {
        GoalKind.Score => Score,
        GoalKind.Blocks => goal.Block < collected.Length ? collected[goal.Block] : 0,
        _ => goal.Block == BoardGoal.IceLayer ? IceBroken : 0,
    };

    /// <summary>What the unfinished goals still ask for, as the bots' chooser reads it.</summary>
    public GoalNeeds Needs()
    {
        var needs = default(GoalNeeds);
        foreach (var goal in Rules.Goals)
        {
            if (IsComplete(goal))
            {
                continue;
            }

            needs = needs.With(goal);
        }

        return needs;
    }

    /// <summary>
    /// A tap on cell <paramref name="idx"/>, settled: a free booster fires with its chain, a free
    /// colour block with a partner takes its group; anything else changes nothing and returns false.
    /// </summary>
    public bool Tap(int idx)
    {
        if ((uint)idx >= (uint)pieces.Length || ice[idx])
        {
            return false;
        }

        var piece = pieces[idx];
        if (Piece.IsBooster(piece))
        {
            FireBooster(idx);
        }
        else if (!Piece.IsColour(piece) || !DestroyGroup(idx, piece))
        {
            return false;
        }

        Moves++;
        Settle();
        return true;
    }

    /// <summary>The dead-board regeneration: every colour block, column by column from the top, is replaced by a new refill piece.</summary>
    public void Regenerate() => Quobbin.Rules.Gravity.Regenerate(pieces, Width, ref random, Rules.Colours, Rules.CollectableChance, Log);

    /// <summary>
    /// The finale of a won level with <paramref name="limitLeft"/> moves or seconds left: with the
    /// bonus on, one booster of the level's kind per move left goes on a random colour block; then
    /// every booster is fired, the first in cell order each time, each firing settling before the next.
    /// </summary>
    public void PlayFinale(int limitLeft)
    {
        if (Rules.AwardBoosters && limitLeft >= 1)
        {
            AwardingBoosters = true;
            var spaces = Quobbin.Rules.Finale.Spaces(pieces);
            for (var placed = 0; limitLeft >= 1 && placed < spaces; placed++, limitLeft--)
            {
                var cell = Quobbin.Rules.Finale.DrawAwardableCell(pieces, awardable, ref random);
                if (cell < 0)
                {
                    break;
                }

                pieces[cell] = Rules.AwardedBooster;
                Log.Add(new Step(StepKind.BoosterAwarded, cell, Rules.AwardedBooster));
            }
        }

        while (Quobbin.Rules.Finale.FirstBooster(pieces) is var idx && idx >= 0)
        {
            FireBooster(idx);
            Settle();
        }
    }

    /// <summary>The group of <paramref name="colour"/> around the tapped cell goes; false for a lone block.</summary>
    private bool DestroyGroup(int tapIdx, byte colour)
    {
        groups.Reset(pieces.Length);
        var group = groups.Collect(pieces, ice, Width, tapIdx, colour);
        if (group.Length < 2)
        {
            return false;
        }

        group.CopyTo(destroy);
        DestroyListed(group.Length, obstaclesBeside: true);
        EarnBooster(group.Length, tapIdx);
        return true;
    }

    private int DestroyObstaclesBeside(int idx)
    {
        var points = 0;
        var x = idx % Width;
        if (idx >= Width)
        {
            points += DestroyObstacle(idx - Width);
        }

        if (idx + Width < pieces.Length)
        {
            points += DestroyObstacle(idx + Width);
        }

        if (x > 0)
        {
            points += DestroyObstacle(idx - 1);
        }

        if (x < Width - 1)
        {
            points += DestroyObstacle(idx + 1);
        }

        return points;
    }

    private int DestroyObstacle(int idx) => Piece.Has(pieces[idx], PieceTraits.HitBeside) ? DestroyPiece(idx) : 0;

    private int DestroyPiece(int idx)
    {
        var piece = pieces[idx];
        Log.Add(new Step(StepKind.Blast, idx, piece));
        if (piece < Piece.BlockKindCount)
        {
            collected[piece]++;
        }

        pieces[idx] = Piece.Vacant;
        return Rules.PiecePoints[piece];
    }

    private int BreakIce(int idx)
    {
        ice[idx] = false;
        IceBroken++;
        Log.Add(new Step(StepKind.IceBroken, idx));
        return Rules.IcePoints;
    }

    /// <summary>The booster with the highest threshold the group reaches; kinds with equal thresholds share the chance.</summary>
    private void EarnBooster(int groupSize, int idx)
    {
        var pick = BoosterEarning.Pick(Rules.BoosterNeeded, groupSize, ref random);
        if (pick < 0)
        {
            return;
        }

        pieces[idx] = Piece.Booster(pick);
        Log.Add(new Step(StepKind.BoosterMade, idx, pieces[idx], Value: groupSize));
        earned[pick]++;
    }

    /// <summary>Fires the booster of cell <paramref name="origin"/> with its chain on the board as it stands, then destroys every cell hit.</summary>
    private void FireBooster(int origin)
    {
        chain.Fire(pieces, Width, Height, origin, AwardingBoosters, ref random, Rules.Colours);
        foreach (var fired in chain.Fired)
        {
            Log.Add(new Step(StepKind.BoosterFired, fired.Cell, pieces[fired.Cell], Value: (int)fired.Combination));
        }

        chain.Destroyed.CopyTo(destroy);
        DestroyListed(chain.DestroyedCount, obstaclesBeside: false);
    }

    /// <summary>Destroys the first <paramref name="count"/> cells of <see cref="destroy"/>, breaking their ice (and, for a group, the balls and stones beside them), and adds the points.</summary>
    private void DestroyListed(int count, bool obstaclesBeside)
    {
        var points = 0;
        for (var i = 0; i < count; i++)
        {
            var idx = destroy[i];
            if (ice[idx])
            {
                points += BreakIce(idx);
            }

            if (obstaclesBeside)
            {
                points += DestroyObstaclesBeside(idx);
            }

            points += DestroyPiece(idx);
        }

        Score += points;
        Log.Add(new Step(StepKind.Score, -1, To: Score, Value: points));
    }

    /// <summary>Gravity passes until a collecting pass takes nothing, as the game's gravity routine ends a move.</summary>
    private void Settle()
    {
        LastPasses = 0;
        do
        {
            Gravity();
            LastPasses++;
        }
        while (CollectBottom());
    }

    private void Gravity() => Quobbin.Rules.Gravity.Pass(pieces, Width, ref random, Rules.Colours, Rules.CollectableChance, Log);

    private byte NewPiece() => Quobbin.Rules.Gravity.NewPiece(ref random, Rules.Colours, Rules.CollectableChance);

    /// <summary>Takes every collectable that is the lowest piece of its column; true when it took any.</summary>
    private bool CollectBottom()
    {
        var count = Quobbin.Rules.Gravity.TakeBottomCollectables(pieces, Width, taken);
        for (var i = 0; i < count; i++)
        {
            collected[Piece.Collectable]++;
            Score += LevelRules.COLLECTABLE_POINTS;
            Log.Add(new Step(StepKind.Collect, taken[i], Piece.Collectable));
            Log.Add(new Step(StepKind.Score, taken[i], To: Score, Value: LevelRules.COLLECTABLE_POINTS));
        }

        return count > 0;
    }
}
