using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Platform;

namespace Quobbin.Game.Scenes;

/// <summary>The level flow around play: the continue offer, giving up, replaying, the next level and the settings button.</summary>
public partial class GameScene
{
    public const string NO_MOVES_OR_TIME_POPUP = "Popups/NoMovesOrTimePopup";
    public const string LOSE_POPUP = "Popups/LosePopup";
    public const string IN_GAME_SETTINGS_POPUP = "Popups/InGameSettingsPopup";

    /// <summary>Resumes play on the same board after extra moves or seconds were bought.</summary>
    public void Continue()
    {
        course.Resume(level.limitType == LimitType.Moves ? gameConfig.numExtraMoves : gameConfig.numExtraTime);
        UpdateLimitText();
        if (level.limitType == LimitType.Time)
        {
            countdownRoutine = StartCountdown();
        }
    }

    /// <summary>Giving up costs one life; the lose popup shows the level, the score and the goal row.</summary>
    public void OpenLosePopup()
    {
        PuzzleMatchManager.instance?.livesSystem?.RemoveLife();
        OpenPopup<LosePopup>(LOSE_POPUP, FillResult);
    }

    /// <summary>The level number, the score and a copy of the HUD's goal row, in that order.</summary>
    private void FillResult(EndGamePopup popup)
    {
        popup.SetLevel(level.id);
        popup.SetScore(gameState.score);
        popup.SetGoals(gameUi?.goalUi?.group);
        ShowScoreGoal(popup);
    }

    /// <summary>The result's line for the level's first score goal, if it has one.</summary>
    private void ShowScoreGoal(EndGamePopup popup)
    {
        var target = 0;
        foreach (var goal in level.goals)
        {
            if (goal is ReachScoreGoal scoreGoal)
            {
                target = scoreGoal.score;
                break;
            }
        }

        popup.SetScoreGoal(target, gameState.score >= target);
    }

    /// <summary>Lays the same level out again (random cells are drawn anew); the goals popup starts play.</summary>
    public void RestartGame()
    {
        ResetLevelData();
        SetPurchasableBoostersData();

        // The HUD's counters would otherwise show the last attempt's ticks until play starts.
        gameUi?.SetGoals(level.goals, goalTemplate);
    }

    /// <summary>The next level inside this scene; past the last level nothing happens.</summary>
    public void NextGame()
    {
        if (PuzzleMatchManager.instance is not { } root)
        {
            return;
        }

        // Past the last level nothing changes, so the app root never names a level that cannot exist.
        if (root.lastSelectedLevel >= SetupManager.MAX_LEVEL)
        {
            return;
        }

        root.lastSelectedLevel++;

        GameObject.Destroy(GameObject.Find(BACKGROUND_TILES));
        LoadLevelData();
        ResetLevelData();
        CreateBackgroundTiles();
        SetPurchasableBoostersData();
        PrepareGame();
    }

    /// <summary>Whether there is a level after the one being played that this installation can load.</summary>
    public static bool HasNextLevel(int current) => current < SetupManager.MAX_LEVEL && Resources.Exists(LevelPath(current + 1));

    /// <summary>
    /// Bound to the HUD's settings button: closes the top popup when there is one, else opens the
    /// in-game settings. Once the level is decided the result popups lead on, and the button rests.
    /// </summary>
    public void OnSettingsButtonPressed()
    {
        if (gameFinished)
        {
            return;
        }

        if (currentPopups.Count > 0)
        {
            CloseCurrentPopup();
        }
        else
        {
            OpenPopup<Popup>(IN_GAME_SETTINGS_POPUP);
        }
    }
}
