using System.Numerics;
using Quobbin.Platform;

namespace Quobbin.Game.UI;

/// <summary>
/// Announces newly unlocked achievements: a card slides down from the top edge, stays a moment
/// and slides back. It lives above every scene for the whole run, takes no taps and is no popup,
/// so it never holds up play or a popup's buttons. Achievements unlocked together share one card.
/// </summary>
public sealed class AchievementToast : Behaviour
{
    public const string OBJECT_NAME = "AchievementToast";

    public const float SLIDE_TIME = 0.3f;

    public const float HOLD_TIME = 2.4f;

    private readonly List<GamesAchievement> pending = new();
    private float elapsed = -1f;

    /// <summary>The sliding card, anchored at the top edge.</summary>
    public RectTransform? card;

    public Text? nameText;

    /// <summary>How far above the top edge the card waits while hidden.</summary>
    public float hiddenOffset = -220f;

    /// <summary>Where the card stands while shown, below the top edge.</summary>
    public float shownOffset = 40f;

    /// <summary>The achievements of the card in view (the first named, the rest counted).</summary>
    public IReadOnlyList<GamesAchievement> Showing { get; private set; } = [];

    public bool IsShowing => elapsed >= 0f;

    /// <summary>Queues an announcement on the run's toast; without one (a tool or test without the game's overlays) nothing shows.</summary>
    public static void Announce(GamesAchievement achievement)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        if (GameApp.Current.AchievementToast is { IsDestroyed: false } toast)
        {
            toast.pending.Add(achievement);
        }
    }

    protected override void Awake()
    {
        GameApp.Current.AchievementToast = this;
        card?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (GameApp.Current.AchievementToast == this)
        {
            GameApp.Current.AchievementToast = null;
        }

        base.OnDestroy();
    }

    protected override bool IsAnimating => IsShowing || pending.Count > 0;

    protected override void Update()
    {
        if (!IsShowing && pending.Count > 0)
        {
            Begin();
        }

        if (!IsShowing || card is null)
        {
            return;
        }

        elapsed += Time.deltaTime;
        var total = SLIDE_TIME + HOLD_TIME + SLIDE_TIME;
        if (elapsed >= total)
        {
            elapsed = -1f;
            Showing = [];
            card.gameObject.SetActive(false);
            return;
        }

        var t = elapsed < SLIDE_TIME ? elapsed / SLIDE_TIME : elapsed > SLIDE_TIME + HOLD_TIME ? (total - elapsed) / SLIDE_TIME : 1f;
        var eased = 1f - ((1f - t) * (1f - t));
        card.anchoredPosition = new Vector2(0f, hiddenOffset + ((shownOffset - hiddenOffset) * eased));
    }

    private void Begin()
    {
        Showing = pending.ToArray();
        pending.Clear();
        elapsed = 0f;
        if (nameText is not null)
        {
            var more = Showing.Count - 1;
            nameText.text = more > 0 ? Common.Tr.Plural("{1} and {0} more", "{1} and {0} more", more, Showing[0].Title) : Showing[0].Title;
        }

        if (card is not null)
        {
            card.anchoredPosition = new Vector2(0f, hiddenOffset);
            card.gameObject.SetActive(true);
        }
    }
}
