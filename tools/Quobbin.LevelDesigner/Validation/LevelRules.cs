/*
 * Judges one loaded level against design rules and collects a fault for each one it breaks,
 * without stopping at the first. Check tests the plain fields, then the tiles, then the goals. For
 * each goal it asks GoalProblem whether the board and refill can supply what is asked, and
 * SameKind whether an earlier goal already covers that kind. The size limits come from
 * LevelValidator, which calls Check for each level that loads.
 */
using System.Globalization;
using Quobbin.Game.Common;

namespace Quobbin.LevelDesigner.Validation;

/// <summary>
/// The design rules of a shipped level, beyond what the loader enforces: the file is the level its
/// name says, its board fits the screen, its limits and stars make sense, and every goal can be met
/// on its board (colours that refill can bring, ice and obstacles that are really there).
/// </summary>
internal static class LevelRules
{
    public static IEnumerable<ValidationFault> Check(Level level, int number, string file)
    {
        ArgumentNullException.ThrowIfNull(level);
        var faults = new List<ValidationFault>();
        void Fault(string place, string reason) => faults.Add(new ValidationFault(file, place, reason));

        if (level.id != number)
        {
            Fault("id", $"id is {level.id}, but the file is level {number}");
        }

        if (level.width is < LevelValidator.MIN_COLUMNS or > LevelValidator.MAX_COLUMNS)
        {
            Fault("width", $"width must be {LevelValidator.MIN_COLUMNS} to {LevelValidator.MAX_COLUMNS} columns, is {level.width}");
        }

        if (level.height is < LevelValidator.MIN_ROWS or > LevelValidator.MAX_ROWS)
        {
            Fault("height", $"height must be {LevelValidator.MIN_ROWS} to {LevelValidator.MAX_ROWS} rows, is {level.height}");
        }

        if (level.limit <= 0)
        {
            Fault("limit", $"limit must be at least 1, is {level.limit}");
        }

        if (level.penalty < 0)
        {
            Fault("penalty", $"penalty must be 0 or more, is {level.penalty}");
        }

        if (level.collectableChance is < 0 or > 100)
        {
            Fault("collectableChance", $"collectableChance is a percentage from 0 to 100, is {level.collectableChance}");
        }

        // Equal scores fail as well: 100, 200, 200 is reported because score3 must be above
        // score2.
        if (level.score1 <= 0 || level.score2 <= level.score1 || level.score3 <= level.score2)
        {
            Fault("score1", $"the star scores must rise from above 0: score1 {level.score1}, score2 {level.score2}, score3 {level.score3}");
        }

        // Applies only when the level yields a score goal above 0. With a goal of 500, a score1 of
        // 500 passes and 600 is reported, since a player could win at 500 without a star.
        if (Design.StarCalibrator.ScoreGoal(level) is > 0 and var goal && level.score1 > goal)
        {
            Fault("score1", $"a win by the score goal {goal} must earn a star, but score1 is {level.score1}");
        }

        // Repeated colours count once, so four entries with one repeat are 3 colours and pass.
        var distinct = level.availableColors.Distinct().Count();
        if (distinct is < 3 or > 6)
        {
            Fault("availableColors", $"a level uses 3 to 6 different colours, this one {distinct}");
        }

        if (level.goals.Count == 0)
        {
            Fault("goals", "the level has no goals, so it is won before the first move");
        }

        for (var i = 0; i < level.tiles.Count; i++)
        {
            if (level.tiles[i] is BlockTile { type: BlockType.Empty or BlockType.Collectable } t && t.blockerType == BlockerType.Ice)
            {
                Fault(Cell(i), $"ice over a cell of type {t.type} can never be broken");
            }
        }

        for (var i = 0; i < level.goals.Count; i++)
        {
            if (GoalProblem(level, level.goals[i]) is { } reason)
            {
                Fault($"goals[{i}]", reason);
            }

            // Looks only at earlier goals, so a pair is reported once, at the later goal. A third
            // goal of the same kind yields two faults, one for each earlier one.
            for (var j = 0; j < i; j++)
            {
                if (SameKind(level.goals[i], level.goals[j]))
                {
                    Fault($"goals[{i}]", $"the level has two goals of one kind (goals[{j}] too)");
                }
            }
        }

        return faults;
    }

    private static string Cell(int i) => string.Create(CultureInfo.InvariantCulture, $"tiles[{i}]");

    /// <summary>
    /// Returns null when the goal can be met, otherwise the reason it can't. The order of the cases
    /// matters: amounts of 0 or less are caught first, and the general block case comes after the
    /// specific ones.
    /// </summary>
    private static string? GoalProblem(Level level, Goal goal)
    {
        // Counts block tiles only; a booster tile never adds to a goal's supply.
        int Count(BlockType type) => level.tiles.Count(t => t is BlockTile b && b.type == type);
        switch (goal)
        {
            case ReachScoreGoal g when g.score <= 0:
                return $"a score goal needs a score above 0, is {g.score}";
            case CollectBlockGoal g when g.amount <= 0:
                return $"a goal must ask for at least 1, asks for {g.amount}";
            case CollectBlockGoal { blockType: >= BlockType.Block1 and <= BlockType.Block6 } g:
                // The cast needs ColorBlockType to number its colours as BlockType numbers Block1
                // to Block6; renumbering either enum would check the wrong colour.
                var colour = (ColorBlockType)(int)g.blockType;
                // Refill can go on bringing an available colour, so any amount passes. Otherwise
                // the starting board must hold enough: a goal of 10 with 4 on the board fails.
                return level.availableColors.Contains(colour) || g.amount <= Count(g.blockType)
                    ? null
                    : $"the goal asks for {g.amount} {g.blockType}, but {colour} is not in availableColors and the board has only {Count(g.blockType)}";
            case CollectBlockGoal { blockType: BlockType.Ball or BlockType.Stone } g:
                return g.amount <= Count(g.blockType) ? null : $"the goal asks for {g.amount} {g.blockType}, but the board has only {Count(g.blockType)} and refill makes none";
            case CollectBlockGoal { blockType: BlockType.Collectable } g:
                // Any chance above 0 is accepted whatever the amount, because refill can then
                // bring more than the board starts with.
                return g.amount <= Count(BlockType.Collectable) || level.collectableChance > 0
                    ? null
                    : $"the goal asks for {g.amount} collectables, but the board has only {Count(BlockType.Collectable)} and collectableChance is 0";
            case CollectBlockGoal g:
                return $"{g.blockType} cannot be collected";
            case CollectBlockerGoal g when g.amount <= 0:
                return $"a goal must ask for at least 1, asks for {g.amount}";
            case CollectBlockerGoal g:
                var ice = level.tiles.Count(t => t.blockerType == g.blockerType);
                // Only ice can pass, and only up to the number of iced tiles on the starting
                // board; a goal for another blocker type is reported whatever the count.
                return g.blockerType == BlockerType.Ice && g.amount <= ice ? null : $"the goal asks for {g.amount} {g.blockerType}, but the board has {ice}";
            // Reached by a score goal above 0, and by any goal type not named above, which passes
            // unchecked.
            default:
                return null;
        }
    }

    /// <summary>
    /// Amounts are ignored: two score goals always clash, while block and blocker goals clash only
    /// when they name the same type.
    /// </summary>
    private static bool SameKind(Goal a, Goal b) => (a, b) switch
    {
        (ReachScoreGoal, ReachScoreGoal) => true,
        (CollectBlockGoal x, CollectBlockGoal y) => x.blockType == y.blockType,
        (CollectBlockerGoal x, CollectBlockerGoal y) => x.blockerType == y.blockerType,
        _ => false,
    };
}
