using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.UI;
using Quobbin.Platform;

namespace Quobbin.Game.Popups;

/// <summary>
/// Every achievement of the games service in a scrolled list: unlocked ones lit with a trophy,
/// locked ones with a padlock and how far the player has come. Offline it says that they are
/// kept on this computer until the next login.
/// </summary>
public sealed class AchievementsPopup : Popup
{
    public const string PATH = "Popups/AchievementsPopup";

    public const string OFFLINE = "Offline: kept here until the next login.";

    public Text? summaryText;

    public Text? noticeText;

    /// <summary>The scrolled content that the rows join, one under the other.</summary>
    public RectTransform? list;

    public Prefab? rowTemplate;

    /// <summary>Height of a row with its gap.</summary>
    public float rowStep = 150f;

    public readonly List<AchievementRow> rows = new();

    protected override void Start()
    {
        base.Start();
        Fill();
    }

    public void Fill()
    {
        if (list is null || rowTemplate is null)
        {
            return;
        }

        var achievements = GamesCatalogue.Achievements;
        var unlocked = 0;
        list.sizeDelta = new Vector2(0f, rowStep * achievements.Count);
        for (var i = 0; i < achievements.Count; i++)
        {
            var row = rows.Count > i ? rows[i] : Add(i);
            var achievement = achievements[i];
            var done = GamesProgress.IsUnlocked(achievement);
            unlocked += done ? 1 : 0;
            row.Show(achievement, done, done ? achievement.Steps : GamesCatalogue.Progress(achievement));
        }

        if (summaryText is not null)
        {
            summaryText.text = Common.Tr.Format("{0} of {1} unlocked", unlocked, achievements.Count);
        }

        if (noticeText is not null)
        {
            var online = PlayfabManager.INSTANCE?.IsPlayfabAuthenticated() ?? false;
            noticeText.text = online ? "" : OFFLINE;
        }
    }

    public void OnCloseButtonPressed() => Close();

    private AchievementRow Add(int index)
    {
        var row = ListRows.Add<AchievementRow>(rowTemplate!, list!, index, rowStep);
        rows.Add(row);
        return row;
    }
}
