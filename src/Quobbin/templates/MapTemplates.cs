/*
 * Builds the scrolling level map scene, its star challenge popup and the avatar prefabs.
 * BuildLevelScene is the entry point: it creates the canvas, an inactive LevelScene and a
 * MapLayout, lets the private helpers fill the scroll area and the header, and switches the scene
 * object on last. The helpers keep no state of their own; what they build is handed over through
 * fields of LevelScene, MapLayout, LevelButton and LevelAvatar. MapPath supplies level positions
 * and the content height, while MapLayout places the path dots and receives the ground strips.
 * Vertical coordinates run downwards, so anchor 0 is the top edge and a negative offset moves up.
 */
using System.Numerics;
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Templates;

/// <summary>
/// The level map: a tall scrolled content with the ground, one button per level on a winding
/// path from level 1 at the bottom, a header with the way back, lives and coins, and the star total.
/// </summary>
public static class MapTemplates
{
    public const float BUTTON_SIZE = 176f;

    /// <summary>Each level's node holds its button, stars, path dots and friends; it is culled as a whole.</summary>
    public const float LEVEL_NODE_SIZE = 560f;

    /// <summary>
    /// The tallest a ground strip may be at the built content height. AddGround divides by it and
    /// rounds up, so a content 5000 high would get 3 strips of about 1667 each.
    /// </summary>
    public const float GROUND_HEIGHT = 1920f;

    public const float FRIEND_SIZE = 78f;

    /// <summary>
    /// Spacing handed to LevelScene for friends' avatars. It is smaller than FRIEND_SIZE, so two
    /// avatars set one step apart overlap by 78 - 46 = 32.
    /// </summary>
    public const float FRIEND_STEP = 46f;

    /// <summary>The box of a friend's name under the avatar.</summary>
    public static readonly Vector2 FriendNameSize = new(130f, 40f);

    /// <summary>Height of the bar behind the back button, lives and coins.</summary>
    public const float HEADER_HEIGHT = 180f;

    /// <summary>
    /// Ordered from the bottom of the map to the top, evenly spaced over its height. Tint blends
    /// neighbouring entries, so the table needs at least two; with one, its index would become -1.
    /// </summary>
    private static readonly Color[] GroundTints =
    [
        Color.FromHex(0x64d29a),
        Color.FromHex(0x52c0e6),
        Color.FromHex(0x5a86f2),
        Color.FromHex(0x8a62e0),
        Color.FromHex(0xd070c8),
        Color.FromHex(0xf08a8a),
        Color.FromHex(0x6a4fd0),
    ];

    /// <summary>
    /// Assembles the whole scene in one call. The helpers receive the LevelScene while it is still
    /// being filled, so they may bind its handlers to buttons but should not rely on fields that
    /// are set further down.
    /// </summary>
    public static void BuildLevelScene()
    {
        SceneTemplates.AddAppObjects();
        SoundTemplates.AddBackgroundMusic();
        SceneTemplates.AddCamera();

        var canvas = Canvas.Create("Canvas");
        var sceneObject = new GameObject(LevelScene.OBJECT_NAME);
        // The object stays inactive until the end, so that LevelScene, MapLayout and
        // SceneTransition wake with their fields, buttons and templates already set. A new field
        // must be assigned before the closing SetActive(true).
        sceneObject.SetActive(false);
        var scene = sceneObject.AddComponent<LevelScene>();
        scene.canvas = canvas;

        var (scroll, content) = ScrollArea(canvas.transform);
        scene.scrollRect = scroll;
        scene.scrollView = content;
        var layout = sceneObject.AddComponent<MapLayout>();
        layout.map = scene;
        // The ground goes into the content before the level nodes, so that the nodes, as later
        // siblings, are drawn over it.
        AddGround(content, layout);
        // Levels count from 1 and the last one is included. The buttons are appended in ascending
        // order, so keep the loop's direction if code looks them up by position.
        for (var level = 1; level <= SetupManager.MAX_LEVEL; level++)
        {
            scene.levelButtons.Add(LevelNode(content, level));
        }

        scene.avatarTemplate = Avatar();
        scene.avatarFriendTemplate = FriendAvatar();
        scene.friendSpacing = FRIEND_STEP;
        scene.friendNameWidth = FriendNameSize.X;
        // Made after the scroll area on the same canvas, which puts the bar and the star counter
        // in front of the map.
        scene.starsText = Header(canvas.transform, scene);

        var back = sceneObject.AddComponent<SceneTransition>();
        back.scene = SceneTemplates.HOME_SCENE;
        back.color = Palette.TextOutline;
        scene.backButton = back;
        sceneObject.SetActive(true);
    }

    /// <summary>The star challenge notice, a card with the message and a close button.</summary>
    public static Prefab StarChallengePopupTemplate() => new("StarChallengePopup", obj =>
    {
        // The card is 740 high. The star spans 120 to 290 from the top, the message 300 to 530,
        // and the button, hung 50 above the bottom edge, 560 to 690. A longer message needs a
        // taller box and card together.
        var (_, card) = PopupTemplates.Card(obj, new Vector2(860f, 740f), StarChallengePopup.TITLE);
        // Added before the button, because the button's click is bound to this instance's Close.
        var popup = obj.AddComponent<StarChallengePopup>();
        var star = UiKit.Node("Star", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(170f, 170f), new Vector2(0.5f, 0f));
        UiKit.Picture(star, GameArt.Star);
        var message = UiKit.Node("Message", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(760f, 230f), new Vector2(0.5f, 0f));
        UiKit.Label(message, StarChallengePopup.MESSAGE, 42f, Palette.TextDark);
        var ok = UiKit.Node("OkButton", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(360f, 130f), new Vector2(0.5f, 1f));
        UiKit.Button(ok, "OK", Palette.ButtonPrimary, popup.Close);
    }, ui: true);

    /// <summary>
    /// Creates the full-size viewport and the tall content inside it. The mask clips the content to
    /// the viewport, and the backing colour fills the area behind it.
    /// </summary>
    private static (ScrollRect Scroll, RectTransform Content) ScrollArea(Transform parent)
    {
        var area = UiKit.Stretched("Map", parent);
        var backing = area.AddComponent<Image>();
        backing.color = Palette.BackgroundBottom;
        area.AddComponent<RectMask>();
        var scroll = area.AddComponent<ScrollRect>();
        scroll.wheelStep = 320f;

        var content = UiKit.Node("Content", area.transform);
        var rect = content.rectTransform;
        // Stretches the content across the viewport's width and pins it by its top edge. Its
        // height therefore extends downwards, and the width part of sizeDelta is 0 because the
        // anchors already give the full width.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = new Vector2(0f, MapPath.ContentHeight);
        scroll.content = rect;
        return (scroll, rect);
    }

    /// <summary>Strips of the ground from top to bottom, each the picture side by side at its own proportions, tinted from a meadow at level 1 up to a violet night at the last level.</summary>
    private static void AddGround(Transform content, MapLayout layout)
    {
        var count = (int)MathF.Ceiling(MapPath.ContentHeight / GROUND_HEIGHT);
        for (var i = 0; i < count; i++)
        {
            // Each copy holds its share of the content, whatever width and height the window's shape gives it.
            var top = (float)i / count;
            var bottom = (float)(i + 1) / count;
            var node = UiKit.Node("Ground" + i, content);
            var rect = node.rectTransform;
            rect.anchorMin = new Vector2(0f, top);
            rect.anchorMax = new Vector2(1f, bottom);
            rect.pivot = Vector2.Zero;
            // One unit taller than its share. With the pivot at the top left the extra unit
            // reaches down into the next strip, so rounding leaves no gap between them.
            rect.sizeDelta = new Vector2(0f, 1f);
            var ground = node.AddComponent<TiledGround>();
            ground.sprite = GameArt.MapGround;
            // Anchors grow downwards but Tint measures upwards, hence the 1 - x. With 4 strips,
            // the first runs from Tint(1) to Tint(0.75), and the next starts at that same 0.75, so
            // the colours meet without a step.
            ground.top = Tint(1f - top);
            ground.bottom = Tint(1f - bottom);
            node.AddComponent<ClipCulling>();
            layout.grounds.Add(ground);
        }
    }

    /// <summary>The ground's colour at a height of the map: 0 at the bottom, 1 at the top.</summary>
    private static Color Tint(float height)
    {
        // Scales the height to a position in the table: with 7 colours, 0.25 gives t = 1.5,
        // halfway between entries 1 and 2.
        var t = Math.Clamp(height, 0f, 1f) * (GroundTints.Length - 1);
        // Capped at the last pair so that i + 1 stays inside the table. At height 1, t is 6 and i
        // is 5, and the blend of 1 gives exactly the last colour.
        var i = Math.Min((int)t, GroundTints.Length - 2);
        return Color.Lerp(GroundTints[i], GroundTints[i + 1], t - i);
    }

    /// <summary>
    /// Builds one level's node at its place on the path and wires the parts into its LevelButton.
    /// Children are added from back to front: dots, glow, button face with number and lock, then
    /// stars and friends.
    /// </summary>
    private static LevelButton LevelNode(Transform content, int level)
    {
        var position = MapPath.LevelPosition(level);
        var node = UiKit.Node("Level" + level, content, Vector2.Zero, position, new Vector2(LEVEL_NODE_SIZE, LEVEL_NODE_SIZE));
        node.AddComponent<ClipCulling>();
        var button = node.AddComponent<LevelButton>();
        button.numLevel = level;
        button.currentButtonSprite = GameArt.LevelCurrent;
        button.playedButtonSprite = GameArt.LevelPlayed;
        button.lockedButtonSprite = GameArt.LevelLocked;
        button.yellowStarSprite = GameArt.Star;
        button.openTextColor = Palette.TextLight;
        button.lockedTextColor = Palette.Lighten(Palette.ButtonDisabled, 0.45f);

        // The last level has no successor, so no dots lead on from it. For the others the dots get
        // the offset to the next level, since they are placed relative to this node.
        if (level < SetupManager.MAX_LEVEL)
        {
            AddPathDots(node.transform, MapPath.LevelPosition(level + 1) - position);
        }

        // Half as large again as the face, 264 against 176, so a rim of 44 shows around the
        // button.
        var shine = UiKit.Node("Shine", node.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BUTTON_SIZE * 1.5f, BUTTON_SIZE * 1.5f));
        var glow = shine.AddComponent<Image>();
        glow.shape = ImageShape.Circle;
        glow.color = Palette.GoldLight.WithAlpha(0.5f);
        glow.raycastTarget = false;
        shine.AddComponent<Animator>().AddState(Animations.Pulse("Shine", period: 1.2f, amount: 0.14f));
        button.shineAnimation = shine;

        var face = UiKit.Node("Button", node.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BUTTON_SIZE, BUTTON_SIZE));
        var image = face.AddComponent<Image>();
        image.sprite = GameArt.LevelLocked;
        image.preserveAspect = true;
        button.buttonImage = image;
        var number = UiKit.Label(face.transform, "Number", "", 70f, Palette.TextLight);
        number.rectTransform.anchoredPosition = new Vector2(0f, -4f);
        number.outline = Palette.TextOutline;
        number.shadow = true;
        button.numLevelText = number;
        // The animator is fetched from the face after Pressable has run, as nothing here adds one
        // itself; without it the chain would fail on null. One constant names both the shake state
        // and the trigger that starts it, so the two stay in step.
        UiKit.Pressable(face, button.OnButtonPressed).GetComponent<Animator>()!
            .AddState(Animations.Shake(LevelButton.LOCKED_TRIGGER, 0.4f, 16f))
            .AddTrigger(LevelButton.LOCKED_TRIGGER, LevelButton.LOCKED_TRIGGER);

        // Anchor and pivot are both the bottom right corner, so the badge hangs 8 past the face's
        // right edge and 4 below it.
        var padlock = UiKit.Node("Lock", face.transform, new Vector2(1f, 1f), new Vector2(8f, 4f), new Vector2(70f, 70f), new Vector2(1f, 1f));
        var badge = padlock.AddComponent<Image>();
        badge.shape = ImageShape.Circle;
        badge.color = Palette.HudBarDark;
        badge.outlineWidth = 4f;
        badge.outlineColor = Color.white.WithAlpha(0.9f);
        badge.shadow = true;
        badge.raycastTarget = false;
        var shackle = UiKit.Stretched("Icon", padlock.transform);
        shackle.rectTransform.sizeDelta = new Vector2(-16f, -16f);
        UiKit.Picture(shackle, GameArt.Lock).raycastTarget = false;
        button.lockImage = padlock;

        // The middle star is larger and 16 lower than its neighbours, which makes an arc along the
        // button's lower edge, 88 below the centre. The slots belong to the node, not the face, so
        // the face's animator does not move them.
        button.star1 = StarSlot(node.transform, new Vector2(-58f, 84f), 58f);
        button.star2 = StarSlot(node.transform, new Vector2(0f, 100f), 66f);
        button.star3 = StarSlot(node.transform, new Vector2(58f, 84f), 58f);

        // An empty holder by the face's upper right corner, 96.8 right of the centre and 88 above
        // it.
        var friends = UiKit.Node("Friends", node.transform, new Vector2(0.5f, 0.5f), new Vector2(BUTTON_SIZE * 0.55f, -BUTTON_SIZE * 0.5f), new Vector2(FRIEND_SIZE, FRIEND_SIZE));
        button.friends = friends.transform;
        return button;
    }

    /// <summary>
    /// Makes a slot showing the empty star; the LevelButton holds the yellow sprite separately.
    /// </summary>
    private static GameObject StarSlot(Transform parent, Vector2 position, float size)
    {
        var star = UiKit.Node("Star", parent, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        UiKit.Picture(star, GameArt.StarEmpty);
        return star;
    }

    /// <summary>Dots along the way to the next level, as many as fit clear of both buttons.</summary>
    private static void AddPathDots(Transform node, Vector2 toNext)
    {
        // Every named dot is created at the node's centre first. PlaceDots gets only the node, so
        // the dots must already be its children when it runs.
        foreach (var name in MapLayout.PathDots)
        {
            var dot = UiKit.Node(name, node, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MapPath.DOT_SIZE, MapPath.DOT_SIZE));
            var image = dot.AddComponent<Image>();
            image.shape = ImageShape.Circle;
            image.color = Color.white.WithAlpha(0.85f);
            image.outlineWidth = 4f;
            image.outlineColor = Palette.TextOutline.WithAlpha(0.25f);
            image.raycastTarget = false;
        }

        MapLayout.PlaceDots(node, toNext, BUTTON_SIZE);
    }

    /// <summary>The player's avatar: the picture in a white ring with a small pin below.</summary>
    public static Prefab Avatar() => new("Avatar", obj => AvatarBody(obj, 150f, Color.white, pin: true), ui: true);

    /// <summary>A friend's avatar: smaller, in a warm ring, without the pin, with the friend's name under it on a dark pill.</summary>
    public static Prefab FriendAvatar() => new("FriendAvatar", obj =>
    {
        var avatar = AvatarBody(obj, FRIEND_SIZE, Palette.Panel, pin: false);
        // Hangs 2 below the avatar, its top centre tied to the avatar's bottom centre. The tag is
        // switched off once filled, so it stays hidden until something activates it through
        // nameTag.
        var name = UiKit.Node("Name", obj.transform, new Vector2(0.5f, 1f), new Vector2(0f, 2f), FriendNameSize, new Vector2(0.5f, 0f));
        var pill = UiKit.Panel(name, Palette.HudBarDark.WithAlpha(0.8f), radius: FriendNameSize.Y / 2f, shadow: false);
        pill.raycastTarget = false;
        var label = UiKit.Label(name.transform, "Label", "", 28f, Palette.TextLight);
        label.rectTransform.sizeDelta = new Vector2(-12f, 0f);
        avatar.nameTag = name;
        avatar.nameText = label;
        // Keeps the label's starting size, so that it is still known if the text is later shrunk.
        avatar.nameFontSize = label.fontSize;
        name.SetActive(false);
    }, ui: true);

    /// <summary>
    /// Shared base of both avatars; ring colours the frame and the pin, and the caller gets the
    /// LevelAvatar to add to.
    /// </summary>
    private static LevelAvatar AvatarBody(GameObject obj, float size, Color ring, bool pin)
    {
        obj.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(size, size));
        if (pin)
        {
            // The pin's centre lies 14 below the frame. At size 150 it is 33 across, so its top
            // reaches 2.5 into the frame and the two look joined.
            var tail = UiKit.Node("Pin", obj.transform, new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(size * 0.22f, size * 0.22f));
            var dot = tail.AddComponent<Image>();
            dot.shape = ImageShape.Circle;
            dot.color = ring;
            dot.shadow = true;
            dot.raycastTarget = false;
        }

        var frame = obj.AddComponent<Image>();
        frame.shape = ImageShape.Circle;
        frame.color = ring;
        frame.shadow = true;
        frame.raycastTarget = false;
        var pictureNode = UiKit.Stretched("Picture", obj.transform);
        // Shrinks the picture by a tenth of the size in total, which leaves a ring of 7.5 on each
        // side at size 150.
        pictureNode.rectTransform.sizeDelta = new Vector2(-size * 0.1f, -size * 0.1f);
        var avatar = obj.AddComponent<LevelAvatar>();
        avatar.avatarImage = UiKit.Picture(pictureNode, GameArt.Avatar(girl: false));
        avatar.avatarFitter = pictureNode.AddComponent<AspectRatioFitter>();
        avatar.boyAvatarSprite = GameArt.Avatar(girl: false);
        avatar.girlAvatarSprite = GameArt.Avatar(girl: true);
        return avatar;
    }

    /// <summary>The bar at the top (back, lives, coins) and the star total at the bottom; returns the star counter's text.</summary>
    private static Text Header(Transform canvas, LevelScene scene)
    {
        // A bar across the whole top, so that the levels scroll away behind it and never under the widgets.
        var bar = UiKit.Node("Header", canvas);
        var barRect = bar.rectTransform;
        barRect.anchorMin = Vector2.Zero;
        barRect.anchorMax = new Vector2(1f, 0f);
        barRect.pivot = new Vector2(0.5f, 0f);
        barRect.sizeDelta = new Vector2(0f, HEADER_HEIGHT);
        var shade = bar.AddComponent<Image>();
        shade.color = Palette.HudBar;
        shade.gradientBottom = UiKit.Darker(Palette.HudBar, 0.8f);
        shade.shadow = true;

        // Ends at 30 + 112 = 142 from the left, clear of the lives bar that starts at 200.
        var back = UiKit.Node("BackButton", bar.transform, Vector2.Zero, new Vector2(30f, 34f), new Vector2(112f, 112f), Vector2.Zero);
        UiKit.IconButton(back, GameArt.Back, Palette.ButtonSecondary, scene.OnBackButtonPressed);

        var lives = EconomyTemplates.LivesBar(bar.transform, scene);

        // "FULL" must clear the plus button at the bar's end.
        lives.timeToNextLifeText!.fontSize = 38f;
        lives.gameObject.rectTransform.Place(Vector2.Zero, new Vector2(200f, 42f), new Vector2(EconomyTemplates.BAR_WIDTH, EconomyTemplates.BAR_HEIGHT), Vector2.Zero);
        var coins = EconomyTemplates.CoinsBar(bar.transform, scene);
        coins.gameObject.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-30f, 42f), new Vector2(EconomyTemplates.BAR_WIDTH, EconomyTemplates.BAR_HEIGHT), new Vector2(1f, 0f));

        // Attached to the canvas rather than the bar, 36 above the bottom edge. The star icon, 128
        // high on a pill of 112, sticks out 8 above and below and ends at 114, just before the
        // count at 118.
        var pill = UiKit.Node("StarCounter", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(360f, 112f), new Vector2(0.5f, 1f));
        var face = UiKit.Panel(pill, Palette.HudBarDark.WithAlpha(0.9f), radius: 56f);
        face.outlineWidth = 5f;
        face.outlineColor = Palette.Gold.WithAlpha(0.8f);
        var icon = UiKit.Node("Star", pill.transform, new Vector2(0f, 0.5f), new Vector2(-14f, 0f), new Vector2(128f, 128f), new Vector2(0f, 0.5f));
        UiKit.Picture(icon, GameArt.Star);
        var count = UiKit.Node("Count", pill.transform, new Vector2(0f, 0.5f), new Vector2(118f, 0f), new Vector2(226f, 90f), new Vector2(0f, 0.5f));
        var text = UiKit.Label(count, "0/900", 54f, Palette.TextLight);
        text.shadow = true;
        UiKit.Pressable(pill, scene.OnStarClick);
        return text;
    }
}
