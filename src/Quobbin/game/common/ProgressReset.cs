using Quobbin.Platform.Storage;

namespace Quobbin.Game.Common;

/// <summary>Starts the level progress over: the map shows level 1 to play and no level keeps its stars.</summary>
public static class ProgressReset
{
    /// <summary>
    /// Sets the next level and the app root's level to play to 0 and deletes the stars of every
    /// level, so that none of the relocked levels shows or counts old stars. Best scores, lives,
    /// coins, boosters and settings stay.
    /// </summary>
    public static void ResetLevelProgress()
    {
        if (PuzzleMatchManager.instance is { } root)
        {
            root.lastSelectedLevel = 0;
        }

        PlayerPrefs.SetInt(PrefKeys.NEXT_LEVEL, 0);
        for (var level = 1; level <= SetupManager.MAX_LEVEL; level++)
        {
            PlayerPrefs.DeleteKey(PrefKeys.LevelStars(level));
        }
    }
}
