/*
 * Shows the progress of one level goal. Fill binds the counter to a goal and writes the full
 * amount; each UpdateGoal call then reads the collected count from the game state and writes what
 * remains. When the target is reached, UpdateGoal calls SetCompletedTick, which replaces the
 * number with a tick; called with false, it shows a cross instead. Fill must come first, because
 * until then both amounts are zero and UpdateGoal returns at once.
 */
using System.Globalization;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Effects;

namespace Quobbin.Game.UI;

/// <summary>One goal counter: the picture of the kind to collect, the number still to go, and a tick or a cross.</summary>
public class GoalUiElement : Behaviour
{
    public Image? image;
    public Text? amountText;
    public GameObject? tickImage;
    public GameObject? crossImage;
    public ParticleSystem? shineParticles;
    public ParticleSystem? starParticles;
    public bool isCompleted;
    public Goal? currentGoal;
    public int targetAmount;
    public int currentAmount;

    protected override void Awake()
    {
        tickImage?.SetActive(false);
        crossImage?.SetActive(false);
    }

    public virtual void Fill(Goal goal)
    {
        currentGoal = goal;
        var path = goal switch
        {
            CollectBlockGoal block => "Game/" + block.blockType,
            CollectBlockerGoal blocker => "Game/" + blocker.blockerType,
            _ => null,
        };
        // A goal of another kind keeps the picture, target and number as they were, though
        // currentGoal already points to it.
        if (path is null)
        {
            return;
        }

        if (Resources.LoadSprite(path) is { } picture && image is not null)
        {
            image.sprite = picture;
        }

        targetAmount = goal switch
        {
            CollectBlockGoal block => block.amount,
            CollectBlockerGoal blocker => blocker.amount,
            _ => 0,
        };
        SetAmountText(targetAmount);
    }

    public virtual void UpdateGoal(GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Equal amounts mean the goal is finished, so the tick, sound and particles are not
        // started again by later updates.
        if (currentAmount == targetAmount)
        {
            return;
        }

        var count = currentGoal switch
        {
            CollectBlockGoal block => state.collectedBlocks[block.blockType],
            CollectBlockerGoal blocker => state.collectedBlockers[blocker.blockerType],
            _ => currentAmount,
        };
        if (count == currentAmount)
        {
            return;
        }

        currentAmount = count;
        if (count >= targetAmount)
        {
            // Capping keeps the remainder from going negative and makes the equality test above
            // hold: with a target of 10, a jump from 8 to 12 is stored as 10 and leaves 0.
            currentAmount = targetAmount;
            SetCompletedTick(true);
            SoundManager.instance?.PlaySound("ReachedGoal");
        }

        SetAmountText(targetAmount - currentAmount);
        // SetCompletedTick has hidden the text by now if the goal was just reached, so only
        // partial progress animates the number.
        if (amountText is { gameObject.activeSelf: true })
        {
            amountText.GetComponent<Animator>()?.SetTrigger("GoalAchieved");
        }
    }

    public void SetCompletedTick(bool completed)
    {
        isCompleted = completed;
        amountText?.gameObject.SetActive(false);
        if (completed)
        {
            tickImage?.SetActive(true);
            image?.GetComponent<Animator>()?.SetTrigger("GoalAchieved");
            tickImage?.GetComponent<Animator>()?.SetTrigger("GoalAchieved");
            shineParticles?.Play();
            starParticles?.Play();
        }
        else
        {
            crossImage?.SetActive(true);
        }
    }

    private void SetAmountText(int amount)
    {
        if (amountText is not null)
        {
            amountText.text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
