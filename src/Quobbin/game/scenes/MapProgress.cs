using Quobbin.Game.Common;
using Quobbin.Platform.Storage;

namespace Quobbin.Game.Scenes;

/// <summary>The player's progress as the level map reads it from the store.</summary>
public static class MapProgress
{
    /// <summary>Three stars on each of the levels.</summary>
    public const int MAX_STARS = 3 * SetupManager.MAX_LEVEL;

    /// <summary>The debug setting that stands in for the stored next level; 0 when off.</summary>
    public static int UnlockLevel => SetupManager.INSTANCE?.unlockLevel ?? 0;

    /// <summary>"next_level", or the debug unlock level when it is set; a missing value counts as level 1, a stored one is read within 1 … MAX_LEVEL + 1.</summary>
    public static int NextLevel()
    {
        return UnlockLevel != 0 ? UnlockLevel : StoredValues.NextLevel();
    }

    public static int StoredStars(int level) => PlayerPrefs.GetInt(PrefKeys.LevelStars(level));

    /// <summary>The star challenge: every level done, not every star collected.</summary>
    public static bool IsStarChallenge(int nextLevel, int starTotal) => nextLevel > SetupManager.MAX_LEVEL && starTotal < MAX_STARS;
}
