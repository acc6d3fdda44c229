using System.Globalization;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform.Storage;

/// <summary>What an achievement counts: levels won or stars collected.</summary>
public enum AchievementKind
{
    Levels,
    Stars,
}

/// <summary>One achievement of the games service: its identifier, short name, what the screen shows and the steps it takes.</summary>
public sealed record GamesAchievement(string Id, string Name, AchievementKind Kind, int Steps)
{
    /// <summary>The name shown, in the player's language.</summary>
    public string Title => Kind == AchievementKind.Levels ? Tr.Format("Level {0}", Steps) : Tr.Plural(STARS, STARS, Steps);

    /// <summary>What it asks, in the player's language.</summary>
    public string Description => Kind == AchievementKind.Levels ? Tr.Format("Win level {0}", Steps) : Tr.Plural("Collect {0} star", "Collect {0} stars", Steps);

    /// <summary>A count of stars (the leaderboard's values too); one form in English, as the screens always showed it.</summary>
    public const string STARS = "{0} stars";

    /// <summary>A count of levels won, like <see cref="STARS"/>.</summary>
    public const string LEVELS = "{0} levels";
}

/// <summary>One leaderboard of the games service and the backend statistic that holds it for every player.</summary>
public sealed record GamesLeaderboard(string Id, string Name, string Title, string Statistic);

/// <summary>The games service's achievements (every tenth level, then the star totals) and its two leaderboards.</summary>
public static class GamesCatalogue
{
    /// <summary>The backend statistic of the star leaderboard; the level leaderboard is the backend's own "progress".</summary>
    public const string STARS_STATISTIC = "stars";

    public static readonly GamesLeaderboard LevelBoard = new(GPGSIds.leaderboard_level, LevelReports.PROGRESS, "Levels", Utils.LeaderboardName(0));

    public static readonly GamesLeaderboard StarBoard = new(GPGSIds.leaderboard_stars, "stars", "Stars", STARS_STATISTIC);

    public static IReadOnlyList<GamesLeaderboard> Leaderboards { get; } = [LevelBoard, StarBoard];

    public static IReadOnlyList<GamesAchievement> Achievements { get; } = Build();

    public static GamesAchievement? Achievement(string id) => Achievements.FirstOrDefault(a => a.Id == id);

    public static GamesLeaderboard? Leaderboard(string id) => Leaderboards.FirstOrDefault(b => b.Id == id);

    /// <summary>Levels won on this installation: those below the next level to play, within the game.</summary>
    public static int LevelsWon() => Math.Clamp(MapProgress.NextLevel() - 1, 0, SetupManager.MAX_LEVEL);

    /// <summary>Stars held on the levels up to the next one to play, as the level map counts them.</summary>
    public static int StarTotal()
    {
        var total = 0;
        var counted = Math.Min(MapProgress.NextLevel(), SetupManager.MAX_LEVEL);
        for (var level = 1; level <= counted; level++)
        {
            total += MapProgress.StoredStars(level);
        }

        return total;
    }

    /// <summary>How far the player has come towards <paramref name="achievement"/>: the steps kept for it, or what the progress already shows.</summary>
    public static int Progress(GamesAchievement achievement)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        var shown = achievement.Kind == AchievementKind.Levels ? LevelsWon() : StarTotal();
        return Math.Min(achievement.Steps, Math.Max(GamesProgress.Steps(achievement), shown));
    }

    private static List<GamesAchievement> Build()
    {
        var list = new List<GamesAchievement>();
        for (var i = 0; i < MapAchievements.LEVEL_STEPS.Length; i++)
        {
            var n = MapAchievements.LEVEL_STEPS[i];
            list.Add(new GamesAchievement(MapAchievements.LevelAchievementIds[i], MapAchievements.LevelName(n), AchievementKind.Levels, n));
        }

        for (var i = 0; i < MapAchievements.STAR_STEPS.Length; i++)
        {
            var t = MapAchievements.STAR_STEPS[i];
            list.Add(new GamesAchievement(MapAchievements.StarAchievementIds[i], MapAchievements.StarName(t), AchievementKind.Stars, t));
        }

        return list;
    }
}

/// <summary>
/// The achievements and leaderboard bests kept in the progress store. Steps are only ever
/// raised, here and by a merge of the backend's copy ("id,steps" entries joined by "#").
/// </summary>
public static class GamesProgress
{
    public static int Steps(GamesAchievement achievement)
        => Math.Clamp(PlayerPrefs.GetInt(PrefKeys.ACHIEVEMENT_STEPS + achievement.Id), 0, achievement.Steps);

    public static bool IsUnlocked(GamesAchievement achievement) => Steps(achievement) >= achievement.Steps;

    /// <summary>Raises the kept steps to <paramref name="steps"/> (capped at the whole count); true when that unlocked it just now.</summary>
    public static bool Raise(GamesAchievement achievement, int steps)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        var before = Steps(achievement);
        var after = Math.Min(achievement.Steps, steps);
        if (after <= before)
        {
            return false;
        }

        PlayerPrefs.SetInt(PrefKeys.ACHIEVEMENT_STEPS + achievement.Id, after);
        return after >= achievement.Steps;
    }

    /// <summary>The kept steps of every achievement begun, in the catalogue's order, then the <paramref name="foreign"/> entries.</summary>
    public static string Serialize(IEnumerable<string>? foreign = null)
    {
        var entries = new List<string>();
        foreach (var achievement in GamesCatalogue.Achievements)
        {
            var steps = Steps(achievement);
            if (steps > 0)
            {
                entries.Add(achievement.Id + "," + steps.ToString(CultureInfo.InvariantCulture));
            }
        }

        entries.AddRange(foreign ?? []);
        return string.Join('#', entries);
    }

    /// <summary>
    /// Raises the kept steps to those of <paramref name="text"/> (the backend's copy); nothing is
    /// ever lowered. Entries of achievements this edition does not know ("id,steps", perhaps from
    /// a newer one) come back in <paramref name="foreign"/>, to be written back with the rest;
    /// an entry that is not "id,steps" at all is skipped and counted.
    /// </summary>
    public static int Merge(string? text, List<string> foreign)
    {
        ArgumentNullException.ThrowIfNull(foreign);
        var skipped = 0;
        foreach (var entry in (text ?? "").Split('#', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(',');
            if (parts.Length != 2 || parts[0].Length == 0 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var steps))
            {
                skipped++;
            }
            else if (GamesCatalogue.Achievement(parts[0]) is { } achievement)
            {
                Raise(achievement, steps);
            }
            else if (!foreign.Contains(entry))
            {
                foreign.Add(entry);
            }
        }

        return skipped;
    }

    /// <summary>Forgets every achievement and best (the progress of another account takes their place).</summary>
    public static void Clear()
    {
        foreach (var achievement in GamesCatalogue.Achievements)
        {
            PlayerPrefs.DeleteKey(PrefKeys.ACHIEVEMENT_STEPS + achievement.Id);
        }

        foreach (var board in GamesCatalogue.Leaderboards)
        {
            PlayerPrefs.DeleteKey(PrefKeys.LEADERBOARD_BEST + board.Id);
        }
    }

    public static int Best(GamesLeaderboard board) => PlayerPrefs.GetInt(PrefKeys.LEADERBOARD_BEST + board.Id);

    /// <summary>Keeps <paramref name="value"/> when it beats the best so far; true when it did.</summary>
    public static bool RaiseBest(GamesLeaderboard board, long value)
    {
        ArgumentNullException.ThrowIfNull(board);
        var clamped = (int)Math.Clamp(value, 0, int.MaxValue);
        if (clamped <= Best(board))
        {
            return false;
        }

        PlayerPrefs.SetInt(PrefKeys.LEADERBOARD_BEST + board.Id, clamped);
        return true;
    }
}
