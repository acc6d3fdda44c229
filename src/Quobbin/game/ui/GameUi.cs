using System.Numerics;
using Quobbin.Game.Common;
using Quobbin.Platform;

namespace Quobbin.Game.UI;

/// <summary>The HUD of the game scene: limit, score, progress bar and goal row. It only displays.</summary>
public sealed class GameUi : Behaviour
{
    /// <summary>Size of the count of moves left; the time left is shown smaller so that it fits.</summary>
    public const float LIMIT_FONT_SIZE = 104f;

    public const float TIME_LIMIT_FONT_SIZE = 76f;

    public Text? limitTitleText;
    public Text? limitText;
    public Text? scoreText;
    public ProgressBar? progressBar;
    public GoalUi? goalUi;
    public GameObject? goalHeadline;
    public GameObject? scoreGoalHeadline;
    public Text? scoreGoalAmountText;

    protected override void Start()
    {
        goalHeadline?.SetActive(false);
        scoreGoalHeadline?.SetActive(false);
    }

    /// <summary>The HUD of a freshly laid-out level: no limit yet, a zero score, an empty bar.</summary>
    public void ResetForLevel(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (limitText is not null)
        {
            limitText.text = "";
        }

        if (scoreText is not null)
        {
            scoreText.text = "0";
        }

        progressBar?.Fill(level.score1, level.score2, level.score3);
    }

    /// <summary>Builds the goal row: one counter per collect goal, and the score heading when there is a score goal.</summary>
    public void SetGoals(List<Goal> goals, Prefab? itemGoalTemplate)
    {
        ArgumentNullException.ThrowIfNull(goals);
        if (goalUi?.group is { } group)
        {
            for (var i = group.childCount - 1; i >= 0; i--)
            {
                var child = group.GetChild(i).gameObject;
                if (child.GetComponent<GoalUiElement>() is not null)
                {
                    child.transform.SetParent(null, false);
                    GameObject.Destroy(child);
                }
            }

            if (itemGoalTemplate is not null)
            {
                foreach (var goal in goals)
                {
                    if (goal is CollectBlockGoal or CollectBlockerGoal)
                    {
                        var element = GameObject.Instantiate(itemGoalTemplate, group);
                        element.GetComponent<GoalUiElement>()?.Fill(goal);
                    }
                }
            }
        }

        var scoreGoal = goals.OfType<ReachScoreGoal>().FirstOrDefault();
        if (scoreGoal is null)
        {
            scoreGoalHeadline?.SetActive(false);
            goalHeadline?.SetActive(true);
        }
        else
        {
            goalHeadline?.SetActive(false);
            scoreGoalHeadline?.SetActive(true);
            if (scoreGoalAmountText is not null)
            {
                scoreGoalAmountText.text = Tr.Count(scoreGoal.score);
            }
        }
    }
}

/// <summary>The row of goal counters.</summary>
public sealed class GoalUi : Behaviour
{
    private readonly List<GoalUiElement> buffer = new();

    public Transform? group;

    public void UpdateGoals(GameState state)
    {
        if (group is null)
        {
            return;
        }

        for (var i = 0; i < group.childCount; i++)
        {
            if (group.GetChild(i).gameObject.GetComponent<GoalUiElement>() is { } element)
            {
                buffer.Add(element);
            }
        }

        foreach (var element in buffer)
        {
            element.UpdateGoal(state);
        }

        buffer.Clear();
    }
}

/// <summary>The score bar with its three star markers.</summary>
public sealed class ProgressBar : Behaviour
{
    /// <summary>Markers sit this many units left of their threshold point (as far as there is room).</summary>
    public const float MARKER_OFFSET = 10f;

    public Image? progressBarImage;
    public ProgressStar? star1Image;
    public ProgressStar? star2Image;
    public ProgressStar? star3Image;
    public int star1;
    public int star2;
    public int star3;

    public void Fill(int score1, int score2, int score3)
    {
        if (progressBarImage is not null)
        {
            progressBarImage.fillAmount = 0f;
        }

        star1 = score1;
        star2 = score2;
        star3 = score3;
        star1Image?.Reset();
        star2Image?.Reset();
        star3Image?.Reset();
        UpdateProgressBar(0);
    }

    public void UpdateProgressBar(int score)
    {
        if (star3 <= 0)
        {
            return;
        }

        var percent = (int)((long)score * 100 / star3);
        if (progressBarImage is not null)
        {
            progressBarImage.fillAmount = Math.Clamp(percent / 100f, 0f, 1f);
        }

        if (score >= star1)
        {
            star1Image?.Activate();
        }

        if (score >= star2)
        {
            star2Image?.Activate();
        }

        if (score >= star3)
        {
            star3Image?.Activate();
        }

        if (progressBarImage?.transform is not RectTransform bar)
        {
            return;
        }

        var w = bar.LocalRect.width;
        var b = new Vector2(bar.localPosition.X, bar.localPosition.Y) + bar.anchoredPosition;
        var markerWidth = star1Image?.transform is RectTransform marker ? marker.sizeDelta.X : 0f;
        var (x1, x2, x3) = MarkerPositions(w, markerWidth, star1, star2, star3);
        Place(star1Image, b, x1);
        Place(star2Image, b, x2);
        Place(star3Image, b, x3);
    }

    /// <summary>
    /// Where the three markers' centres go along a bar of width <paramref name="w"/>: each at its
    /// threshold's point less <see cref="MARKER_OFFSET"/>, then moved inside the bar's ends and
    /// pushed apart, in order, so that no marker hangs past an end or covers another.
    /// </summary>
    public static (float X1, float X2, float X3) MarkerPositions(float w, float markerWidth, int score1, int score2, int score3)
    {
        var x1 = (w * (int)((long)score1 * 100 / score3) / 100f) - MARKER_OFFSET;
        var x2 = (w * (int)((long)score2 * 100 / score3) / 100f) - MARKER_OFFSET;
        var x3 = w - MARKER_OFFSET;
        var half = markerWidth / 2f;
        var low = Math.Min(half, w / 2f);
        var high = Math.Max(low, w - half);

        // Ends first, then apart from the left, then back from the right end if that overran it.
        x1 = Math.Clamp(x1, low, high);
        x2 = Math.Max(Math.Clamp(x2, low, high), x1 + markerWidth);
        x3 = Math.Max(Math.Clamp(x3, low, high), x2 + markerWidth);
        if (x3 > high)
        {
            x3 = high;
            x2 = Math.Min(x2, x3 - markerWidth);
            x1 = Math.Min(x1, x2 - markerWidth);
        }

        return (x1, x2, x3);
    }

    private static void Place(ProgressStar? star, Vector2 barPosition, float x)
    {
        if (star?.transform is RectTransform rt)
        {
            rt.anchoredPosition = barPosition + new Vector2(x, 0f);
        }
    }
}

/// <summary>A star marker of the score bar.</summary>
public sealed class ProgressStar : Behaviour
{
    public Image? image;
    public Sprite? onSprite;
    public Sprite? offSprite;

    public bool IsOn => image is not null && image.sprite == onSprite && onSprite is not null;

    protected override void Awake() => Reset();

    public void Activate()
    {
        if (image is not null && image.sprite != onSprite)
        {
            image.sprite = onSprite;
            GetComponent<Animator>()?.SetTrigger("Activate");
        }
    }

    public void Reset()
    {
        if (image is not null)
        {
            image.sprite = offSprite;
        }
    }
}
