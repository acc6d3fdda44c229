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

    /// <summary>Keeps the stars and the best score of a win; neither stored value is ever lowered.</summary>
    public static void Store(int levelId, int stars, int score)
    {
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
