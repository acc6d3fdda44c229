using Quobbin.Platform.Storage;

namespace Quobbin.Game.Common;

/// <summary>The rules of a won level's result: its stars, and what is kept of them and of its score.</summary>
public static class LevelResult
{
    /// <summary>Stars earned by a score against the level's three thresholds; a won level may earn none.</summary>
    public static int Stars(Level level, int score)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (score >= level.score3)
        {
            return 3;
        }

        if (score >= level.score2)
        {
            return 2;
        }

        return score >= level.score1 ? 1 : 0;
    }

    /// <summary>
    /// Keeps a win the moment it is made: the next level when <paramref name="unlockNext"/>, the
    /// level's best score and its stars, saved together in one transaction so that a crash keeps
    /// all of them or none.
    /// </summary>
    public static void StoreWin(Level level, int score, bool unlockNext)
    {
        ArgumentNullException.ThrowIfNull(level);
        using (PlayerPrefs.Together())
        {
            if (unlockNext)
            {
                PlayerPrefs.SetInt(PrefKeys.NEXT_LEVEL, level.id + 1);
            }

            Store(level.id, Stars(level, score), score);
        }
    }

    /// <summary>Keeps the stars and the best score of a win, in one transaction; neither stored value is ever lowered.</summary>
    public static void Store(int levelId, int stars, int score)
    {
        using var together = PlayerPrefs.Together();
        var starsKey = PrefKeys.LevelStars(levelId);
        if (stars >= 1 && stars >= PlayerPrefs.GetInt(starsKey))
        {
            PlayerPrefs.SetInt(starsKey, stars);
        }

        var scoreKey = PrefKeys.LevelScore(levelId);
        if (PlayerPrefs.GetInt(scoreKey) < score)
        {
            PlayerPrefs.SetInt(scoreKey, score);
        }
    }
}
