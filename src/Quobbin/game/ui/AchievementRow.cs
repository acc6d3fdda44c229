/*
 * Fills one row of the achievements screen from an achievement, its unlocked state and a progress
 * count. A single call to Show repaints the whole row, and any part left null is skipped, so a row
 * may lack some of them.
 */
using System.Globalization;
using Quobbin.Platform;

namespace Quobbin.Game.UI;

/// <summary>One achievement on the achievements screen: its badge, title, what it asks and the progress towards it.</summary>
public sealed class AchievementRow : Behaviour
{
    public Image? background;
    public GameObject? trophy;
    public GameObject? padlock;
    public Text? titleText;
    public Text? descriptionText;
    public Image? progressFill;
    public Text? progressText;
    public Color unlockedColor = Color.white;
    public Color lockedColor = Color.white;

    /// <summary>
    /// Records the state last passed to Show; setting it directly repaints nothing.
    /// </summary>
    public bool unlocked;

    public void Show(GamesAchievement achievement, bool isUnlocked, int progress)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        unlocked = isUnlocked;
        trophy?.SetActive(isUnlocked);
        padlock?.SetActive(!isUnlocked);
        if (background is not null)
        {
            background.color = isUnlocked ? unlockedColor : lockedColor;
        }

        if (titleText is not null)
        {
            titleText.text = achievement.Title;
        }

        if (descriptionText is not null)
        {
            descriptionText.text = isUnlocked ? Common.Tr.Format("{0}: unlocked", achievement.Description) : achievement.Description;
        }

        if (progressFill is not null)
        {
            // The cast keeps the fraction: 3 of 10 steps fills 0.3, where integer division would
            // give 0. Zero steps leave the bar empty instead of dividing by zero.
            progressFill.fillAmount = achievement.Steps > 0 ? Math.Clamp((float)progress / achievement.Steps, 0f, 1f) : 0f;
        }

        if (progressText is not null)
        {
            // Unlike the bar, the count is not clamped: 12 of 10 steps reads "12/10" beside a full
            // bar.
            progressText.text = progress.ToString(CultureInfo.InvariantCulture) + "/" + achievement.Steps.ToString(CultureInfo.InvariantCulture);
        }
    }
}
