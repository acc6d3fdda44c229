using System.Globalization;

namespace Quobbin.Game.Scenes;

/// <summary>
/// The achievements and the star leaderboard that the level map reports: the one-time catch-ups
/// of the level and star achievements, and the star total whenever it changed.
/// </summary>
public static class MapAchievements
{
    /// <summary>Levels with an achievement: every tenth.</summary>
    public static readonly int[] LEVEL_STEPS = [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160, 170, 180, 190, 200, 210, 220, 230, 240, 250, 260, 270, 280, 290, 300];

    /// <summary>Star totals with an achievement: 10, then every 50.</summary>
    public static readonly int[] STAR_STEPS = [10, 50, 100, 150, 200, 250, 300, 350, 400, 450, 500, 550, 600, 650, 700, 750, 800, 850, 900];

    private static readonly string[] LevelIds =
    [
        GPGSIds.achievement_level_10,
        GPGSIds.achievement_level_20,
        GPGSIds.achievement_level_30,
        GPGSIds.achievement_level_40,
        GPGSIds.achievement_level_50,
        GPGSIds.achievement_level_60,
        GPGSIds.achievement_level_70,
        GPGSIds.achievement_level_80,
        GPGSIds.achievement_level_90,
        GPGSIds.achievement_level_100,
        GPGSIds.achievement_level_110,
        GPGSIds.achievement_level_120,
        GPGSIds.achievement_level_130,
        GPGSIds.achievement_level_140,
        GPGSIds.achievement_level_150,
        GPGSIds.achievement_level_160,
        GPGSIds.achievement_level_170,
        GPGSIds.achievement_level_180,
        GPGSIds.achievement_level_190,
        GPGSIds.achievement_level_200,
        GPGSIds.achievement_level_210,
        GPGSIds.achievement_level_220,
        GPGSIds.achievement_level_230,
        GPGSIds.achievement_level_240,
        GPGSIds.achievement_level_250,
        GPGSIds.achievement_level_260,
        GPGSIds.achievement_level_270,
        GPGSIds.achievement_level_280,
        GPGSIds.achievement_level_290,
        GPGSIds.achievement_level_300,
    ];

    private static readonly string[] StarIds =
    [
        GPGSIds.achievement_10_stars,
        GPGSIds.achievement_50_stars,
        GPGSIds.achievement_100_stars,
        GPGSIds.achievement_150_stars,
        GPGSIds.achievement_200_stars,
        GPGSIds.achievement_250_stars,
        GPGSIds.achievement_300_stars,
        GPGSIds.achievement_350_stars,
        GPGSIds.achievement_400_stars,
        GPGSIds.achievement_450_stars,
        GPGSIds.achievement_500_stars,
        GPGSIds.achievement_550_stars,
        GPGSIds.achievement_600_stars,
        GPGSIds.achievement_650_stars,
        GPGSIds.achievement_700_stars,
        GPGSIds.achievement_750_stars,
        GPGSIds.achievement_800_stars,
        GPGSIds.achievement_850_stars,
        GPGSIds.achievement_900_stars,
    ];

    /// <summary>The identifiers of the level achievements, in the order of <see cref="LEVEL_STEPS"/>.</summary>
    public static IReadOnlyList<string> LevelAchievementIds => LevelIds;

    /// <summary>The identifiers of the star achievements, in the order of <see cref="STAR_STEPS"/>.</summary>
    public static IReadOnlyList<string> StarAchievementIds => StarIds;

    /// <summary>Unlocks the level achievements up to <paramref name="nextLevel"/>, in order, stopping at the first one above it.</summary>
    public static void CatchUpLevels(PlayfabManager? manager, int nextLevel)
    {
        for (var i = 0; i < LEVEL_STEPS.Length && nextLevel >= LEVEL_STEPS[i]; i++)
        {
            manager?.UnlockAchievement(LevelName(LEVEL_STEPS[i]), LevelIds[i]);
        }
    }

    /// <summary>Unlocks the star achievements up to <paramref name="starTotal"/>, in order, stopping at the first one above it.</summary>
    public static void CatchUpStars(PlayfabManager? manager, int starTotal)
    {
        for (var i = 0; i < STAR_STEPS.Length && starTotal >= STAR_STEPS[i]; i++)
        {
            manager?.UnlockAchievement(StarName(STAR_STEPS[i]), StarIds[i]);
        }
    }

    /// <summary>Reports a changed star total: the leaderboard, then the highest star achievement reached.</summary>
    public static void ReportStars(PlayfabManager? manager, int starTotal)
    {
        manager?.UpdateLeaderboard("stars", GPGSIds.leaderboard_stars, starTotal);
        var highest = -1;
        for (var i = 0; i < STAR_STEPS.Length && starTotal >= STAR_STEPS[i]; i++)
        {
            highest = i;
        }

        if (highest >= 0)
        {
            manager?.UnlockAchievement(StarName(STAR_STEPS[highest]), StarIds[highest]);
        }
    }

    public static string LevelName(int level) => "level_" + level.ToString(CultureInfo.InvariantCulture);

    public static string StarName(int stars) => "stars_" + stars.ToString(CultureInfo.InvariantCulture);
}
