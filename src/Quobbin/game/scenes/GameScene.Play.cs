using System.Globalization;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Rules;

namespace Quobbin.Game.Scenes;

/// <summary>Level play: the start, the limit and its display, penalties, and the end check after every settled move.</summary>
public partial class GameScene
{
    /// <summary>Pause between two steps of a penalty counting the limit down.</summary>
    public const float PENALTY_STEP = Rules.LevelTiming.PENALTY_STEP;

    /// <summary>The limit, the score and the end of this attempt, as the rules keep them.</summary>
    private readonly LevelCourse course = new();

    /// <summary>The running countdown of a time limit, or none.</summary>
    public AgendaHandle countdownRoutine;

    /// <summary>A penalty is counting the limit down; a second one is ignored meanwhile.</summary>
    public bool applyingPenalty;

    /// <summary>
    /// The level's own time, which the countdown and the penalty steps count on. It stands still
    /// while a popup that the player asked for is over the board (the settings, a booster offer,
    /// the leave question, the sign-in code), so that reading them costs no time; the idle hint and
    /// dead-board timers stop with any popup. A move already made still falls and lands on game
    /// time, as its pieces are drawn doing, so that a deciding move ends the level as before.
    /// </summary>
    public readonly HoldableClock playClock = new();

    /// <summary>Whether a popup of the player's is on the stack, holding the level's time.</summary>
    public bool PlayPaused => playClock.IsHeld;

    protected override void OnPopupsChanged() => playClock.Hold(HasPlayersPopup());

    private bool HasPlayersPopup()
    {
        foreach (var popup in currentPopups)
        {
            if (GameObject.Exists(popup) && popup.GetComponent<Core.Popup>() is { PartOfLevelCourse: false })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Begins play once the goals popup has gone: the limit is set and a time limit starts counting.</summary>
    public void StartGame()
    {
        PrepareGame();
        if (level.limitType == LimitType.Time)
        {
            countdownRoutine = StartCountdown();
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

        // "00:35" is twice as wide as a count of moves; it takes a smaller size to stay in its panel.
        if (gameUi?.limitText is { } limitText)
        {
            limitText.fontSize = level.limitType == LimitType.Moves ? UI.GameUi.LIMIT_FONT_SIZE : UI.GameUi.TIME_LIMIT_FONT_SIZE;
        }

        gameUi?.SetGoals(level.goals, goalTemplate);
    }

    /// <summary>Moves left in decimal, or the time left as minutes and seconds.</summary>
    public void UpdateLimitText()
    {
        if (gameUi?.limitText is { } text)
        {
            // Written out only when drawn, so a move on a host that draws nothing makes no string.
            text.SetValue(currentLimit, level.limitType == LimitType.Moves ? MovesText : TimeText);
        }
    }

    private static readonly Func<long, string> MovesText = limit => FormatLimit(LimitType.Moves, (int)limit);

    private static readonly Func<long, string> TimeText = limit => FormatLimit(LimitType.Time, (int)limit);

    public static string FormatLimit(LimitType type, int limit)
    {
        if (type == LimitType.Moves)
        {
            return limit.ToString(CultureInfo.InvariantCulture);
        }

        var span = TimeSpan.FromSeconds(Math.Max(0, limit));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }

    /// <summary>Starts counting a time limit down a second at a time on the play clock; the first second goes at once. At 0 it runs the end check.</summary>
    public AgendaHandle StartCountdown() => agenda.Start(AgendaKind.Countdown);

    private void RunCountdown(ref AgendaAction action)
    {
        if (currentLimit <= 0)
        {
            CheckEndGame();
            return;
        }

        currentLimit--;
        UpdateLimitText();
        action.Wait(0, 1f, AgendaClock.Play);
    }

    /// <summary>The cost of a tap without a match: the limit runs down by the level's penalty, one at a time.</summary>
    public void ApplyPenalty()
    {
        if (applyingPenalty || level.penalty <= 0)
        {
            return;
        }

        applyingPenalty = true;
        GameEvents.RaisePenaltyApplied(level.penalty, currentLimit);
        AnimateLimitDown(level.penalty);
    }

    /// <summary>
    /// Starts counting <paramref name="penalty"/> off the limit in 0.1 s steps of the play clock. A
    /// move penalty never takes the last move. A time penalty pauses the countdown and aims one
    /// second higher, because the restarted countdown takes a second at once (and runs the end check at 0).
    /// </summary>
    public AgendaHandle AnimateLimitDown(int penalty) => agenda.Start(AgendaKind.Penalty, a: penalty);

    /// <summary>The penalty's parts; <see cref="AgendaAction.A"/> holds the steps still to count off.</summary>
    private void RunPenalty(ref AgendaAction action)
    {
        var time = level.limitType == LimitType.Time;
        if (action.Phase == 0)
        {
            if (time)
            {
                agenda.Stop(countdownRoutine);
                countdownRoutine = default;
            }

            var target = currentLimit - action.A;
            if (time)
            {
                target++;
            }
            else if (target <= 0)
            {
                target = 1;
            }

            // The penalty counts off its own steps: moves made meanwhile are not absorbed into it, and it
            // never takes the last move. A level that ended meanwhile keeps what is left for its bonus.
            action.A = Math.Max(0, currentLimit - target);
        }

        var floor = time ? 0 : 1;
        if (action.A > 0 && currentLimit > floor && !gameFinished)
        {
            currentLimit--;
            action.A--;
            UpdateLimitText();
            action.Wait(1, PENALTY_STEP, AgendaClock.Play);
            return;
        }

        if (time && !gameFinished)
        {
            countdownRoutine = StartCountdown();
        }

        applyingPenalty = false;
    }

    /// <summary>
    /// After a settled move or at the end of the time: meeting every goal wins, even on the last
    /// move; otherwise a limit of 0 ends the level as out of moves or time.
    /// </summary>
    public void CheckEndGame()
    {
        var end = course.CheckEnd(GoalsComplete(), currentlyAwardingBoosters || currentlyAwardingCollectables);
        if (end == LevelEnd.None)
        {
            return;
        }

        EndGame();
        if (end == LevelEnd.Won)
        {
            UnlockNextLevel();
            RaiseCourseEvents();
            StartEndOfLevelSequence();
        }
        else
        {
            RaiseCourseEvents();
            OpenNoMovesOrTimePopupAsync();
        }
    }

    private bool GoalsComplete()
    {
        foreach (var goal in level.goals)
        {
            if (!goal.IsComplete(gameState))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The game's events for the course's steps since the last call, in their order; the log starts afresh.</summary>
    private void RaiseCourseEvents()
    {
        foreach (var step in course.Log.Steps)
        {
            switch (step.Kind)
            {
                case StepKind.Won:
                    GameEvents.RaiseLevelWon(level.id, step.Value, step.To);
                    break;
                case StepKind.OutOfLimit:
                    GameEvents.RaiseLimitRanOut(level.id, step.Value);
                    break;
            }
        }

        course.Log.Clear();
    }

    /// <summary>
    /// A win of the highest unlocked level unlocks the next; replaying an older level never lowers it.
    /// The score and stars of the win are stored with it at once, before the finale.
    /// </summary>
    private void UnlockNextLevel()
    {
        var next = StoredValues.NextLevel();
        var unlocked = level.id == next;
        LevelResult.StoreWin(level, gameState.score, unlocked);

        if (PuzzleMatchManager.instance is { } root)
        {
            root.unlockedNextLevel = unlocked;
        }
    }

    /// <summary>Marks the level finished (no more taps or end checks) and stops the countdown.</summary>
    public void EndGame()
    {
        gameFinished = true;

        // A booster chosen while the winning or last move was still falling is never placed, and what
        // was opened meanwhile (the leave-level question, the settings, a booster offer) gives way to
        // the level's end, so that leaving cannot cost a life for a level already decided.
        CancelBoosterMode();
        CloseOpenPopups();
        agenda.Stop(countdownRoutine);
        countdownRoutine = default;
    }

    private void CloseOpenPopups()
    {
        while (currentPopups.Count > 0)
        {
            var top = currentPopups.Peek();
            CloseCurrentPopup();
            if (currentPopups.Count > 0 && currentPopups.Peek() == top)
            {
                // A popup without a Popup of its own cannot close itself; the stack is left as it is.
                break;
            }
        }
    }

    /// <summary>The end-of-level sequence of a won level: the bonus or the firing of the boosters left, then the win popup.</summary>
    public void StartEndOfLevelSequence()
    {
        GameEvents.RaiseEndOfLevelSequenceRequested(this);
        StartFinale();
    }

    /// <summary>Starts the wait of <see cref="endGamePopupDelay"/> before the continue offer of a level out of moves or time.</summary>
    public AgendaHandle OpenNoMovesOrTimePopupAsync() => agenda.Start(AgendaKind.OutOfLimitPopup);

    /// <summary>The continue offer; the failure is reported as it opens, whether or not the player goes on.</summary>
    public void OpenNoMovesOrTimePopup()
    {
        GameEvents.RaiseNoMovesOrTimePopupRequested(this);
        OpenPopup<Popups.NoMovesOrTimePopup>(NO_MOVES_OR_TIME_POPUP, popup =>
        {
            popup.SetGameScene(this);
            AnalyticsManager.LevelFailure(level.id, gameState.score, 0);
        });
    }
}
