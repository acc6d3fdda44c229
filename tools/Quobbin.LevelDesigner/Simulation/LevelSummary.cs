/*
 * Condenses the games of one level into a flat record and stores such records on disk.
 * LevelSummary.From computes the figures from a LevelStats; ResultsFile then writes them as JSON,
 * which ReadJson can load again, or as CSV, which is only written. The private Dto stands between
 * record and JSON, turning enums into names and spreads into five-number arrays. A new figure
 * therefore has to be added to the record, to From and to both directions of the Dto.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quobbin.Game.Common;

namespace Quobbin.LevelDesigner.Simulation;

/// <summary>What the simulation found for one level; the results file holds one per level.</summary>
internal sealed record LevelSummary(
    int Id,
    LimitType LimitType,
    int Limit,
    int Runs,
    int Wins,
    float TargetWinRate,
    Spread LimitLeft,
    Spread Score,
    Spread WinScore,
    int WinScoreP75,
    int LowestScoreAtWin = 0,
    Model.Player Player = Model.Player.Novice,
    double ColourBombsPerMove = 0)
{
    /// <summary>
    /// Computed from the counts on each read, with 0 for a level that has no games.
    /// </summary>
    public double WinRate => Runs == 0 ? 0 : Wins / (double)Runs;

    /// <summary>
    /// Takes a snapshot: games added to the stats afterwards do not show. LimitLeft and the win
    /// scores cover won games only and are all 0 without a win, while Score covers lost games as
    /// well.
    /// </summary>
    public static LevelSummary From(LevelStats s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return new(s.Id, s.LimitType, s.Limit, s.Runs.Count, s.Wins, s.TargetWinRate, s.LimitLeft, s.Scores, s.WinScores, s.WinScoreP75, s.LowestScoreAtWin, s.Player, Math.Round(s.ColourBombsPerMove, 3));
    }
}

/// <summary>Reads and writes simulation results as JSON (for the report and the star calibration) and as CSV (for spreadsheets).</summary>
internal static class ResultsFile
{
    /// <summary>
    /// IncludeFields is essential: the Dto has fields and no properties, which the serializer would
    /// otherwise skip, writing empty objects.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false, IncludeFields = true };

    /// <summary>
    /// The outer object is written by hand so that each level takes a single line; the last one
    /// gets no comma, as JSON allows none there.
    /// </summary>
    public static void WriteJson(string path, IEnumerable<LevelSummary> levels, int runs, int baseSeed)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"{{\n  \"runs\": {runs},\n  \"seed\": {baseSeed},\n  \"levels\": [\n");
        var list = levels.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            s.Append("    ").Append(JsonSerializer.Serialize(Dto.From(list[i]), Options)).Append(i == list.Count - 1 ? "\n" : ",\n");
        }

        s.Append("  ]\n}\n");
        File.WriteAllText(path, s.ToString());
    }

    /// <summary>
    /// Reads the "levels" array alone and ignores the run count and seed. GetProperty throws if
    /// that array is missing.
    /// </summary>
    public static List<LevelSummary> ReadJson(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("levels").EnumerateArray()
            .Select(e => e.Deserialize<Dto>(Options)!.ToSummary())
            .ToList();
    }

    /// <summary>
    /// The invariant culture matters here, since a decimal comma would split a number into two
    /// columns. The header and the row below must keep the same column order.
    /// </summary>
    public static void WriteCsv(string path, IEnumerable<LevelSummary> levels)
    {
        var s = new StringBuilder("player,id,limitType,limit,runs,wins,winRate,targetWinRate,leftP10,leftP50,leftP90,scoreP10,scoreP50,scoreP90,winScoreMin,winScoreP50,winScoreP75,winScoreP90,colourBombsPerMove\n");
        foreach (var l in levels)
        {
            s.Append(CultureInfo.InvariantCulture,
                $"{Model.PlayerModels.Name(l.Player)},{l.Id},{l.LimitType},{l.Limit},{l.Runs},{l.Wins},{l.WinRate:F3},{l.TargetWinRate:F2},{l.LimitLeft.P10},{l.LimitLeft.P50},{l.LimitLeft.P90},{l.Score.P10},{l.Score.P50},{l.Score.P90},{l.WinScore.Min},{l.WinScore.P50},{l.WinScoreP75},{l.WinScore.P90},{l.ColourBombsPerMove:F3}\n");
        }

        File.WriteAllText(path, s.ToString());
    }

    /// <summary>The file's shape of a summary; spreads as plain objects of numbers.</summary>
    private sealed class Dto
    {
        /// <summary>
        /// Field names are the JSON keys, so renaming one breaks reading of existing files. A key
        /// absent from the file leaves the initial value given here.
        /// </summary>
        public int id;
        public string player = "novice";
        public string limitType = "";
        public int limit;
        public int runs;
        public int wins;
        public double winRate;
        public float targetWinRate;
        public int[] limitLeft = [];
        public int[] score = [];
        public int[] winScore = [];
        public int winScoreP75;
        public int lowestScoreAtWin;
        public double colourBombsPerMove;

        public static Dto From(LevelSummary l) => new()
        {
            id = l.Id,
            player = Model.PlayerModels.Name(l.Player),
            limitType = l.LimitType.ToString(),
            limit = l.Limit,
            runs = l.Runs,
            wins = l.Wins,
            winRate = Math.Round(l.WinRate, 3),
            targetWinRate = l.TargetWinRate,
            limitLeft = Arr(l.LimitLeft),
            score = Arr(l.Score),
            winScore = Arr(l.WinScore),
            winScoreP75 = l.WinScoreP75,
            lowestScoreAtWin = l.LowestScoreAtWin,
            colourBombsPerMove = l.ColourBombsPerMove,
        };

        /// <summary>
        /// The stored winRate is not read back, because the record derives it from wins and runs: 1
        /// win in 3 is stored as 0.333 but becomes 1/3 again.
        /// </summary>
        public LevelSummary ToSummary() => new(id, Enum.Parse<LimitType>(limitType), limit, runs, wins, targetWinRate, Sp(limitLeft), Sp(score), Sp(winScore), winScoreP75, lowestScoreAtWin, Model.PlayerModels.Parse(player), colourBombsPerMove);

        /// <summary>
        /// The order min, P10, P50, P90, max is shared with Sp, so change both together.
        /// </summary>
        private static int[] Arr(Spread s) => [s.Min, s.P10, s.P50, s.P90, s.Max];

        /// <summary>
        /// An array of any other length, such as the empty default, becomes a spread of zeros.
        /// </summary>
        private static Spread Sp(int[] a) => a.Length == 5 ? new Spread(a[0], a[1], a[2], a[3], a[4]) : default;
    }
}
