using System.Globalization;
using Quobbin.Game.Scenes;

/// <summary>What the online services are told of a won level: statistics, the level leaderboard and every tenth level's achievement.</summary>
public static class LevelReports
{
    /// <summary>Short name of the level leaderboard in log lines.</summary>
    public const string PROGRESS = "progress";

    /// <summary>The achievement a win of <paramref name="level"/> unlocks (every tenth level, 10 to 300), or null.</summary>
    public static (string Name, string Id)? LevelAchievement(int level)
    {
        if (level < 10 || level % 10 != 0 || level / 10 > MapAchievements.LevelAchievementIds.Count)
        {
            return null;
        }

        return ("level_" + level.ToString(CultureInfo.InvariantCulture), MapAchievements.LevelAchievementIds[(level / 10) - 1]);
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
