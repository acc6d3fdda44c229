/*
 * Previews one level and hands it over for play. LoadLevelData reads the level file and the stored
 * stars, then fills the labels, stars and goal rows. It expects a freshly opened popup: it only
 * lights stars, adds rows and hides parts, and undoes none of that on a second call. The number it
 * keeps in numLevel is what the play button later writes to the shared manager before starting the
 * transition.
 */
using System.Globalization;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.Json;
using Quobbin.Platform.Storage;

namespace Quobbin.Game.Popups;

/// <summary>
/// The preview of a level picked on the map: its number, the stars earned so far and its goals.
/// Play stores the level in the app root and changes to the game scene; it takes no life.
/// </summary>
public sealed class StartGamePopup : Popup
{
    public const string PATH = "Popups/StartGamePopup";

    public Text? levelText;
    public Sprite? enabledStarSprite;
    public Image? star1Image;
    public Image? star2Image;
    public Image? star3Image;
    public Prefab? goalTemplate;
    public Transform? goalGroup;
    public Text? goalText;
    public Text? scoreGoalTitleText;
    public Text? scoreGoalAmountText;
    public int numLevel;
    public AnimatedButton? playButton;

    /// <summary>The previewed level, loaded by the popup for itself.</summary>
    public Level? level;

    /// <summary>
    /// Raises a shared count that OnDisable lowers again, so the two must stay paired for it to
    /// match the enabled previews.
    /// </summary>
    protected override void OnEnable() => GameApp.Current.StartPopupsShown++;

    protected override void OnDisable() => GameApp.Current.StartPopupsShown--;

    /// <summary>Fills the preview; a level file that cannot be loaded throws, as it would stop the level itself.</summary>
    public void LoadLevelData(int levelNum)
    {
        numLevel = levelNum;
        var loaded = FileUtils.LoadJsonFile<Level>(new JsonObjectReader(), GameScene.LevelPath(levelNum));
        level = loaded;
        if (levelText is not null)
        {
            levelText.text = Tr.Format("Level {0}", levelNum);
        }

        // Stars light cumulatively: 2 lights the first and second, 3 lights all. A value outside 1
        // to 3 lights none.
        var stars = PlayerPrefs.GetInt(PrefKeys.LevelStars(levelNum));
        if (stars is >= 1 and <= 3)
        {
            Light(star1Image);
            if (stars >= 2)
            {
                Light(star2Image);
            }

            if (stars == 3)
            {
                Light(star3Image);
            }
        }

        // Counts the rows really built, so the group is also hidden when the template is missing
        // or the level has only other kinds of goal.
        var counters = 0;
        if (goalGroup is not null && goalTemplate is not null)
        {
            foreach (var goal in loaded.goals)
            {
                if (goal is CollectBlockGoal or CollectBlockerGoal)
                {
                    GameObject.Instantiate(goalTemplate, goalGroup).GetComponent<GoalUiElement>()?.Fill(goal);
                    counters++;
                }
            }
        }

        goalGroup?.gameObject.SetActive(counters > 0);

        // Only the first score goal is shown. It hides goalText even when collect goals have rows;
        // without one, the score labels are hidden instead.
        if (loaded.goals.OfType<ReachScoreGoal>().FirstOrDefault() is { } scoreGoal)
        {
            goalText?.gameObject.SetActive(false);
            if (scoreGoalAmountText is not null)
            {
                scoreGoalAmountText.text = Tr.Count(scoreGoal.score);
            }
        }
        else
        {
            scoreGoalTitleText?.gameObject.SetActive(false);
            scoreGoalAmountText?.gameObject.SetActive(false);
        }

        GameApp.Current.shouldScale = GameScene.ShouldScale(Screen.width, Screen.height, loaded.width);
    }

    public void OnPlayButtonPressed()
    {
        if (!PopupPresses.Accepts(this))
        {
            return;
        }

        if (PuzzleMatchManager.instance is { } root)
        {
            // Stored before the transition starts, so the choice is in place whenever the scene
            // changes.
            root.lastSelectedLevel = numLevel;
        }

        // Play does not close the popup; without a transition component among its children, it
        // stays open.
        if (gameObject.GetComponentInChildren<SceneTransition>() is { } transition)
        {
            transition.PerformTransition();
        }
    }

    public void OnCloseButtonPressed()
    {
        if (PopupPresses.Accepts(this))
        {
            Close();
        }
    }

    private void Light(Image? star)
    {
        if (star is not null)
        {
            star.sprite = enabledStarSprite;
        }
    }
}
