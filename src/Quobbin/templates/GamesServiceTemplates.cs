/*
 * Builds two popup prefabs and one lasting toast object in code. Register stores the popup prefabs
 * under the paths their popup classes declare; each prefab's callback adds the popup component,
 * builds the widgets and hands them over through the component's fields. The popups also receive a
 * row prefab and a row step, because no list rows are created here. BuildToast bypasses the store:
 * it makes its object directly, or returns the one already there. Offsets anchored at y = 0 grow
 * downwards from the top edge, and the layout sums rely on that.
 */
using System.Numerics;
using Quobbin.Art;
using Quobbin.Game.Popups;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Templates;

/// <summary>The games service's screens (achievements, leaderboards) in the popups' card, and the announcement of an unlocked achievement.</summary>
public static class GamesServiceTemplates
{
    /// <summary>Above the scenes and the developer aids, below the fade of a scene change.</summary>
    public const int TOAST_ORDER = 9100;

    private const float WIDTH = 900f;
    private const float HEIGHT = 1500f;
    /// <summary>
    /// Leaves (900 - 820) / 2 = 40 units of card on either side of the list.
    /// </summary>
    private const float LIST_WIDTH = 820f;
    /// <summary>
    /// Used by both pairs of leaderboard buttons. Their offsets of -170 and 170 lie 340 apart, so a
    /// width of 320 leaves a gap of 20; above 340 the pair would overlap.
    /// </summary>
    private static readonly Vector2 SwitchButton = new(320f, 100f);

    /// <summary>
    /// Has to run before either popup is looked up by its PATH. A null store throws before anything
    /// is registered.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(AchievementsPopup.PATH, Achievements());
        resources.RegisterTemplate(LeaderboardsPopup.PATH, Leaderboards());
    }

    public static Prefab Achievements() => new("AchievementsPopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(WIDTH, HEIGHT), "Achievements");
        // Added before the close button, whose callback is bound to this very popup instance.
        var popup = obj.AddComponent<AchievementsPopup>();
        PopupParts.CloseButton(card, popup.OnCloseButtonPressed);
        popup.summaryText = PopupParts.Body(card, "", 110f, 70f, 48f);
        // Runs from 200 to 1340, which leaves room for the notice at 1360 on a card 1500 high. A
        // taller list has to push the notice down.
        popup.list = ScrollList(card, 200f, 1140f);
        // The distance between the tops of two rows, not the row height: rows are 136 high, so 14
        // units stay free between them. Change it together with the height in
        // AchievementRowTemplate.
        popup.rowStep = 150f;
        popup.rowTemplate = AchievementRowTemplate();
        popup.noticeText = PopupParts.Body(card, "", 1360f, 90f, 38f, Palette.TextMuted);
    }, ui: true);

    public static Prefab Leaderboards() => new("LeaderboardsPopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(WIDTH, HEIGHT), "Leaderboards");
        var popup = obj.AddComponent<LeaderboardsPopup>();
        // Kept in a field, unlike in the achievements popup, so that this popup can reach its own
        // caption.
        popup.titleText = PopupParts.Title(card);
        PopupParts.CloseButton(card, popup.OnCloseButtonPressed);
        popup.activeColor = Palette.ButtonPrimary;
        popup.idleColor = Palette.ButtonDisabled;

        var boards = UiKit.Node("BoardSwitch", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(WIDTH, SwitchButton.Y), new Vector2(0.5f, 0f));
        // Both board buttons hang under this one node, so hiding it removes the pair, while the
        // friends and everyone tabs stay because they are children of the card.
        popup.boardSwitch = boards;
        // All four buttons are built in the active colour, so nothing marks the chosen one yet;
        // the popup gets their images and the two colours above to tell them apart.
        popup.levelsButton = Face(PopupParts.Button(boards, "LevelsButton", "Levels", Palette.ButtonPrimary, popup.OnLevelsButtonPressed, -170f, 0f, SwitchButton, 52f));
        popup.starsButton = Face(PopupParts.Button(boards, "StarsButton", "Stars", Palette.ButtonPrimary, popup.OnStarsButtonPressed, 170f, 0f, SwitchButton, 52f));
        popup.friendsTab = Face(PopupParts.Button(card, "FriendsTab", "Friends", Palette.ButtonPrimary, popup.OnFriendsTabPressed, -170f, 235f, SwitchButton, 52f));
        popup.everyoneTab = Face(PopupParts.Button(card, "EveryoneTab", "Everyone", Palette.ButtonPrimary, popup.OnEveryoneTabPressed, 170f, 235f, SwitchButton, 52f));

        popup.statusText = PopupParts.Body(card, "", 350f, 60f, 40f, Palette.TextMuted);
        // Ends at 420 + 1020 = 1440, 60 units above the card's lower edge. It starts lower than
        // the achievements list because two rows of buttons and the status line come first.
        popup.list = ScrollList(card, 420f, 1020f);
        popup.rowStep = 130f;
        popup.rowTemplate = LeaderboardRowTemplate();
    }, ui: true);

    /// <summary>The run's announcement card, above every scene; <see cref="AchievementToast.Announce"/> fills it.</summary>
    public static GameObject BuildToast()
    {
        // A repeated call returns the first toast instead of stacking a second one. This works
        // only while the canvas below is created under the same name.
        if (GameObject.Find(AchievementToast.OBJECT_NAME) is { } existing)
        {
            return existing;
        }

        var canvas = Canvas.Create(AchievementToast.OBJECT_NAME, TOAST_ORDER);
        var root = canvas.gameObject;
        // Keeps the canvas through scene loads, so a change of scene does not remove the toast.
        GameObject.DontDestroyOnLoad(root);
        // Parked out of sight: placed by its top edge at -220 and 180 high, the card spans -220 to
        // -40, wholly above the screen. A card higher than 220 would show at the edge.
        var card = UiKit.Node("Card", root.transform, new Vector2(0.5f, 0f), new Vector2(0f, -220f), new Vector2(780f, 180f), new Vector2(0.5f, 0f));
        UiKit.Panel(card, Palette.HudBar.WithAlpha(0.96f), radius: 50f, gradientBottom: Palette.HudBarDark.WithAlpha(0.96f)).raycastTarget = false;
        card.GetComponent<Image>()!.outlineWidth = 5f;
        card.GetComponent<Image>()!.outlineColor = Palette.Gold;
        UiKit.Picture(UiKit.Node("Trophy", card.transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(130f, 130f), new Vector2(0f, 0.5f)), GameArt.Trophy);
        UiKit.Label(UiKit.Node("Headline", card.transform, new Vector2(0f, 0f), new Vector2(190f, 22f), new Vector2(560f, 60f), Vector2.Zero),
            "Achievement unlocked!", 42f, Palette.GoldLight, TextAnchor.MiddleLeft);
        var name = UiKit.Label(UiKit.Node("Name", card.transform, new Vector2(0f, 0f), new Vector2(190f, 86f), new Vector2(560f, 70f), Vector2.Zero),
            "", 56f, Palette.TextLight, TextAnchor.MiddleLeft);
        name.shadow = true;

        // The component sits on the root because the card is switched off until needed; on the
        // card it would be switched off with it.
        var toast = root.AddComponent<AchievementToast>();
        toast.card = card.rectTransform;
        toast.nameText = name;
        card.SetActive(false);
        return root;
    }

    /// <summary>
    /// Gives the popup the image to recolour. The button's own object must carry it: the ! checks
    /// nothing at run time, so a missing Image would pass on as null.
    /// </summary>
    private static Image Face(Core.AnimatedButton button) => button.gameObject.GetComponent<Image>()!;

    /// <summary>A clipped vertical scroll area on the card; returns its content, which the rows join from the top.</summary>
    private static RectTransform ScrollList(GameObject card, float top, float height)
    {
        var area = UiKit.Node("List", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(LIST_WIDTH, height), new Vector2(0.5f, 0f));
        UiKit.Panel(area, Palette.PanelDark, radius: 30f, shadow: false);
        // Cuts off what reaches beyond the area, which is why the content has to be a child of
        // this node.
        area.AddComponent<RectMask>();
        var scroll = area.AddComponent<ScrollRect>();
        var content = UiKit.Node("Content", area.transform);
        var rect = content.rectTransform;
        // The anchors stretch the content over the area's width and pin it to the top edge. With a
        // zero sizeDelta it has no height yet, so it must be given one that covers the rows: ten
        // rows at a step of 150 need about 1500.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = Vector2.Zero;
        scroll.content = rect;
        return rect;
    }

    /// <summary>A list row's place at the top of the content (the screen moves it down) and its plain background; rows out of view are not drawn.</summary>
    private static Image RowBackground(GameObject obj, float height)
    {
        obj.rectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(LIST_WIDTH - 30f, height), new Vector2(0.5f, 0f));
        obj.AddComponent<ClipCulling>();
        var background = UiKit.Panel(obj, Palette.Panel, radius: 30f, shadow: false);
        // Lets pointer input through to the scroll area, so a drag that begins on a row can still
        // move the list.
        background.raycastTarget = false;
        return background;
    }

    private static Prefab AchievementRowTemplate() => new("AchievementRow", obj =>
    {
        var row = obj.AddComponent<AchievementRow>();
        row.background = RowBackground(obj, 136f);
        row.unlockedColor = Palette.GoldLight;
        // The same colour RowBackground starts with, so a row looks locked until it is filled.
        row.lockedColor = Palette.Panel;

        var badge = UiKit.Node("Badge", obj.transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(110f, 110f), new Vector2(0f, 0.5f));
        var disc = badge.AddComponent<Image>();
        disc.shape = ImageShape.Circle;
        disc.color = Palette.HudBar;
        disc.raycastTarget = false;
        // Trophy and padlock share the disc's centre and are both built, so they overlap until one
        // is hidden.
        row.trophy = UiKit.Node("Trophy", badge.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        UiKit.Picture(row.trophy, GameArt.Trophy);
        row.padlock = UiKit.Node("Lock", badge.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        UiKit.Picture(row.padlock, GameArt.Lock, Palette.ButtonDisabled);

        // Starts at 144, clear of the badge that ends at 14 + 110 = 124. The title takes 12 to 74
        // from the top and the description 74 to 122, inside the row's 136.
        row.titleText = UiKit.Label(UiKit.Node("Title", obj.transform, Vector2.Zero, new Vector2(144f, 12f), new Vector2(400f, 62f), Vector2.Zero),
            "", 50f, Palette.TextDark, TextAnchor.MiddleLeft);
        row.descriptionText = UiKit.Label(UiKit.Node("Description", obj.transform, Vector2.Zero, new Vector2(144f, 74f), new Vector2(420f, 48f), Vector2.Zero),
            "", 36f, Palette.TextMuted, TextAnchor.MiddleLeft);

        var track = UiKit.Node("Progress", obj.transform, new Vector2(1f, 0.5f), new Vector2(-24f, 22f), new Vector2(210f, 28f), new Vector2(1f, 0.5f));
        UiKit.Panel(track, Palette.PanelDark, radius: 14f, shadow: false).raycastTarget = false;
        var fill = UiKit.Stretched("Fill", track.transform);
        row.progressFill = UiKit.Panel(fill, Palette.ButtonPrimary, radius: 14f, shadow: false, gradientBottom: Palette.ButtonPrimaryDark);
        row.progressFill.raycastTarget = false;
        // The fill covers the whole track and is marked as partly drawn, so progress can be shown
        // without resizing it.
        row.progressFill.filled = true;
        row.progressText = UiKit.Label(UiKit.Node("Count", obj.transform, new Vector2(1f, 0.5f), new Vector2(-24f, -26f), new Vector2(210f, 50f), new Vector2(1f, 0.5f)),
            "", 40f, Palette.TextDark);
    }, ui: true);

    private static Prefab LeaderboardRowTemplate() => new("LeaderboardRow", obj =>
    {
        var row = obj.AddComponent<LeaderboardRowView>();
        row.background = RowBackground(obj, 116f);
        row.playerColor = Palette.GoldLight;
        row.otherColor = Palette.Panel;
        // Columns follow one another closely: rank from 10 to 110, avatar frame from 116 to 212,
        // name from 232. Widening one means moving the next.
        row.rankText = UiKit.Label(UiKit.Node("Rank", obj.transform, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(100f, 80f), new Vector2(0f, 0.5f)),
            "", 50f, Palette.TextDark);

        var frame = UiKit.Node("AvatarFrame", obj.transform, new Vector2(0f, 0.5f), new Vector2(116f, 0f), new Vector2(96f, 96f), new Vector2(0f, 0.5f));
        var ring = frame.AddComponent<Image>();
        ring.shape = ImageShape.Circle;
        ring.color = Palette.PanelDark;
        ring.raycastTarget = false;
        var avatar = UiKit.Stretched("Avatar", frame.transform);
        // Shrinks the avatar by 4 units on each side, to 88 in a frame of 96, so the disc behind
        // it shows as a ring.
        avatar.rectTransform.sizeDelta = new Vector2(-8f, -8f);
        row.avatarImage = UiKit.Picture(avatar, GameArt.Avatar(girl: false));
        // Shown at once and also kept, so a row can go back to it after displaying another
        // picture.
        row.defaultAvatar = GameArt.Avatar(girl: false);

        row.nameText = UiKit.Label(UiKit.Node("Name", obj.transform, new Vector2(0f, 0.5f), new Vector2(232f, 0f), new Vector2(330f, 70f), new Vector2(0f, 0.5f)),
            "", 46f, Palette.TextDark, TextAnchor.MiddleLeft);
        row.valueText = UiKit.Label(UiKit.Node("Value", obj.transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(210f, 70f), new Vector2(1f, 0.5f)),
            "", 44f, Palette.ButtonPrimaryDark, TextAnchor.MiddleRight);
    }, ui: true);
}
