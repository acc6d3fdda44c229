/*
 * Builds the lives and coins popups as prefabs and the two currency bars as live objects. Register
 * stores both prefabs in a ResourceStore under the popups' own path constants, while LivesBar and
 * CoinsBar build straight under the parent they are given. In each case the layout is created
 * here, and its labels, images and sprites are handed to a component such as BuyLivesPopup or
 * BuyCoinsBar, whose methods also serve as the press handlers. Both bars start from Bar, which
 * returns an inactive object, so each has to activate it as its last step. Positions count
 * downwards from the top edge.
 */
using System.Numerics;
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Popups;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Templates;

/// <summary>The lives and coins popups, registered by their resource paths, and the two bars of the level map.</summary>
public static class EconomyTemplates
{
    /// <summary>
    /// The contents of both bars are placed by fixed offsets within this width, so a change here
    /// moves the plus button at the right end but not the texts.
    /// </summary>
    public const float BAR_WIDTH = 300f;

    /// <summary>
    /// Also sets the corner radius: half of 96 is 48, which makes the bar's ends full half circles.
    /// </summary>
    public const float BAR_HEIGHT = 96f;

    public static void Register(ResourceStore resources)
    {
        // Fails before anything is registered, so a null store never leaves one popup registered
        // without the other.
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(BuyLivesPopup.PATH, LivesPopup());
        resources.RegisterTemplate(BuyCoinsPopup.PATH, CoinsPopup());
    }

    /// <summary>Five hearts, the time to the next life and the refill button with its price.</summary>
    public static Prefab LivesPopup() => new("BuyLivesPopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(860f, 900f), "Lives");
        // Added before any button is built, because the press handlers below are methods of this
        // very instance.
        var popup = obj.AddComponent<BuyLivesPopup>();
        popup.lifeSprite = GameArt.Heart;
        CloseButton(card, popup.OnCloseButtonPressed);

        var row = UiKit.Node("Lives", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(720f, 130f), new Vector2(0.5f, 0f));
        // Five hearts of 128 with four gaps of 14 take 696 of the row's 720 units; a higher
        // MAX_LIFE_IMAGES needs smaller hearts or a wider row.
        row.AddComponent<LayoutGroup>().spacing = 14f;
        for (var i = 0; i < BuyLivesPopup.MAX_LIFE_IMAGES; i++)
        {
            var heart = UiKit.Node("Life" + (i + 1), row.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(128f, 128f));
            // Slots are added from left to right, so index 0 is Life1. They all begin as empty
            // hearts, and lifeSprite above is the full heart given to the popup.
            popup.lifeImages.Add(UiKit.Picture(heart, GameArt.HeartEmpty));
        }

        var caption = UiKit.Node("NextLifeCaption", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 310f), new Vector2(720f, 60f), new Vector2(0.5f, 0f));
        UiKit.Label(caption, "Next life in", 46f, Palette.TextMuted);
        // Keeps the whole caption object, apart from the time's label, so the two can be shown or
        // hidden independently.
        popup.nextLifeCaption = caption;
        var time = UiKit.Node("TimeToNextLife", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 380f), new Vector2(720f, 110f), new Vector2(0.5f, 0f));
        popup.timeToNextLifeText = UiKit.Label(time, BuyLivesPopup.FULL_TEXT, 96f, Palette.TextDark);

        var refill = UiKit.Node("RefillButton", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 580f), new Vector2(600f, 160f), new Vector2(0.5f, 0f));
        // The face is kept along with the disabled sprite, so the popup can change the button's
        // look without rebuilding it.
        popup.refillButtonImage = ButtonFace(refill, GameArt.ButtonEnabled);
        popup.refillButtonDisabledSprite = GameArt.ButtonDisabled;
        var label = UiKit.Node("Label", refill.transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(280f, 100f), new Vector2(0f, 0.5f));
        UiKit.Label(label, "Refill", 68f, Palette.TextLight, TextAnchor.MiddleLeft).shadow = true;
        var coin = UiKit.Node("Coin", refill.transform, new Vector2(1f, 0.5f), new Vector2(-200f, 0f), new Vector2(84f, 84f), new Vector2(1f, 0.5f));
        UiKit.Picture(coin, GameArt.Coin);
        // Measured from the right edge: on the 600-wide button the coin covers 316 to 400 and the
        // price 404 to 564. A price wider than 160 units outgrows its box.
        var cost = UiKit.Node("Cost", refill.transform, new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(160f, 100f), new Vector2(1f, 0.5f));
        popup.refillCostText = UiKit.Label(cost, "", 64f, Palette.TextLight, TextAnchor.MiddleLeft);
        popup.refillCostText.shadow = true;
        popup.refillButton = UiKit.Pressable(refill, popup.OnRefillButtonPressed);
    }, ui: true);

    /// <summary>The balance and a plain notice that coin packs are not sold here.</summary>
    public static Prefab CoinsPopup() => new("BuyCoinsPopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(860f, 640f), "Coins");
        var popup = obj.AddComponent<BuyCoinsPopup>();
        CloseButton(card, popup.OnCloseButtonPressed);

        popup.numCoinsText = PopupTemplates.CoinBalance(card.transform, 150f, new Vector2(620f, 150f));

        var notice = UiKit.Node("NotSold", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 350f), new Vector2(780f, 80f), new Vector2(0.5f, 0f));
        UiKit.Label(notice, BuyCoinsPopup.NOT_SOLD_TEXT, 38f, Palette.TextMuted);

        var ok = UiKit.Node("OkButton", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 460f), new Vector2(360f, 130f), new Vector2(0.5f, 0f));
        // OK and the corner button share one handler, so both ways out of the popup behave alike.
        UiKit.Button(ok, "OK", Palette.ButtonPrimary, popup.OnCloseButtonPressed);
    }, ui: true);

    /// <summary>The lives bar: a heart with the count on it, the time to the next life, and a plus button.</summary>
    public static BuyLivesBar LivesBar(Transform parent, BaseScene? levelScene)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // Bar gives both bars the same offset of (40, 40), so under one parent they coincide
        // unless the caller or a layout moves them.
        var (obj, plus) = Bar("LivesBar", parent);
        var bar = obj.AddComponent<BuyLivesBar>();
        // Passed on as it comes, null included; nothing here reads it.
        bar.levelScene = levelScene;
        bar.enabledLifeSprite = GameArt.Heart;
        bar.disabledLifeSprite = GameArt.HeartEmpty;
        bar.enabledButtonSprite = GameArt.ButtonEnabled;
        bar.disabledButtonSprite = GameArt.ButtonDisabled;

        // The offset of -24 lets the heart stick out past the bar's left end, and at 120 it is
        // also taller than the 96-high bar. It ends at 96, just before the time's box, which
        // covers 100 to 210; the plus button begins at 212.
        var heart = UiKit.Node("Life", obj.transform, new Vector2(0f, 0.5f), new Vector2(-24f, 0f), new Vector2(120f, 120f), new Vector2(0f, 0.5f));
        bar.lifeImage = UiKit.Picture(heart, GameArt.Heart);
        bar.numLivesText = UiKit.Label(heart.transform, "NumLives", "", 52f, Palette.TextLight);
        bar.numLivesText.shadow = true;
        var time = UiKit.Node("TimeToNextLife", obj.transform, new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(110f, 70f), new Vector2(0f, 0.5f));
        bar.timeToNextLifeText = UiKit.Label(time, "", 44f, Palette.TextLight);
        // The face is put on the button before AddPlus lays the icon over it. The returned image
        // is kept because this bar, unlike the coins bar, has an enabled and a disabled sprite to
        // switch between.
        bar.buttonImage = ButtonFace(plus, GameArt.ButtonEnabled);
        AddPlus(plus, bar.OnBuyButtonPressed);
        // Has to stay last: the bar component is then complete, with sprites, labels and button
        // image set, by the time its object becomes active.
        obj.SetActive(true);
        return bar;
    }

    /// <summary>The coins bar: a coin, the balance and a plus button.</summary>
    public static BuyCoinsBar CoinsBar(Transform parent, BaseScene? levelScene)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var (obj, plus) = Bar("CoinsBar", parent);
        var bar = obj.AddComponent<BuyCoinsBar>();
        bar.levelScene = levelScene;

        var coin = UiKit.Node("Coin", obj.transform, new Vector2(0f, 0.5f), new Vector2(-24f, 0f), new Vector2(110f, 110f), new Vector2(0f, 0.5f));
        UiKit.Picture(coin, GameArt.Coin);
        // The balance has the room between the coin and the plus button, with a gap on each side.
        var amount = UiKit.Node("NumCoins", obj.transform, new Vector2(0f, 0.5f), new Vector2(92f, 0f), new Vector2(108f, 70f), new Vector2(0f, 0.5f));
        bar.numCoinsText = UiKit.Label(amount, "", 44f, Palette.TextLight);
        ButtonFace(plus, GameArt.ButtonEnabled);
        AddPlus(plus, bar.OnBuyButtonPressed);
        // Without this the bar stays hidden, since Bar returns it inactive.
        obj.SetActive(true);
        return bar;
    }

    /// <summary>A dark rounded bar, inactive until its parts are in place, with a square button at its right end.</summary>
    private static (GameObject Bar, GameObject Button) Bar(string name, Transform parent)
    {
        var obj = UiKit.Node(name, parent, new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(BAR_WIDTH, BAR_HEIGHT), Vector2.Zero);
        obj.SetActive(false);
        UiKit.Panel(obj, Palette.HudBarDark.WithAlpha(0.85f), radius: BAR_HEIGHT / 2f);
        // An 80-unit button in the 96-high bar leaves 8 above and below, matching the 8 at its
        // right.
        var button = UiKit.Node("BuyButton", obj.transform, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(80f, 80f), new Vector2(1f, 0.5f));
        return (obj, button);
    }

    private static void AddPlus(GameObject button, Action onClick)
    {
        var icon = UiKit.Stretched("Icon", button.transform);
        // On a stretched node the size is relative to the parent, so -22 insets the icon by 11 on
        // each side: 58 units on the 80-unit button.
        icon.rectTransform.sizeDelta = new Vector2(-22f, -22f);
        UiKit.Picture(icon, GameArt.Plus);
        UiKit.Pressable(button, onClick);
    }

    /// <summary>A rounded button face whose fill is a sprite, so that swapping the sprite greys it out.</summary>
    private static Image ButtonFace(GameObject obj, Sprite face)
    {
        // The radius is 40% of the height, so 32 on a bar's 80-unit button and 64 on the 160-high
        // refill button. It is read from sizeDelta, so the node needs a fixed size; on a stretched
        // node that value is an inset rather than a height.
        var image = UiKit.Panel(obj, Color.white, radius: obj.rectTransform.sizeDelta.Y * 0.4f, gradientBottom: new Color(0.8f, 0.8f, 0.8f, 1f));
        image.sprite = face;
        image.outlineWidth = 5f;
        image.outlineColor = new Color(0f, 0f, 0f, 0.25f);
        return image;
    }

    private static void CloseButton(GameObject card, Action onClick)
    {
        // Anchored to the card's top right corner and pushed 20 units outwards both ways, so it
        // overlaps the edge and leaves the card's content clear.
        var close = UiKit.Node("CloseButton", card.transform, new Vector2(1f, 0f), new Vector2(20f, -20f), new Vector2(110f, 110f), new Vector2(1f, 0f));
        UiKit.IconButton(close, GameArt.Close, Palette.ButtonDanger, onClick);
    }
}
