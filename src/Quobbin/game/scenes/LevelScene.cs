using System.Globalization;
using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Platform.UI;

namespace Quobbin.Game.Scenes;

/// <summary>
/// The level map: one button per level along a scrolled path, the player's avatar above the level
/// to play (walking there after a won level), friends' avatars, the star total, the star challenge
/// once every level is done, and the visit-time reports to the online services.
/// </summary>
public sealed class LevelScene : BaseScene
{
    public const string OBJECT_NAME = "LevelScene";

    public const string FEEDBACK_POPUP = "Popups/FeedbackPopup";

    public const string STAR_CHALLENGE_POPUP = "Popups/StarChallengePopup";

    public const string LEVEL_CHECK = PrefKeys.LEVEL_CHECK2;

    public const string STAR_CHECK = PrefKeys.LEVEL_CHECK3;

    public const int UPDATE_COUNTER_MAX = 3;

    /// <summary>How far beside a button's centre the player's avatar floats, and how much higher, in canvas units.</summary>
    public const float AVATAR_SIDE = 176f;

    public const float AVATAR_LIFT = 36f;

    public const float WALK_DELAY = 0.5f;

    public const float WALK_TIME = 0.8f;

    /// <summary>Map visits since the friends' progress was last refreshed; lives for the whole run.</summary>
    public static int updateCounter => GameApp.Current.mapUpdateCounter;

    public ScrollRect? scrollRect;

    /// <summary>The scrolled content: the buttons (their positions are in its coordinates) and the avatars.</summary>
    public RectTransform? scrollView;

    public Prefab? avatarTemplate;
    public Prefab? avatarFriendTemplate;
    public SceneTransition? backButton;
    public Text? starsText;

    /// <summary>Horizontal step between friends' avatars on one level.</summary>
    public float friendSpacing = 46f;

    /// <summary>Width of a friend's name under the avatar; named friends stand this far apart and a little more.</summary>
    public float friendNameWidth = 130f;

    /// <summary>Every level button, in level order.</summary>
    public readonly List<LevelButton> levelButtons = new();

    /// <summary>The player's own avatar, once created.</summary>
    public LevelAvatar? avatar;

    /// <summary>The button the avatar marks; none when the set-up found none.</summary>
    public LevelButton? currentButton;

    public bool starChallenge;

    public int starTotal;

    private bool leaving;

    private readonly FriendRows friendRows;

    public LevelScene() => friendRows = new FriendRows(this);

    protected override void Start()
    {
        AddFriendsAvatars();
        if (avatarTemplate is not null && scrollView is not null)
        {
            avatar = GameObject.Instantiate(avatarTemplate, scrollView).GetComponent<LevelAvatar>();
        }

        var next = MapProgress.NextLevel();
        starTotal = 0;
        var counted = Math.Min(next, SetupManager.MAX_LEVEL);
        foreach (var button in levelButtons)
        {
            if (button.numLevel <= counted)
            {
                starTotal += MapProgress.StoredStars(button.numLevel);
            }
        }

        starChallenge = MapProgress.IsStarChallenge(next, starTotal);
        next = Math.Min(next, SetupManager.MAX_LEVEL);

        if (next > 4 && PlayerPrefs.GetInt(PrefKeys.FEEDBACK) == 0)
        {
            PlayerPrefs.SetInt(PrefKeys.FEEDBACK, 1);
            OpenPopup<Popup>(FEEDBACK_POPUP);
        }

        if (PlayerPrefs.GetInt(PrefKeys.STAR_CHALLENGE) == 0 && starChallenge)
        {
            PlayerPrefs.SetInt(PrefKeys.STAR_CHALLENGE, 1);
            OpenPopup<Popup>(STAR_CHALLENGE_POPUP);
        }
        else if (PlayerPrefs.GetInt(PrefKeys.STAR_CHALLENGE) != 0 && !starChallenge)
        {
            PlayerPrefs.SetInt(PrefKeys.STAR_CHALLENGE, 0);
        }

        currentButton = starChallenge ? FirstButtonBelowThreeStars() : FindButton(next);
        if (currentButton is null)
        {
            return;
        }

        ReportProgress(next);
        if (starsText is not null)
        {
            starsText.text = starTotal.ToString(CultureInfo.InvariantCulture) + "/" + MapProgress.MAX_STARS.ToString(CultureInfo.InvariantCulture);
        }

        ScrollTo(currentButton);
        PlaceAvatar(currentButton);
        LayOutAllFriends();

        var app = GameApp.Current;
        app.mapUpdateCounter++;
        if (app.mapUpdateCounter >= UPDATE_COUNTER_MAX)
        {
            PlayfabManager.INSTANCE?.PlayfabLeaderboard(0);
            app.mapUpdateCounter = 0;
        }
    }

    /// <summary>The keyboard starts on the level to play.</summary>
    public override GameObject? FirstFocus => currentButton?.buttonImage?.gameObject;

    /// <summary>The back key: the top popup closes, or the map goes back to the home scene.</summary>
    protected override void Update()
    {
        if (BackKeyWithoutPopup())
        {
            OnBackButtonPressed();
        }
    }

    /// <summary>Shows the games service's star leaderboard.</summary>
    public void OnStarClick() => PlayfabManager.INSTANCE?.ShowLeaderboard(GPGSIds.leaderboard_stars);

    /// <summary>The back button: the same change of scene as the back key.</summary>
    public void OnBackButtonPressed()
    {
        // One change of scene at a time: a second press during the fade changes nothing.
        if (!leaving && backButton is not null)
        {
            leaving = true;
            backButton.PerformTransition();
        }
    }

    public LevelButton? FindButton(int level)
    {
        // The buttons are in level order, one per level from 1.
        if (level >= 1 && level <= levelButtons.Count && levelButtons[level - 1].numLevel == level)
        {
            return levelButtons[level - 1];
        }

        foreach (var button in levelButtons)
        {
            if (button.numLevel == level)
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>Where a button's centre is in the scrolled content.</summary>
    public static Vector2 ContentPosition(LevelButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.gameObject.rectTransform.anchoredPosition;
    }

    private LevelButton? FirstButtonBelowThreeStars()
    {
        foreach (var button in levelButtons)
        {
            if (MapProgress.StoredStars(button.numLevel) < 3)
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>The one-time achievement catch-ups and the star report when the total changed.</summary>
    private void ReportProgress(int next)
    {
        var manager = PlayfabManager.INSTANCE;
        if (PlayerPrefs.GetInt(LEVEL_CHECK) == 0)
        {
            PlayerPrefs.SetInt(LEVEL_CHECK, 1);
            MapAchievements.CatchUpLevels(manager, next);
        }

        if (PlayerPrefs.GetInt(STAR_CHECK) == 0)
        {
            PlayerPrefs.SetInt(STAR_CHECK, 1);
            MapAchievements.CatchUpStars(manager, starTotal);
        }

        if (starTotal >= 1 && starTotal != PlayerPrefs.GetInt(PrefKeys.STARS))
        {
            MapAchievements.ReportStars(manager, starTotal);
            PlayerPrefs.SetInt(PrefKeys.STARS, starTotal);
        }
    }

    /// <summary>Brings the button to the middle of the scroll area, as far as the content reaches.</summary>
    private void ScrollTo(LevelButton button)
    {
        if (scrollRect is null)
        {
            return;
        }

        var visible = scrollRect.gameObject.rectTransform.LocalRect.height;
        scrollRect.Offset = (visible / 2f) - ContentPosition(button).Y;
    }

    private void PlaceAvatar(LevelButton target)
    {
        if (avatar is null)
        {
            return;
        }

        var rect = avatar.gameObject.rectTransform;
        avatar.UpdateAvatar("me", true);
        var root = PuzzleMatchManager.instance;
        if (root is { unlockedNextLevel: true } && FindButton(root.lastSelectedLevel) is { } from)
        {
            // The spots are looked up on every step, so a map laid out again mid-walk keeps the walk on its path.
            rect.anchoredPosition = AvatarSpot(from);
            var walker = avatar;
            var tweens = Engine.Current.Tweens;
            tweens.Sequence()
                .AppendDelay(WALK_DELAY)
                .Append(() => tweens.Value(walker.gameObject, 0f, 1f, WALK_TIME).SetOnUpdate(k => rect.anchoredPosition = Vector2.Lerp(AvatarSpot(from), AvatarSpot(target), k)))
                .AppendCallback(walker.StartFloatingAnimation);
        }
        else
        {
            rect.anchoredPosition = AvatarSpot(target);
            avatar.StartFloatingAnimation();
        }
    }

    /// <summary>After the map was laid out again: the floating avatar back beside its level, and the friends beside theirs.</summary>
    public void PlaceAvatarBeside()
    {
        if (avatar is { floating: true } && currentButton is not null)
        {
            avatar.gameObject.rectTransform.anchoredPosition = AvatarSpot(currentButton);
        }

        LayOutAllFriends();
    }

    /// <summary>
    /// Where the player's avatar floats for a level: beside its button, a little higher, on the
    /// side that keeps it furthest from the buttons before and after, so it covers neither.
    /// </summary>
    public Vector2 AvatarSpot(LevelButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var centre = ContentPosition(button);
        var left = centre + new Vector2(-AVATAR_SIDE, -AVATAR_LIFT);
        var right = centre + new Vector2(AVATAR_SIDE, -AVATAR_LIFT);
        return Clearance(right, button.numLevel) > Clearance(left, button.numLevel) ? right : left;
    }

    private float Clearance(Vector2 spot, int level)
    {
        var nearest = float.MaxValue;
        foreach (var neighbour in (ReadOnlySpan<int>)[level - 1, level + 1])
        {
            if (FindButton(neighbour) is { } other)
            {
                nearest = Math.Min(nearest, Vector2.Distance(spot, ContentPosition(other)));
            }
        }

        return nearest;
    }

    /// <summary>
    /// Puts each friend's avatar under the button of the level after the friend's highest win,
    /// with the friend's name when it is known. While logged in socially a friend shows only with a
    /// picture, which may come a few frames later, decoded off the main thread.
    /// </summary>
    private void AddFriendsAvatars()
    {
        if (avatarFriendTemplate is null)
        {
            return;
        }

        var names = FriendNames.Parse(PlayerPrefs.GetString(PrefKeys.FRIEND_NAMES));
        foreach (var friend in FriendsProgress.Parse(PlayerPrefs.GetString(PrefKeys.PROGRESS_FRIENDS)))
        {
            if (friend.LevelWon is < 0 or >= SetupManager.MAX_LEVEL || FindButton(friend.LevelWon + 1)?.friends is not { } holder)
            {
                continue;
            }

            var friendAvatar = GameObject.Instantiate(avatarFriendTemplate, holder).GetComponent<LevelAvatar>();
            if (friendAvatar is null)
            {
                continue;
            }

            var level = FindButton(friend.LevelWon + 1)!;
            friendAvatar.SetName(names.GetValueOrDefault(friend.PlayerId));
            friendAvatar.UpdateAvatar(friend.PlayerId, false, () =>
            {
                friendAvatar.gameObject.SetActive(true);
                friendRows.LayOut(level);
            });
            friendAvatar.gameObject.SetActive(friendAvatar.HasAvatar());
            friendRows.LayOut(level);
        }
    }

    /// <summary>Every level's friends placed again, after the map or the player's avatar moved.</summary>
    public void LayOutAllFriends()
    {
        foreach (var button in levelButtons)
        {
            if (button.friends is { childCount: > 0 })
            {
                friendRows.LayOut(button);
            }
        }
    }
}
