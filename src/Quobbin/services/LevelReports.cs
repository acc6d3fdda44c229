using System.Globalization;

/// <summary>What the online services are told of a won level: statistics, the level leaderboard and every tenth level's achievement.</summary>
public static class LevelReports
{
    /// <summary>Short name of the level leaderboard in log lines.</summary>
    public const string PROGRESS = "progress";

    private static readonly string[] LevelAchievementIds =
    [
        GPGSIds.achievement_level_10, GPGSIds.achievement_level_20, GPGSIds.achievement_level_30, GPGSIds.achievement_level_40,
        GPGSIds.achievement_level_50, GPGSIds.achievement_level_60, GPGSIds.achievement_level_70, GPGSIds.achievement_level_80,
        GPGSIds.achievement_level_90, GPGSIds.achievement_level_100, GPGSIds.achievement_level_110, GPGSIds.achievement_level_120,
        GPGSIds.achievement_level_130, GPGSIds.achievement_level_140, GPGSIds.achievement_level_150, GPGSIds.achievement_level_160,
        GPGSIds.achievement_level_170, GPGSIds.achievement_level_180, GPGSIds.achievement_level_190, GPGSIds.achievement_level_200,
        GPGSIds.achievement_level_210, GPGSIds.achievement_level_220, GPGSIds.achievement_level_230, GPGSIds.achievement_level_240,
        GPGSIds.achievement_level_250, GPGSIds.achievement_level_260, GPGSIds.achievement_level_270, GPGSIds.achievement_level_280,
        GPGSIds.achievement_level_290, GPGSIds.achievement_level_300,
    ];

    /// <summary>The achievement a win of <paramref name="level"/> unlocks (every tenth level, 10 to 300), or null.</summary>
    public static (string Name, string Id)? LevelAchievement(int level)
    {
        if (level < 10 || level % 10 != 0 || level / 10 > LevelAchievementIds.Length)
        {
            return null;
        }

        return ("level_" + level.ToString(CultureInfo.InvariantCulture), LevelAchievementIds[(level / 10) - 1]);
    }

    /// <summary>The backend statistics, then the level leaderboard, then the level's achievement if it has one.</summary>
    public static void ReportWin(int level, int score)
    {
        if (PlayfabManager.INSTANCE is not { } manager)
        {
            return;
        }

        manager.UpdateLeaderboard(level, score);
        manager.UpdateLeaderboard(PROGRESS, GPGSIds.leaderboard_level, level);
        if (LevelAchievement(level) is { } achievement)
        {
            manager.UnlockAchievement(achievement.Name, achievement.Id);
        }
    }
}
