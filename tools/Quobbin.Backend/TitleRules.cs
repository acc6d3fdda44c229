using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quobbin.Backend;

/// <summary>
/// The title's switches for what clients may do on their own, as a settings file gives them
/// (every member optional): adding currency (off unless switched on, then capped per call and
/// per day) and posting statistics (on, each statistic within its range).
/// </summary>
public sealed record TitleSettings
{
    [JsonPropertyName("clientAddsCurrency")]
    public bool ClientAddsCurrency { get; init; }

    [JsonPropertyName("maxCurrencyPerCall")]
    public int MaxCurrencyPerCall { get; init; } = 1_000;

    [JsonPropertyName("maxCurrencyPerDay")]
    public int MaxCurrencyPerDay { get; init; } = 5_000;

    [JsonPropertyName("clientPostsStatistics")]
    public bool ClientPostsStatistics { get; init; } = true;

    /// <summary>Purchases of extra moves or time a level allows for, in its highest score.</summary>
    [JsonPropertyName("extraPurchasesPerLevel")]
    public int ExtraPurchasesPerLevel { get; init; } = 10;

    /// <summary>How fast a player can tap on a timed level, in its highest score.</summary>
    [JsonPropertyName("tapsPerSecond")]
    public int TapsPerSecond { get; init; } = 4;

    /// <summary>Ranges that replace or add to those taken from the game's data: a name and [lowest, highest].</summary>
    [JsonPropertyName("statistics")]
    public Dictionary<string, int[]> Statistics { get; init; } = [];

    public static TitleSettings Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var settings = JsonSerializer.Deserialize<TitleSettings>(File.ReadAllText(path)) ?? new TitleSettings();
        return settings.MaxCurrencyPerCall < 0 || settings.MaxCurrencyPerDay < 0 || settings.Statistics.Values.Any(r => r is not [var low, var high] || low > high)
            ? throw new InvalidDataException(path + ": caps must not be negative and each statistic range must be [lowest, highest]")
            : settings;
    }
}

/// <summary>The settings applied: each statistic clients may post, with its range, from the game's data.</summary>
public sealed class TitleRules
{
    /// <summary>The statistic of the stars leaderboard: the player's stars over all levels.</summary>
    public const string STARS = "stars";

    private const int MAX_STARS_PER_LEVEL = 3;

    private readonly Dictionary<string, (int Low, int High)> ranges = new(StringComparer.Ordinal);

    public TitleRules(TitleSettings settings, GameData data)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(data);
        Settings = settings;

        // "progress" is the last level won; "stars" the stars of every level, three at most each; each level's own statistic its score.
        ranges[GameData.StatisticOf(0)] = (0, data.Levels.Count == 0 ? 0 : data.Levels.Max(l => l.Id));
        ranges[STARS] = (0, MAX_STARS_PER_LEVEL * data.Levels.Count);
        foreach (var level in data.Levels)
        {
            ranges[GameData.StatisticOf(level.Id)] = (0, HighestScore(level, data, settings));
        }

        foreach (var (name, range) in settings.Statistics)
        {
            ranges[name] = (range[0], range[1]);
        }
    }

    public TitleSettings Settings { get; }

    public (int Low, int High)? RangeOf(string statistic) => ranges.TryGetValue(statistic, out var range) ? range : null;

    /// <summary>
    /// What a level can give: every cell of its board at the highest score a cell has, at each turn
    /// it allows (its moves, or its seconds at the taps a second), extra moves or time included.
    /// </summary>
    public static int HighestScore(LevelData level, GameData data, TitleSettings settings)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(settings);
        long turns = level.TimeLimited
            ? (level.Limit + ((long)data.NumExtraTime * settings.ExtraPurchasesPerLevel)) * settings.TapsPerSecond
            : level.Limit + ((long)data.NumExtraMoves * settings.ExtraPurchasesPerLevel);
        return (int)Math.Min(int.MaxValue, turns * level.Cells * data.TopCellScore);
    }
}
