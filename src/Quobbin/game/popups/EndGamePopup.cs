using System.Globalization;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;

namespace Quobbin.Game.Popups;

/// <summary>
/// The base of the result popups: the level, the score and a copy of the HUD's goal row with
/// ticks and crosses, and the replay and next-level buttons. Without a life both buttons lead
/// to the lives popup and leave this one open.
/// </summary>
public class EndGamePopup : Popup
{
    public Text? levelText;
    public Text? scoreText;
    public Transform? goalGroup;

    /// <summary>The goal counter the copies of the HUD's row are made from.</summary>
    public Prefab? goalTemplate;

    public AnimatedButton? replayButton;
    public AnimatedButton? nextButton;

    /// <summary>The button that leaves for the map; hidden where this edition has no map scene.</summary>
    public GameObject? leaveButton;

    /// <summary>The score goal's line under the score: its target with a tick or a cross.</summary>
    public GameObject? scoreGoalGroup;
    public Text? scoreGoalAmountText;
    public GameObject? scoreGoalTick;
    public GameObject? scoreGoalCross;

    /// <summary>The result leads on by its own buttons (replay, next, leave), never by the back key.</summary>
    public override bool PartOfLevelCourse => true;

    protected override void Start()
    {
        base.Start();
        if (LeaveTransition() is not { } transition || !Engine.Current.HasScene(transition.scene))
        {
            leaveButton?.SetActive(false);
        }
    }

    public void SetLevel(int level)
    {
        if (levelText is not null)
        {
            levelText.text = Tr.Format("Level {0}", level);
        }
    }

    public void SetScore(int score)
    {
        if (scoreText is not null)
        {
            scoreText.text = Tr.Count(score);
        }
    }

    /// <summary>A copy of every goal counter in <paramref name="group"/>, in order, showing a tick when it was completed and a cross when not.</summary>
    public void SetGoals(Transform? group)
    {
        var copies = 0;
        if (group is not null && goalGroup is not null && goalTemplate is not null)
        {
            for (var i = 0; i < group.childCount; i++)
            {
                if (group.GetChild(i).gameObject.GetComponent<GoalUiElement>() is not { currentGoal: { } goal } element)
                {
                    continue;
                }

                var copy = GameObject.Instantiate(goalTemplate, goalGroup).GetComponent<GoalUiElement>();
                copy?.Fill(goal);
                copy?.SetCompletedTick(element.isCompleted);
                copies++;
            }
        }

        // A level with only a score goal has no counters; its row would be an empty gap.
        goalGroup?.gameObject.SetActive(copies > 0);
    }

    /// <summary>Shows the target of the level's score goal, ticked when <paramref name="reached"/>; hidden for a level without one.</summary>
    public void SetScoreGoal(int target, bool reached)
    {
        scoreGoalGroup?.SetActive(target > 0);
        if (scoreGoalAmountText is not null)
        {
            scoreGoalAmountText.text = Tr.Count(target);
        }

        scoreGoalTick?.SetActive(reached);
        scoreGoalCross?.SetActive(!reached);
    }

    /// <summary>Leaves the level for the map.</summary>
    public void OnLeaveButtonPressed()
    {
        if (PopupPresses.Accepts(this))
        {
            Leave();
        }
    }

    public void OnReplayButtonPressed()
    {
        if (!PopupPresses.Accepts(this))
        {
            return;
        }

        if (parentScene is not GameScene game || !HasLifeOrOfferLives(game))
        {
            return;
        }

        game.RestartGame();
        Close();
    }

    public void OnPlayNextButtonPressed()
    {
        if (!PopupPresses.Accepts(this))
        {
            return;
        }

        if (parentScene is not GameScene game || !HasLifeOrOfferLives(game))
        {
            return;
        }

        var current = PuzzleMatchManager.instance?.lastSelectedLevel ?? 0;
        if (GameScene.HasNextLevel(current))
        {
            game.NextGame();
            Close();
            return;
        }

        // After the last level (or when the next one is not installed) the popup leaves the game scene.
        Leave();
    }

    private SceneTransition? LeaveTransition() => gameObject.GetComponentInChildren<SceneTransition>();

    private void Leave()
    {
        if (LeaveTransition() is not { } transition)
        {
            return;
        }

        if (Engine.Current.HasScene(transition.scene))
        {
            transition.PerformTransition();
        }
        else
        {
            Debug.LogWarning($"scene '{transition.scene}' is not available in this edition; the result stays open");
        }
    }

    /// <summary>True with at least one life; otherwise opens the lives popup over this one.</summary>
    private bool HasLifeOrOfferLives(GameScene game)
    {
        if ((PuzzleMatchManager.instance?.livesSystem?.Lives ?? 0) >= 1)
        {
            return true;
        }

        game.OpenPopup<BuyLivesPopup>(BuyLivesPopup.PATH);
        return false;
    }
}
