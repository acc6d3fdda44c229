using System.Numerics;
using Quobbin.Art;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Templates;

/// <summary>The player's own boosters: the bar of booster buttons under the board, the overlay of booster mode, and the buy and gift popups.</summary>
public static class BoosterTemplates
{
    public static readonly Vector2 ButtonSize = new(220f, 200f);

    public const float BADGE_SIZE = 78f;

    public static void Register(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(BuyBoostersPopup.PATH, BuyPopup());
        resources.RegisterTemplate(BuyBoostersPopup.GIFT_PATH, GiftPopup());
    }

    /// <summary>Adds the booster bar and, above everything else built so far, the overlay of booster mode.</summary>
    public static void AddInGameBoosters(Transform canvas, GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(scene);
        scene.boosterBar = Bar(canvas, scene);
        Overlay(canvas, scene);
    }

    /// <summary>A dark bar across the bottom with one button per booster type; hidden buttons take no room.</summary>
    public static GameObject Bar(Transform canvas, GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Portrait: a row under the board. Landscape: a column at the board's right side.
        var bar = UiKit.Node("BoosterBar", canvas, new UiPlacement(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(1040f, 236f)), new UiPlacement(new Vector2(1f, 0.5f), new Vector2(-40f, 60f), new Vector2(300f, 1000f)));
        UiKit.Panel(bar, Palette.HudBar, radius: 48f, gradientBottom: UiKit.Darker(Palette.HudBar, 0.85f));
        var row = UiKit.Stretched("Buttons", bar.transform);
        var layout = row.AddComponent<LayoutGroup>();
        layout.spacing = 30f;
        UiKit.OnShape(row, landscape => layout.direction = landscape ? LayoutDirection.Vertical : LayoutDirection.Horizontal);
        scene.buyBooster1Button = Button(row.transform, BoosterType.HorizontalBomb, scene.OnBooster1ButtonPressed);
        scene.buyBooster2Button = Button(row.transform, BoosterType.VerticalBomb, scene.OnBooster2ButtonPressed);
        scene.buyBooster3Button = Button(row.transform, BoosterType.Dynamite, scene.OnBooster3ButtonPressed);
        scene.buyBooster4Button = Button(row.transform, BoosterType.ColorBomb, scene.OnBooster4ButtonPressed);
        return bar;
    }

    /// <summary>One booster button: the booster's picture on a dark tile, with the stock on a gold badge or a green plus when there is none.</summary>
    public static BuyBoosterButton Button(Transform parent, BoosterType type, Action onClick)
    {
        var obj = UiKit.Node("Booster" + type, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, ButtonSize);
        var face = UiKit.Panel(obj, Palette.HudBarDark, radius: 40f, shadow: false);
        face.outlineWidth = 4f;
        face.outlineColor = Palette.Lighten(Palette.HudBar, 0.25f);
        var picture = UiKit.Node("Picture", obj.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(150f, 150f));
        UiKit.Picture(picture, GameArt.Booster(type));

        var button = obj.AddComponent<BuyBoosterButton>();
        button.boosterType = type;

        var amount = Badge(obj.transform, "AmountGroup", Palette.Gold);
        button.amountText = UiKit.Label(amount.transform, "Amount", "0", 48f, Palette.TextDark);
        button.amountGroup = amount;

        var more = Badge(obj.transform, "MoreGroup", Palette.ButtonPrimary);
        var plus = UiKit.Stretched("Plus", more.transform);
        plus.rectTransform.sizeDelta = new Vector2(-26f, -26f);
        UiKit.Picture(plus, GameArt.Plus);
        button.moreGroup = more;
        more.SetActive(false);

        UiKit.Pressable(obj, onClick);
        return button;
    }

    /// <summary>A round badge on the top right corner of a button.</summary>
    private static GameObject Badge(Transform button, string name, Color color)
    {
        var badge = UiKit.Node(name, button, new Vector2(1f, 0f), new Vector2(14f, -14f), new Vector2(BADGE_SIZE, BADGE_SIZE), new Vector2(1f, 0f));
        var image = badge.AddComponent<Image>();
        image.shape = ImageShape.Circle;
        image.color = color;
        image.gradientBottom = UiKit.Darker(color, 0.85f);
        image.shadow = true;
        image.outlineWidth = 4f;
        image.outlineColor = Palette.TextLight;
        image.raycastTarget = false;
        return badge;
    }

    /// <summary>
    /// The overlay of booster mode: a dark full-screen panel and a hint with the booster's picture,
    /// both hidden (alpha 0, letting presses through) until booster mode fades them in.
    /// </summary>
    public static void Overlay(Transform canvas, GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var panel = UiKit.Stretched("InGameBoosterPanel", canvas);
        panel.AddComponent<Image>().color = Color.black.WithAlpha(0.55f);
        scene.ingameBoosterPanel = Hidden(panel);

        // Over the booster bar in portrait; a card over the HUD's column beside a landscape board.
        var hint = UiKit.Node("InGameBoosterHint", canvas, new UiPlacement(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(1040f, 236f)), new UiPlacement(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(HudTemplates.LANDSCAPE_WIDTH, 470f)));
        UiKit.Panel(hint, Palette.Panel, radius: 60f, gradientBottom: Palette.PanelDark).raycastTarget = false;
        var icon = UiKit.Node("Icon", hint.transform, new UiPlacement(new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(160f, 160f)), new UiPlacement(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(160f, 160f)));
        scene.ingameBoosterIcon = UiKit.Picture(icon, GameArt.HorizontalBomb);
        scene.ingameBoosterHintText = HintLine(hint, 34f, 72f, BuyBoostersPopup.BoosterName(BoosterType.HorizontalBomb), 56f, Palette.TextDark);
        HintLine(hint, 108f, 52f, GameScene.BOOSTER_PLACE_HINT, 42f, Palette.ButtonPrimaryDark);
        HintLine(hint, 160f, 44f, GameScene.BOOSTER_CANCEL_HINT, 36f, Palette.TextMuted);
        scene.ingameBoosterText = Hidden(hint);
        scene.ingameBoosterText.blocksRaycasts = false;
    }

    /// <summary>A line of the hint: beside the picture in portrait, centred under it (smaller) in landscape.</summary>
    private static Text HintLine(GameObject hint, float top, float height, string text, float size, Color color)
    {
        var line = UiKit.Node("Line", hint.transform, new UiPlacement(Vector2.Zero, new Vector2(230f, top), new Vector2(740f, height)), new UiPlacement(new Vector2(0.5f, 0f), new Vector2(0f, 176f + top), new Vector2(420f, height)));
        var label = UiKit.Label(line, text, size, color, TextAnchor.MiddleLeft);
        UiKit.OnShape(line, landscape =>
        {
            label.alignment = landscape ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
            label.fontSize = landscape ? size * 0.78f : size;
        });
        return label;
    }

    private static CanvasGroup Hidden(GameObject obj)
    {
        var group = obj.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        return group;
    }

    /// <summary>The buying form: the booster, the pack size, the player's coins and a buy button with the price.</summary>
    public static Prefab BuyPopup() => new("BuyBoostersPopup", obj =>
    {
        var (popup, card) = Body(obj, new Vector2(860f, 920f));
        var pack = UiKit.Node("Amount", card.transform, new Vector2(0.5f, 0f), new Vector2(150f, 300f), new Vector2(140f, 80f), new Vector2(0.5f, 0f));
        var amountPill = UiKit.Panel(pack, Palette.Gold, radius: 40f, gradientBottom: UiKit.Darker(Palette.Gold, 0.85f));
        amountPill.outlineWidth = 4f;
        amountPill.outlineColor = Palette.TextLight;
        var times = UiKit.Node("Times", pack.transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(40f, 70f), new Vector2(0f, 0.5f));
        UiKit.Label(times, "x", 44f, Palette.TextDark);
        var amountText = UiKit.Node("Value", pack.transform, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(80f, 70f), new Vector2(0f, 0.5f));
        popup.boosterAmountText = UiKit.Label(amountText, "1", 52f, Palette.TextDark);

        popup.numCoinsText = PopupTemplates.CoinBalance(card.transform, 525f, new Vector2(420f, 110f));

        var buy = UiKit.Node("BuyButton", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 680f), new Vector2(520f, 160f), new Vector2(0.5f, 0f));
        UiKit.Panel(buy, Palette.ButtonPrimary, radius: 72f, gradientBottom: UiKit.Darker(Palette.ButtonPrimary, 0.82f));
        buy.GetComponent<Image>()!.outlineWidth = 5f;
        buy.GetComponent<Image>()!.outlineColor = UiKit.Darker(Palette.ButtonPrimary, 0.6f);
        var label = UiKit.Node("Label", buy.transform, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(200f, 100f), new Vector2(0f, 0.5f));
        UiKit.Label(label, "Buy", 68f, Palette.TextLight, TextAnchor.MiddleLeft).shadow = true;
        var priceCoin = UiKit.Node("Coin", buy.transform, new Vector2(1f, 0.5f), new Vector2(-190f, 0f), new Vector2(84f, 84f), new Vector2(1f, 0.5f));
        UiKit.Picture(priceCoin, GameArt.Coin);
        var cost = UiKit.Node("Cost", buy.transform, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(150f, 100f), new Vector2(1f, 0.5f));
        popup.boosterCostText = UiKit.Label(cost, "100", 64f, Palette.TextLight, TextAnchor.MiddleLeft);
        popup.boosterCostText.shadow = true;
        UiKit.Pressable(buy, popup.OnBuyButtonPressed);
    }, ui: true);

    /// <summary>The gift form: the booster and a button that takes it.</summary>
    public static Prefab GiftPopup() => new("GiftBoostersPopup", obj =>
    {
        var (popup, card) = Body(obj, new Vector2(860f, 940f), "Daily gift");
        var note = UiKit.Node("Note", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 600f), new Vector2(760f, 70f), new Vector2(0.5f, 0f));
        popup.boosterAmountText = UiKit.Label(note, "One booster for you!", 50f, Palette.ButtonPrimaryDark);
        var take = UiKit.Node("GiftButton", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 700f), new Vector2(440f, 150f), new Vector2(0.5f, 0f));
        UiKit.Button(take, "Collect", Palette.ButtonPrimary, popup.OnGiftButtonPressed);
    }, ui: true);

    /// <summary>What both forms share: the card, the booster's name (as the title of the buying form), its picture and description.</summary>
    private static (BuyBoostersPopup Popup, GameObject Card) Body(GameObject obj, Vector2 size, string? title = null)
    {
        var (_, card) = PopupTemplates.Card(obj, size, title ?? BuyBoostersPopup.BoosterName(BoosterType.HorizontalBomb));
        var popup = obj.AddComponent<BuyBoostersPopup>();
        popup.horizontalBombSprite = GameArt.HorizontalBomb;
        popup.verticalBombSprite = GameArt.VerticalBomb;
        popup.dynamiteSprite = GameArt.Dynamite;
        popup.colorBombSprite = GameArt.ColorBomb;

        if (title is null)
        {
            // Only the buying form can be closed without an answer; the gift is taken with its own button.
            var close = UiKit.Node("CloseButton", card.transform, new Vector2(1f, 0f), new Vector2(20f, -20f), new Vector2(110f, 110f), new Vector2(1f, 0f));
            UiKit.IconButton(close, GameArt.Close, Palette.ButtonDanger, popup.OnCloseButtonPressed);

            // The ribbon's title names the booster.
            popup.boosterNameText = card.transform.Find("Ribbon")?.gameObject.GetComponentInChildren<Text>(includeInactive: true);
        }
        else
        {
            var name = UiKit.Node("Name", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(760f, 80f), new Vector2(0.5f, 0f));
            popup.boosterNameText = UiKit.Label(name, BuyBoostersPopup.BoosterName(BoosterType.HorizontalBomb), 60f, Palette.TextDark);
        }

        var top = title is null ? 120f : 200f;
        var frame = UiKit.Node("PictureFrame", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(240f, 240f), new Vector2(0.5f, 0f));
        var round = frame.AddComponent<Image>();
        round.shape = ImageShape.Circle;
        round.color = Palette.PanelDark;
        round.shadow = true;
        var picture = UiKit.Node("Picture", frame.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 190f));
        popup.boosterImage = UiKit.Picture(picture, GameArt.HorizontalBomb);

        var description = UiKit.Node("Description", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, top + 262f), new Vector2(760f, 120f), new Vector2(0.5f, 0f));
        popup.boosterDescriptionText = UiKit.Label(description, BuyBoostersPopup.BoosterDescription(BoosterType.HorizontalBomb), 46f, Palette.TextMuted);
        return (popup, card);
    }
}
