using System.Globalization;
using System.Text.Json;

namespace Quobbin.Backend;

/// <summary>A level as far as the server needs it: its board's size and its limit of moves or seconds.</summary>
public sealed record LevelData(int Id, int Cells, bool TimeLimited, int Limit);

/// <summary>
/// What the server takes from the game's data files (its configuration and its level files, read
/// as plain JSON, so the server depends on the data and not on the game's code): the prices and
/// starting coins, the scores a cell can give, and the levels.
/// </summary>
public sealed class GameData
{
    public int InitialCoins { get; init; }

    public int LivesRefillCost { get; init; }

    public int ExtraMovesCost { get; init; }

    public int ExtraTimeCost { get; init; }

    public int NumExtraMoves { get; init; }

    public int NumExtraTime { get; init; }

    /// <summary>The most one destroyed cell can score: its piece's highest score and its blocker's.</summary>
    public int TopCellScore { get; init; }

    /// <summary>Each booster type with the coins of one in-game pack and the boosters in it.</summary>
    public IReadOnlyList<(string Type, int PackCost, int PackAmount)> Boosters { get; init; } = [];

    public IReadOnlyList<LevelData> Levels { get; init; } = [];

    /// <summary>The game's own data beside the server (copied from the game's resources at build).</summary>
    public static string DefaultConfigurationPath => Path.Combine(AppContext.BaseDirectory, "resources", "game_configuration.json");

    /// <summary>Reads the configuration at <paramref name="configurationPath"/> and the level files of the "Levels" folder beside it.</summary>
    public static GameData Load(string configurationPath)
    {
        ArgumentNullException.ThrowIfNull(configurationPath);
        try
        {
            return Read(configurationPath);
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // A member of the wrong kind: the file and the reason, in one line.
            throw new InvalidDataException(configurationPath + " (or a level beside it): " + e.Message, e);
        }
    }

    private static GameData Read(string configurationPath)
    {
        using var config = JsonDocument.Parse(File.ReadAllText(configurationPath));
        var root = config.RootElement;
        var overrides = root.TryGetProperty("tileScoreOverrides", out var list) ? list.EnumerateArray().ToList() : [];
        int TopOf(string kind) => overrides.Where(o => o.TryGetProperty("$type", out var type) && type.GetString() is { } name && name.EndsWith(kind, StringComparison.Ordinal))
            .Select(o => o.GetProperty("score").GetInt32()).DefaultIfEmpty(0).Max();
        var pieceTop = Math.Max(Int(root, "defaultTileScore"), Math.Max(TopOf(".BlockScore"), TopOf(".BoosterScore")));

        var costs = Dictionary(root, "ingameBoosterCost");
        var amounts = Dictionary(root, "ingameBoosterAmount");
        var levelsFolder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(configurationPath))!, "Levels");
        return new GameData
        {
            InitialCoins = Int(root, "initialCoins"),
            LivesRefillCost = Int(root, "livesRefillCost"),
            ExtraMovesCost = Int(root, "extraMovesCost"),
            ExtraTimeCost = Int(root, "extraTimeCost"),
            NumExtraMoves = Int(root, "numExtraMoves"),
            NumExtraTime = Int(root, "numExtraTime"),
            TopCellScore = pieceTop + TopOf(".BlockerScore"),
            Boosters = costs.Select(c => (c.Key, c.Value, amounts.GetValueOrDefault(c.Key, 1))).ToList(),
            Levels = Directory.Exists(levelsFolder)
                ? Directory.EnumerateFiles(levelsFolder, "*.json").Select(ReadLevel).OrderBy(l => l.Id).ToList()
                : [],
        };
    }

    private static LevelData ReadLevel(string path)
    {
        using var level = JsonDocument.Parse(File.ReadAllText(path));
        var root = level.RootElement;
        return new LevelData(Int(root, "id"), Int(root, "width") * Int(root, "height"),
            root.TryGetProperty("limitType", out var type) && type.GetString() == "Time", Int(root, "limit"));
    }

    private static int Int(JsonElement root, string name) => root.TryGetProperty(name, out var value) ? value.GetInt32() : 0;

    private static Dictionary<string, int> Dictionary(JsonElement root, string name)
        => root.TryGetProperty(name, out var value)
            ? value.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32(), StringComparer.Ordinal)
            : [];

    /// <summary>The statistic of a level as the game names it: "progress" for 0, else "level" and four digits.</summary>
    public static string StatisticOf(int level) => level == 0 ? "progress" : "level" + level.ToString("D4", CultureInfo.InvariantCulture);
}
