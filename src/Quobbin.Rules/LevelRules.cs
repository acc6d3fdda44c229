namespace Quobbin.Rules;

/// <summary>What a goal asks of a board: a score, a count of one kind of piece, or broken ice.</summary>
public enum GoalKind
{
    Score,
    Blocks,
    Ice,
}

/// <summary>One goal: its kind, the piece it counts (for <see cref="GoalKind.Blocks"/>) or the layer it breaks (for <see cref="GoalKind.Ice"/>), and the amount.</summary>
public readonly record struct BoardGoal(GoalKind Kind, byte Block, int Amount)
{
    /// <summary>The layer number of ice; a goal of another layer never moves.</summary>
    public const byte IceLayer = 1;
}

/// <summary>What a level's limit counts.</summary>
public enum LimitKind
{
    Moves,
    Time,
}

/// <summary>
/// A level and the scores of the configuration compiled into plain tables: the starting cells
/// (<see cref="Piece"/> bytes, <see cref="Piece.RandomColour"/> where the layout draws a colour),
/// the ice, the colours, the points of every kind, the booster thresholds, the goals, the limit and
/// the finale. Shared by every board of the level; nothing changes it once built.
/// </summary>
public sealed class LevelRules
{
    /// <summary>The fixed points of a collectable taken at the bottom of the board.</summary>
    public const int COLLECTABLE_POINTS = 100;

    /// <summary>Builds the tables; the arrays are the rules' own from then on.</summary>
    /// <param name="startPieces">A byte a cell, row by row from the top.</param>
    /// <param name="colours">The level's colours; a colour listed twice is drawn twice as often.</param>
    /// <param name="piecePoints">Points of a destroyed piece, by kind (<see cref="Piece.KindCount"/> entries).</param>
    /// <param name="boosterNeeded">The smallest group that earns each booster kind; int.MaxValue for none.</param>
    public LevelRules(
        int width,
        int height,
        byte[] startPieces,
        bool[] startIce,
        byte[] colours,
        int collectableChance,
        int[] piecePoints,
        int icePoints,
        int[] boosterNeeded,
        BoardGoal[] goals,
        LimitKind limitKind,
        int limit,
        bool awardBoosters,
        int awardedBooster)
    {
        ArgumentNullException.ThrowIfNull(startPieces);
        ArgumentNullException.ThrowIfNull(startIce);
        ArgumentNullException.ThrowIfNull(colours);
        ArgumentNullException.ThrowIfNull(piecePoints);
        ArgumentNullException.ThrowIfNull(boosterNeeded);
        ArgumentNullException.ThrowIfNull(goals);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var cells = width * height;
        if (startPieces.Length != cells || startIce.Length != cells)
        {
            throw new ArgumentException($"a {width} x {height} board needs {cells} cells");
        }

        if (piecePoints.Length != Piece.KindCount || boosterNeeded.Length != Piece.BoosterCount)
        {
            throw new ArgumentException("points for every kind and a threshold for every booster");
        }

        if (awardedBooster < 0 || awardedBooster >= Piece.BoosterCount)
        {
            throw new ArgumentOutOfRangeException(nameof(awardedBooster));
        }

        Width = width;
        Height = height;
        Cells = cells;
        StartPieces = startPieces;
        StartIce = startIce;
        Colours = colours;
        CollectableChance = collectableChance;
        PiecePoints = piecePoints;
        IcePoints = icePoints;
        BoosterNeeded = boosterNeeded;
        Goals = goals;
        LimitKind = limitKind;
        Limit = limit;
        AwardBoosters = awardBoosters;
        AwardedBooster = Piece.Booster(awardedBooster);
    }

    public int Width { get; }

    public int Height { get; }

    public int Cells { get; }

    public byte[] StartPieces { get; }

    public bool[] StartIce { get; }

    public byte[] Colours { get; }

    /// <summary>The chance in percent that a refill piece is a collectable.</summary>
    public int CollectableChance { get; }

    public int[] PiecePoints { get; }

    public int IcePoints { get; }

    public int[] BoosterNeeded { get; }

    public BoardGoal[] Goals { get; }

    public LimitKind LimitKind { get; }

    public int Limit { get; }

    /// <summary>Whether a won level turns what is left of its limit into boosters before the finale fires them.</summary>
    public bool AwardBoosters { get; }

    /// <summary>The booster piece the finale awards.</summary>
    public byte AwardedBooster { get; }
}
