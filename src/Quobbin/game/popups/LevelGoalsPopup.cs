using System.Collections;
using System.Globalization;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Platform.UI;

namespace Quobbin.Game.Popups;

/// <summary>Shows the level's goals when play is about to start, then closes itself and starts play.</summary>
public sealed class LevelGoalsPopup : Popup
{
    /// <summary>How long the goals stay on screen.</summary>
    public const float SHOW_TIME = 2.4f;

    public Sprite? girlAvatarSprite;
    public Sprite? boyAvatarSprite;
    public Image? avatarImage;
    public AspectRatioFitter? avatarFitter;
    public Transform? goalGroup;
    public Prefab? goalTemplate;
    public GameObject? goalHeadline;
    public GameObject? scoreGoalHeadline;
    public Text? scoreGoalAmountText;

    /// <summary>Part of the level's course: it closes by itself.</summary>
    public override bool PartOfLevelCourse => true;

    protected override void Start()
    {
        base.Start();
        ShowAvatar(PlayerPicture);

        // A picture not decoded yet is decoded off the main thread and shown when it comes.
        if (PlayerPicture == StoredPlayerPicture && PlayfabManager.INSTANCE?.IsFacebookAuthenticated() == true && StoredPlayerPicture() is null)
        {
            AvatarLoader.RequestSprite("me", LevelAvatar.PICTURE_PPU, picture =>
            {
                if (!IsDestroyed && picture is not null)
                {
                    ShowAvatar(() => picture);
                }
            });
        }

        StartCoroutine(AutoKill());
    }

    /// <summary>The player's own picture ("me.jpg") if it is decoded already, or none; a file is never read here.</summary>
    public static readonly Func<Sprite?> StoredPlayerPicture = static () => AvatarLoader.Kept("me");

    /// <summary>
    /// Where the player's own picture comes from. Without one, or without the social login, the
    /// chosen built-in avatar is shown.
    /// </summary>
    public static Func<Sprite?> PlayerPicture => GameApp.CurrentOrNone?.PlayerPicture ?? StoredPlayerPicture;

    /// <summary>The player's picture when logged in socially and one is cached, else the built-in avatar of the settings.</summary>
    public void ShowAvatar(Func<Sprite?> playerPicture)
    {
        ArgumentNullException.ThrowIfNull(playerPicture);
        if (avatarImage is null)
        {
            return;
        }

        var picture = PlayfabManager.INSTANCE?.IsFacebookAuthenticated() == true ? playerPicture() : null;
        if (picture is not null)
        {
            AvatarPicture.ShowPicture(avatarImage, avatarFitter, picture);
            return;
        }

        AvatarPicture.ShowBuiltIn(avatarImage, PlayerPrefs.GetInt(PrefKeys.AVATAR_SELECTED) == 0 ? boyAvatarSprite : girlAvatarSprite);
    }

    public void SetGoals(List<Goal> goals)
    {
        ArgumentNullException.ThrowIfNull(goals);
        if (goalGroup is not null && goalTemplate is not null)
        {
            foreach (var goal in goals)
            {
                if (goal is CollectBlockGoal or CollectBlockerGoal)
                {
                    var element = GameObject.Instantiate(goalTemplate, goalGroup);
                    element.GetComponent<GoalUiElement>()?.Fill(goal);
                }
            }
        }

        // An empty row would only leave a gap in the popup's column.
        goalGroup?.gameObject.SetActive(goalGroup.childCount > 0);

        var scoreGoal = goals.OfType<ReachScoreGoal>().FirstOrDefault();
        if (scoreGoal is not null)
        {
            goalHeadline?.SetActive(false);
            if (scoreGoalAmountText is not null)
            {
                scoreGoalAmountText.text = Tr.Count(scoreGoal.score);
            }
        }
        else
        {
            scoreGoalHeadline?.SetActive(false);
        }
    }

    public IEnumerator AutoKill()
    {
        yield return new WaitForSeconds(SHOW_TIME);
        Close();
        if (parentScene is GameScene game)
        {
            game.StartGame();
        }
    }
}
