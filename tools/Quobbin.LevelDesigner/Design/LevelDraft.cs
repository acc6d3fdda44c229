/*
 * Gathers a level's board, goals, colours and rules while the generator decides them, then turns
 * them into a Level. Goal helpers append in call order, and GoalFitter may later shrink or remove
 * those goals to match the finished board. ToLevel therefore comes last, with limit and stars
 * supplied by the caller.
 */
using Quobbin.Game.Common;

namespace Quobbin.LevelDesigner.Design;

/// <summary>The parts of a level the generator decides before its board and goals are put together.</summary>
internal sealed class LevelDraft
{
    public LevelDraft(int id, int width, int height) => (Id, Board) = (id, new BoardSketch(width, height));

    public int Id { get; }

    public BoardSketch Board { get; }

    public List<ColorBlockType> Colours { get; } = new();

    public List<Goal> Goals { get; } = new();

    public LimitType LimitType { get; set; } = LimitType.Moves;

    public int Penalty { get; set; }

    /// <summary>
    /// At 0, GoalFitter caps a collectable goal at the pieces on the board; above 0 the goal may
    /// exceed them.
    /// </summary>
    public int CollectableChance { get; set; }

    public bool AwardBoosters { get; set; } = true;

    public BoosterType AwardedBooster { get; set; } = BoosterType.HorizontalBomb;

    public HashSet<BoosterType> InGameBoosters { get; } = new();

    /// <summary>
    /// Passes the draft's own Goals and Colours lists, not copies, so finish editing the draft
    /// first.
    /// </summary>
    public Level ToLevel(int limit, int score1, int score2, int score3)
    {
        var level = new Level
        {
            id = Id,
            width = Board.Width,
            height = Board.Height,
            tiles = Board.ToTiles(),
            limitType = LimitType,
            limit = limit,
            penalty = Penalty,
            goals = Goals,
            availableColors = Colours,
            score1 = score1,
            score2 = score2,
            score3 = score3,
            awardBoostersWithRemainingMoves = AwardBoosters,
            awardedBoosterType = AwardedBooster,
            collectableChance = CollectableChance,
        };
        // Writes true or false for each stock type; an offered booster outside that list is
        // dropped.
        foreach (var b in StockBoosters.Types)
        {
            level.availableBoosters[b] = InGameBoosters.Contains(b);
        }

        return level;
    }

    public void Score(int points) => Goals.Add(new ReachScoreGoal { score = points });

    public void Collect(BlockType type, int amount) => Goals.Add(new CollectBlockGoal { blockType = type, amount = amount });

    public void BreakIce(int amount) => Goals.Add(new CollectBlockerGoal { blockerType = BlockerType.Ice, amount = amount });

    /// <summary>
    /// Keeps duplicates, and the cast accepts numbers outside the enum unchecked.
    /// </summary>
    public void UseColours(params int[] colours) => Colours.AddRange(colours.Select(c => (ColorBlockType)c));

    public void OfferBoosters(params BoosterType[] boosters) => InGameBoosters.UnionWith(boosters);
}
