/*
 * Builds the card that the popups share, plus the goals popup and the notice for a board without
 * moves. Register puts both templates into the resource store and passes the same store on to the
 * booster and flow templates. A template is a Prefab whose builder receives the popup's root,
 * calls Card on it, adds the popup component and then stores in that component's fields the texts,
 * images and nodes it needs. Vertical offsets grow downwards, so an anchor of (0.5, 0) with an
 * offset of (0, 110) lies 110 below the card's top edge.
 */
using System.Numerics;
using Quobbin.Art;
using Quobbin.Game.Popups;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Templates;

/// <summary>The popup templates, registered by their resource paths.</summary>
public static class PopupTemplates
{
    public static void Register(ResourceStore resources)
    {
        // Checked before the first registration, so a null store throws while nothing has been
        // registered yet.
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate("Popups/LevelGoalsPopup", LevelGoals());
        resources.RegisterTemplate("Popups/RegenLevelPopup", RegenLevel());
        BoosterTemplates.Register(resources);
        FlowTemplates.Register(resources);
    }

    /// <summary>A centred popup card: the root (with its animator) and the card under it.</summary>
    public static (GameObject Root, GameObject Card) Card(GameObject root, Vector2 size, string title)
    {
        root.rectTransform.Stretch();
        UiKit.PopupAnimator(root);
        var card = UiKit.Node("Card", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        UiKit.Panel(card, Palette.Panel, radius: 56f, gradientBottom: Palette.PanelDark);
        // The ribbon starts 40 above the card's top edge and is 120 high, so it covers the first
        // 80 units inside the card and content has to start below that. Its width follows the
        // card: 860 gives about 671.
        var ribbon = UiKit.Node("Ribbon", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(size.X * 0.78f, 120f), new Vector2(0.5f, 0f));
        UiKit.Panel(ribbon, Palette.ButtonPrimary, radius: 50f, gradientBottom: UiKit.Darker(Palette.ButtonPrimary, 0.8f));
        var text = UiKit.Label(ribbon.transform, "Title", title, 68f, Palette.TextLight);
        text.shadow = true;
        // The root is the object that was passed in, so a builder that already holds it can
        // discard that half and hang its content on the card.
        return (root, card);
    }

    /// <summary>
    /// A pill with a coin and the player's balance, centred on the card <paramref name="top"/>
    /// units below its top edge; everything in it is sized from the pill's height. Returns the
    /// balance text, for the popup to fill.
    /// </summary>
    public static Text CoinBalance(Transform card, float top, Vector2 size)
    {
        var h = size.Y;
        var balance = UiKit.Node("Balance", card, new Vector2(0.5f, 0f), new Vector2(0f, top), size, new Vector2(0.5f, 0f));
        UiKit.Panel(balance, Palette.PanelDark, radius: h * 0.5f, shadow: false);
        var coin = UiKit.Node("Coin", balance.transform, new Vector2(0f, 0.5f), new Vector2(h * 0.16f, 0f), new Vector2(h * 0.8f, h * 0.8f), new Vector2(0f, 0.5f));
        UiKit.Picture(coin, GameArt.Coin);
        // At a height of 100 the coin spans 16 to 96 and the text starts at 112. The width below
        // also keeps 20 free on the right, so a pill 300 wide leaves 168 for the amount. The pill
        // must be wider than 1.32 times its height, or no width remains.
        var textStart = h * 1.12f;
        var amount = UiKit.Node("NumCoins", balance.transform, new Vector2(0f, 0.5f), new Vector2(textStart, 0f), new Vector2(size.X - textStart - h * 0.2f, h * 0.85f), new Vector2(0f, 0.5f));
        return UiKit.Label(amount, "0", h * 0.6f, Palette.TextDark, TextAnchor.MiddleLeft);
    }

    public static Prefab LevelGoals() => new("LevelGoalsPopup", obj =>
    {
        var (_, card) = Card(obj, new Vector2(860f, 760f), "Goals");
        var popup = obj.AddComponent<LevelGoalsPopup>();

        var avatarFrame = UiKit.Node("AvatarFrame", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(190f, 190f), new Vector2(0.5f, 0f));
        var frame = avatarFrame.AddComponent<Image>();
        frame.shape = ImageShape.Circle;
        frame.color = Palette.PanelDark;
        frame.shadow = true;
        var avatar = UiKit.Stretched("Avatar", avatarFrame.transform);
        // The negative size makes the stretched picture 16 smaller than its frame, 174 against
        // 190, so a dark rim stays visible around it.
        avatar.rectTransform.sizeDelta = new Vector2(-16f, -16f);
        popup.avatarImage = UiKit.Picture(avatar, GameArt.Avatar(girl: false));
        popup.avatarFitter = avatar.AddComponent<AspectRatioFitter>();
        popup.boyAvatarSprite = GameArt.Avatar(girl: false);
        popup.girlAvatarSprite = GameArt.Avatar(girl: true);

        // The goals stack in a centred column under the avatar; hidden parts take no room.
        var content = UiKit.Node("Content", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 320f), new Vector2(760f, 400f), new Vector2(0.5f, 0f));
        // With all three parts showing, the column needs 70 + 150 + 120 plus two gaps of 18, which
        // is 376 of the 400 available. It ends at 720 on a card 760 high, so a taller part needs a
        // taller card.
        var column = content.AddComponent<LayoutGroup>();
        column.direction = LayoutDirection.Vertical;
        column.spacing = 18f;

        var headline = UiKit.Node("GoalHeadline", content.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 70f));
        UiKit.Label(headline, "Collect them all!", 54f, Palette.TextDark);
        popup.goalHeadline = headline;

        // Built empty: the popup receives this transform here and the prefab for a single goal
        // further down.
        var group = UiKit.Node("GoalGroup", content.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 150f));
        group.AddComponent<LayoutGroup>().spacing = 24f;
        popup.goalGroup = group.transform;

        // The title (56) hangs from the top and the amount (64) stands on the bottom. Together
        // they fill the 120 exactly, so enlarging either one makes them overlap.
        var scoreHeadline = UiKit.Node("ScoreGoalHeadline", content.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 120f));
        UiKit.Label(UiKit.Node("Title", scoreHeadline.transform, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(760f, 56f), new Vector2(0.5f, 0f)), "Reach the score", 50f, Palette.TextDark);
        var amount = UiKit.Node("Amount", scoreHeadline.transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(760f, 64f), new Vector2(0.5f, 1f));
        popup.scoreGoalAmountText = UiKit.Label(amount, "", 62f, Palette.ButtonPrimaryDark);
        popup.scoreGoalHeadline = scoreHeadline;

        popup.goalTemplate = HudTemplates.GoalElement();
    }, ui: true);

    /// <summary>The notice shown while a board without moves is regenerated; its text grows by a dot at a time.</summary>
    public static Prefab RegenLevel() => new("RegenLevelPopup", obj =>
    {
        var (_, card) = Card(obj, new Vector2(820f, 400f), "No moves");
        var popup = obj.AddComponent<RegenLevelPopup>();
        // A fixed box with left-aligned text keeps the words still as dots are added; centred text
        // would shift with each dot.
        var line = UiKit.Node("Text", card.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(560f, 90f));
        popup.text = UiKit.Label(line, RegenLevelPopup.TEXT + ".", 56f, Palette.TextDark, TextAnchor.MiddleLeft);
    }, ui: true);
}
