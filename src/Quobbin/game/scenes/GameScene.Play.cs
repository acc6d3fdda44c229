using System.Collections;
using System.Globalization;
using Quobbin.Game.Common;
using Quobbin.Platform;

namespace Quobbin.Game.Scenes;

/// <summary>The start of play and the limit display.</summary>
public partial class GameScene
{
    public Coroutine? countdownRoutine;

    /// <summary>Begins play once the goals popup has gone: the limit is set and a time limit starts counting.</summary>
    public void StartGame()
    {
        PrepareGame();
        if (level.limitType == LimitType.Time)
        {
            countdownRoutine = StartCoroutine(StartCountdown());
        }

        gameStarted = true;
    }

    /// <summary>The limit, its title and the goal row of the HUD for the level.</summary>
    public void PrepareGame()
    {
        currentLimit = level.limit;
        UpdateLimitText();
        if (gameUi?.limitTitleText is { } title)
        {
            title.text = level.limitType == LimitType.Moves ? "Moves" : "Time";
        }

        gameUi?.SetGoals(level.goals, goalTemplate);
    }

    /// <summary>Moves left in decimal, or the time left as minutes and seconds.</summary>
    public void UpdateLimitText()
    {
        if (gameUi?.limitText is { } text)
        {
            text.text = FormatLimit(level.limitType, currentLimit);
        }
    }

    public static string FormatLimit(LimitType type, int limit)
    {
        if (type == LimitType.Moves)
        {
            return limit.ToString(CultureInfo.InvariantCulture);
        }

        var span = TimeSpan.FromSeconds(Math.Max(0, limit));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }

    /// <summary>Counts a time limit down a second at a time; the first second goes at once.</summary>
    public IEnumerator StartCountdown()
    {
        while (true)
        {
            if (currentLimit <= 0)
            {
                CheckEndGame();
                yield break;
            }

            currentLimit--;
            UpdateLimitText();
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Ends the level when the limit is used up. The full check of the goals comes with the board's play.</summary>
    public void CheckEndGame()
    {
        if (currentlyAwardingBoosters || currentlyAwardingCollectables || gameFinished)
        {
            return;
        }

        if (currentLimit == 0)
        {
            EndGame();
        }
    }

    public void EndGame()
    {
        gameFinished = true;
        if (countdownRoutine is not null)
        {
            StopCoroutine(countdownRoutine);
            countdownRoutine = null;
        }
    }
}
