using Quobbin.Platform.Json;

namespace Quobbin.Game.Common;

/// <summary>One level as its file describes it: board, limit, goals, colours, stars and boosters.</summary>
public class Level : IValidatedResource
{
    /// <summary>Largest board side the loader accepts: a sane bound (144 cells) well above the 9 columns a screen shows well.</summary>
    public const int MAX_BOARD_SIZE = 12;

    public int id;
    public int width;
    public int height;

    /// <summary>The cells in row-major order from the top row: cell (x, y) is element x + y * width.</summary>
    public List<LevelTile> tiles = new();

    public LimitType limitType = LimitType.Moves;
    public int limit;

    /// <summary>Moves or seconds that a tap without a match costs; 0 or less costs nothing.</summary>
    public int penalty;

    public List<Goal> goals = new();

    /// <summary>Colours that random blocks, refills and the colour bomb draw from; a repeat weighs double.</summary>
    public List<ColorBlockType> availableColors = new();

    public int score1;
    public int score2;
    public int score3;
    public bool awardBoostersWithRemainingMoves;
    public BoosterType awardedBoosterType = BoosterType.HorizontalBomb;

    /// <summary>Percent chance that a refill block is a collectable (0 to 100).</summary>
    public int collectableChance;

    public Dictionary<BoosterType, bool> availableBoosters = new();

    /// <summary>The rules the board relies on and that a level file alone cannot enforce.</summary>
    public void Validate(ResourceValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);

        var sizeOk = CheckSize(validation, nameof(width), width) & CheckSize(validation, nameof(height), height);
        if (sizeOk && tiles.Count != width * height)
        {
            validation.Report(nameof(tiles), $"tiles holds {tiles.Count} cells, but width * height is {width * height}");
        }
        else if (sizeOk && !CanEverMatch())
        {
            validation.Report(nameof(tiles), "no move can ever be made on this board: it has no booster and no two neighbouring colour cells (one of them without ice)");
        }

        // A limit that is spent before play starts leaves a board that takes no taps and never ends.
        if (limit <= 0)
        {
            validation.Report(nameof(limit), $"limit must be at least 1 ({(limitType == LimitType.Time ? "second" : "move")}), is {limit}");
        }

        if (availableColors.Count == 0)
        {
            if (tiles.Exists(t => t is BlockTile { type: BlockType.RandomBlock }))
            {
                validation.Report(nameof(availableColors), "availableColors is empty, but the level has RandomBlock cells");
            }
            else if (collectableChance < 100)
            {
                validation.Report(nameof(availableColors), $"availableColors is empty, but refill draws colour blocks (collectableChance {collectableChance} is below 100)");
            }
        }

        var missing = StockBoosters.Types.Where(b => !availableBoosters.ContainsKey(b)).ToList();
        if (missing.Count > 0)
        {
            validation.Report(nameof(availableBoosters), $"availableBoosters lacks {string.Join(", ", missing)}; it must name all four booster types");
        }
    }

    /// <summary>
    /// Whether a first move exists or can be made by regeneration, which redraws colour cells in
    /// place: a booster, or two neighbouring colour cells of which one has no ice. Without one,
    /// nothing on the board ever moves.
    /// </summary>
    private bool CanEverMatch()
    {
        for (var i = 0; i < tiles.Count; i++)
        {
            if (tiles[i] is BoosterTile)
            {
                return true;
            }

            if (!IsColourCell(i))
            {
                continue;
            }

            var x = i % width;
            var free = tiles[i].blockerType == BlockerType.None;
            if ((x + 1 < width && IsColourCell(i + 1) && (free || tiles[i + 1].blockerType == BlockerType.None))
                || (i + width < tiles.Count && IsColourCell(i + width) && (free || tiles[i + width].blockerType == BlockerType.None)))
            {
                return true;
            }
        }

        return false;
    }

    private bool IsColourCell(int i) => tiles[i] is BlockTile { type: <= BlockType.RandomBlock };

    private static bool CheckSize(ResourceValidation validation, string name, int value)
    {
        if (value is >= 1 and <= MAX_BOARD_SIZE)
        {
            return true;
        }

        validation.Report(name, $"{name} must be between 1 and {MAX_BOARD_SIZE}, is {value}");
        return false;
    }
}

/// <summary>A board cell; the file always uses one of its subclasses.</summary>
public class LevelTile
{
    public BlockerType blockerType = BlockerType.None;
}

public class BlockTile : LevelTile
{
    public BlockType type = BlockType.Block1;
}

/// <summary>A cell that starts with a booster in it.</summary>
public class BoosterTile : LevelTile
{
    public BoosterType type = BoosterType.HorizontalBomb;
}
