/*
 * Builds the JSON text of one level in memory, in the order of the appends in Write, and returns
 * it as a string. Member lays out the simple properties, while tiles, goals and boosters are put
 * together in place, with Cell and GoalText turning each entry into a one-line object. A tile or
 * goal of a class they don't handle throws, so the caller gets no partial text.
 */
using System.Globalization;
using System.Text;
using Quobbin.Game.Common;

namespace Quobbin.LevelDesigner.Design;

/// <summary>
/// Writes a level as the game's loader reads it, in one fixed layout (a board row per line, LF
/// line ends, invariant numbers) so that the same level always gives the same bytes and diffs stay readable.
/// </summary>
internal static class LevelJsonWriter
{
    private const string NS = "Quobbin.Game.Common.";

    public static string Write(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var s = new StringBuilder();
        s.Append("{\n");
        Member(s, "id", Num(level.id));
        Member(s, "width", Num(level.width));
        Member(s, "height", Num(level.height));
        s.Append("  \"tiles\": [\n");
        for (var y = 0; y < level.height; y++)
        {
            s.Append("    ");
            for (var x = 0; x < level.width; x++)
            {
                // Tiles are stored row by row: on a board 7 wide, x = 2, y = 3 is index 23. The
                // list must hold at least width * height entries.
                s.Append(x == 0 ? "" : ", ").Append(Cell(level.tiles[x + (y * level.width)]));
            }

            s.Append(y == level.height - 1 ? "\n" : ",\n");
        }

        s.Append("  ],\n");
        Member(s, "limitType", Str(level.limitType.ToString()));
        Member(s, "limit", Num(level.limit));
        Member(s, "penalty", Num(level.penalty));
        s.Append("  \"goals\": [\n");
        // The last goal gets no comma, as JSON allows none before a closing bracket; with no goals
        // the array is simply empty.
        for (var i = 0; i < level.goals.Count; i++)
        {
            s.Append("    ").Append(GoalText(level.goals[i])).Append(i == level.goals.Count - 1 ? "\n" : ",\n");
        }

        s.Append("  ],\n");
        Member(s, "availableColors", "[" + string.Join(", ", level.availableColors.Select(c => Str(c.ToString()))) + "]");
        Member(s, "score1", Num(level.score1));
        Member(s, "score2", Num(level.score2));
        Member(s, "score3", Num(level.score3));
        Member(s, "awardBoostersWithRemainingMoves", level.awardBoostersWithRemainingMoves ? "true" : "false");
        Member(s, "awardedBoosterType", Str(level.awardedBoosterType.ToString()));
        Member(s, "collectableChance", Num(level.collectableChance));
        // Goes through the stock types, not the level's own entries, so the order is fixed and a
        // type the level lacks is written as false.
        var boosters = StockBoosters.Types
            .Select(b => $"{Str(b.ToString())}: {(level.availableBoosters.GetValueOrDefault(b) ? "true" : "false")}");
        s.Append("  \"availableBoosters\": {").Append(string.Join(", ", boosters)).Append("}\n");
        s.Append("}\n");
        return s.ToString();
    }

    /// <summary>
    /// Ends with a comma each time, so it can't write the last property; availableBoosters closes
    /// the object by hand for that reason.
    /// </summary>
    private static void Member(StringBuilder s, string name, string value) => s.Append("  ").Append(Str(name)).Append(": ").Append(value).Append(",\n");

    private static string Cell(LevelTile tile) => tile switch
    {
        BlockTile b => $"{{\"$type\": \"{NS}BlockTile\", \"type\": \"{b.type}\", \"blockerType\": \"{b.blockerType}\"}}",
        BoosterTile b => $"{{\"$type\": \"{NS}BoosterTile\", \"type\": \"{b.type}\", \"blockerType\": \"{b.blockerType}\"}}",
        _ => throw new ArgumentException("a cell must be a BlockTile or a BoosterTile", nameof(tile)),
    };

    private static string GoalText(Goal goal) => goal switch
    {
        ReachScoreGoal g => $"{{\"$type\": \"{NS}ReachScoreGoal\", \"score\": {Num(g.score)}}}",
        CollectBlockGoal g => $"{{\"$type\": \"{NS}CollectBlockGoal\", \"blockType\": \"{g.blockType}\", \"amount\": {Num(g.amount)}}}",
        CollectBlockerGoal g => $"{{\"$type\": \"{NS}CollectBlockerGoal\", \"blockerType\": \"{g.blockerType}\", \"amount\": {Num(g.amount)}}}",
        _ => throw new ArgumentException("unknown goal class " + goal.GetType().Name, nameof(goal)),
    };

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds quotes but escapes nothing: values must be free of quotes, backslashes and control
    /// characters, as the property and enum names passed here are.
    /// </summary>
    private static string Str(string value) => "\"" + value + "\"";
}
