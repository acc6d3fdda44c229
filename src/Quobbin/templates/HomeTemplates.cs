/*
 * Assembles the home screen's object tree in code and connects it to a HomeScene component.
 * BuildHomeScene makes the shared objects, the canvas and an inactive scene object, then calls one
 * private method per block of the screen, passing the scene along where a block has fields to fill
 * or handlers to bind. The scene object is switched on last, once those references are in place.
 * Blocks are placed from the centre of the screen with y growing downwards, and their offsets
 * depend on each other's heights, so resizing one can make it run into its neighbour.
 */
using System.Numerics;
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Templates;

/// <summary>The home scene: the title, the play button, the booster stock and the rows of round buttons.</summary>
public static class HomeTemplates
{

    public static void BuildHomeScene()
    {
        SceneTemplates.AddAppObjects();
        SoundTemplates.AddBackgroundMusic();
        SceneTemplates.AddCamera();

        var canvas = Canvas.Create("Canvas");
        var sceneObject = new GameObject(HomeScene.OBJECT_NAME);
        // Held inactive while it is wired, so the component does not start with fields still null.
        // A new builder that takes the scene belongs before the SetActive(true) at the end.
        sceneObject.SetActive(false);
        var scene = sceneObject.AddComponent<HomeScene>();
        scene.canvas = canvas;

        var root = UiKit.Stretched("Home", canvas.transform);
        Title(root.transform);
        PlayButton(root.transform);
        BoosterShelf(root.transform, scene);
        SwitchRow(root.transform, scene);
        ServiceRow(root.transform, scene);
        SaveNotice(root.transform, scene);
        sceneObject.SetActive(true);
    }

    private static void Title(Transform parent)
    {
        // Placed by its top edge, the title covers -730 to -500 from the centre; the blocks follow
        // from -460 to -340.
        var title = UiKit.Node("Title", parent, new Vector2(0.5f, 0.5f), new Vector2(0f, -730f), new Vector2(1000f, 230f), new Vector2(0.5f, 0f));
        var text = UiKit.Label(title, "Quobbin", 210f, Palette.TextLight);
        text.outline = Palette.TextOutline;
        text.shadow = true;

        var row = UiKit.Node("Blocks", parent, new Vector2(0.5f, 0.5f), new Vector2(0f, -460f), new Vector2(760f, 120f), new Vector2(0.5f, 0f));
        row.AddComponent<LayoutGroup>().spacing = 18f;
        // One block per colour, with names counted from 1 and art from 0. Six blocks need 6 × 104
        // + 5 × 18 = 714 of the row's 760 units; a seventh would need 836.
        for (var i = 0; i < Palette.BlockColourCount; i++)
        {
            var block = UiKit.Node("Block" + (i + 1), row.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104f, 104f));
            UiKit.Picture(block, GameArt.Block(i));
            // Each block gets a slightly longer period than the one before (1.4, 1.57, 1.74 and so
            // on), so they drift apart instead of moving in step.
            block.AddComponent<Animator>().AddState(Animations.Pulse("Bob", period: 1.4f + (0.17f * i), amount: 0.06f));
        }
    }

    private static void PlayButton(Transform parent)
    {
        var play = UiKit.Node(HomeScene.PLAY_BUTTON, parent, new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(600f, 200f));
        // The transition sits on the button's own node and is set up first; the button only needs
        // its PerformTransition as the press handler.
        var transition = play.AddComponent<SceneTransition>();
        transition.scene = SceneTemplates.LEVEL_SCENE;
        transition.color = Palette.TextOutline;
        UiKit.Button(play, "Play", Palette.ButtonPrimary, transition.PerformTransition, fontSize: 104f);
    }

    /// <summary>The four boosters in stock; the daily gift gives one of the first three.</summary>
    private static void BoosterShelf(Transform parent, HomeScene scene)
    {
        var shelf = UiKit.Node("Boosters", parent, new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(860f, 290f));
        UiKit.Panel(shelf, Palette.Panel.WithAlpha(0.94f), radius: 48f, gradientBottom: Palette.PanelDark.WithAlpha(0.94f));
        var caption = UiKit.Node("Caption", shelf.transform, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(800f, 60f), new Vector2(0.5f, 0f));
        UiKit.Label(caption, "Your boosters", 46f, Palette.TextDark);

        // Placed from the shelf's lower edge, the row starts at 290 - 30 - 170 = 90, below the
        // caption that ends at 76.
        var row = UiKit.Node("Row", shelf.transform, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(800f, 170f), new Vector2(0.5f, 1f));
        // Four slots take 4 × 160 + 3 × 36 = 748 of the row's 800 units; a fifth would need 944.
        row.AddComponent<LayoutGroup>().spacing = 36f;
        var entries = new BuyBoosterButton[StockBoosters.Types.Count];
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i] = BoosterEntry(row.transform, StockBoosters.Types[i]);
        }

        // The order of StockBoosters.Types decides which booster lands in which field. Fewer than
        // four types would throw an index error here, and a fifth would be drawn without reaching
        // the scene.
        scene.buyBooster1Button = entries[0];
        scene.buyBooster2Button = entries[1];
        scene.buyBooster3Button = entries[2];
        scene.buyBooster4Button = entries[3];
    }

    /// <summary>
    /// Builds one slot and returns its component for the scene. The slot's own position stays zero
    /// because the row's LayoutGroup places it.
    /// </summary>
    private static BuyBoosterButton BoosterEntry(Transform row, BoosterType type)
    {
        var slot = UiKit.Node(type.ToString(), row, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 160f));
        var well = slot.AddComponent<Image>();
        well.shape = ImageShape.Circle;
        well.color = Palette.PanelDark;
        well.gradientBottom = Palette.Darken(Palette.PanelDark, 0.08f);
        well.raycastTarget = false;
        var picture = UiKit.Stretched("Picture", slot.transform);
        // Insets the picture by 15 units on each side, to 130 in a well of 160, so the well stays
        // visible around it.
        picture.rectTransform.sizeDelta = new Vector2(-30f, -30f);
        UiKit.Picture(picture, GameArt.Booster(type));

        var entry = slot.AddComponent<BuyBoosterButton>();
        entry.boosterType = type;
        // Both badges are built in the same corner, so one covers the other until the entry hides
        // one. The first leaves its text to be filled with the stock; the second has a fixed 0 and
        // needs no text field.
        entry.amountGroup = Badge(slot.transform, "Amount", Palette.ButtonPrimary, out var amount);
        entry.amountText = amount;
        entry.moreGroup = Badge(slot.transform, "None", Palette.ButtonDisabled, out var none);
        none.text = "0";
        return entry;
    }

    /// <summary>
    /// Makes a round counter that hangs 6 units past the slot's lower right corner. The disc is
    /// returned so that the caller can show or hide the whole badge, and the text comes out
    /// separately so that its number can be written.
    /// </summary>
    private static GameObject Badge(Transform slot, string name, Color color, out Text text)
    {
        var badge = UiKit.Node(name, slot, new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(66f, 66f), new Vector2(1f, 1f));
        var disc = badge.AddComponent<Image>();
        disc.shape = ImageShape.Circle;
        disc.color = color;
        disc.gradientBottom = UiKit.Darker(color, 0.82f);
        disc.outlineWidth = 4f;
        disc.outlineColor = Color.white;
        disc.raycastTarget = false;
        text = UiKit.Label(badge.transform, "Count", "", 40f, Palette.TextLight);
        text.shadow = true;
        return badge;
    }

    private static void SwitchRow(Transform parent, HomeScene scene)
    {
        // Placed by its lower edge, the row covers 460 to 620 from the centre. Three buttons of
        // 150 with two gaps of 60 use 570 of its 700 units.
        var row = UiKit.Node("Switches", parent, new Vector2(0.5f, 0.5f), new Vector2(0f, 620f), new Vector2(700f, 160f), new Vector2(0.5f, 1f));
        row.AddComponent<LayoutGroup>().spacing = 60f;
        Round(row.transform, "SettingsButton", GameArt.Settings, Palette.ButtonSecondary, scene.OnSettingsButtonPressed);
        // Sound and music are kept in scene fields with a swapper each, because their icons change
        // with the setting; the settings button needs only its handler.
        var sound = Round(row.transform, "SoundButton", GameArt.SoundOn, Palette.ButtonSecondary, scene.OnSoundButtonPressed);
        scene.soundButton = sound;
        scene.soundIcon = Swapper(sound, GameArt.SoundOn, GameArt.SoundOff);
        var music = Round(row.transform, "MusicButton", GameArt.MusicOn, Palette.ButtonSecondary, scene.OnMusicButtonPressed);
        scene.musicButton = music;
        scene.musicIcon = Swapper(music, GameArt.MusicOn, GameArt.MusicOff);
    }

    private static void ServiceRow(Transform parent, HomeScene scene)
    {
        // Covers 690 to 840, 70 units below the switches. Its round buttons are 136 wide instead
        // of 150 to share the row with the wide one: 3 × 136 + 330 + 3 × 36 = 846 of 1000.
        var row = UiKit.Node("Services", parent, new Vector2(0.5f, 0.5f), new Vector2(0f, 840f), new Vector2(1000f, 150f), new Vector2(0.5f, 1f));
        row.AddComponent<LayoutGroup>().spacing = 36f;
        Round(row.transform, "RateButton", GameArt.RateStar, Palette.Orange, scene.OnRateButtonPressed, 136f);
        Round(row.transform, "AchievementsButton", GameArt.Trophy, Palette.Purple, scene.OnAchievementsButtonPressed, 136f);
        Round(row.transform, "LeaderboardsButton", GameArt.Podium, Palette.Purple, scene.OnLeaderboardsButtonPressed, 136f);

        // Put together by hand because it carries both a picture and a caption, which Round does
        // not offer; Pressable then turns the node into a button.
        var social = UiKit.Node("FacebookButton", row.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(330f, 130f));
        var face = UiKit.Panel(social, Color.white, radius: 58f, gradientBottom: new Color(0.82f, 0.82f, 0.82f, 1f));
        face.sprite = GameArt.SocialButton;
        face.outlineWidth = 5f;
        face.outlineColor = new Color(0f, 0f, 0f, 0.25f);
        var icon = UiKit.Node("Icon", social.transform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(100f, 100f), new Vector2(0f, 0.5f));
        UiKit.Picture(icon, GameArt.Friends);
        var label = UiKit.Node("Label", social.transform, new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(200f, 90f), new Vector2(1f, 0.5f));
        UiKit.Label(label, "Connect", 50f, Palette.TextLight).shadow = true;
        scene.facebookButton = UiKit.Pressable(social, scene.OnFacebookButtonPressed);
        scene.facebookImage = face;
        // The scene gets the face and both of its sprites, so it can switch the look between
        // usable and disabled without loading art itself.
        scene.facebookSprite = GameArt.SocialButton;
        scene.disabledSprite = GameArt.ButtonDisabled;
    }

    /// <summary>
    /// A small line at the foot of the screen, shown only while progress cannot be saved, and the
    /// notice of a progress file that could not be read at the start.
    /// </summary>
    private static void SaveNotice(Transform parent, HomeScene scene)
    {
        var node = UiKit.Node("SaveNotice", parent, new Vector2(0.5f, 0.5f), new Vector2(0f, 905f), new Vector2(1040f, 70f));
        // Starts empty, so nothing is seen until the scene writes a message into it; the recovery
        // notice below works the same way.
        var text = UiKit.Label(node, "", 38f, Palette.TextLight);
        text.outline = Palette.TextOutline;
        text.raycastTarget = false;
        scene.saveNotice = text;

        // Between the boosters and the switches, up to three lines: the old file's path is long.
        var recovery = UiKit.Node("RecoveryNotice", parent, new Vector2(0.5f, 0.5f), new Vector2(0f, 402f), new Vector2(1040f, 120f));
        var recoveryText = UiKit.Label(recovery, "", 32f, Palette.TextLight);
        recoveryText.outline = Palette.TextOutline;
        // The notice lies close to the boosters and the switches, so it must not catch presses
        // meant for them.
        recoveryText.raycastTarget = false;
        scene.recoveryNotice = recoveryText;
    }

    /// <summary>
    /// Makes a round icon button for a row whose LayoutGroup sets the position, hence the zero
    /// offset. The returned button lets the caller store it or add a swapper; callers with a fixed
    /// icon ignore it.
    /// </summary>
    private static AnimatedButton Round(Transform row, string name, Sprite icon, Color color, Action onClick, float size = 150f)
    {
        var node = UiKit.Node(name, row, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        return UiKit.IconButton(node, icon, color, onClick);
    }

    private static SpriteSwapper Swapper(AnimatedButton button, Sprite on, Sprite off)
    {
        // Relies on the button having a child named "Icon". Were that name to change, Find would
        // have nothing to return and building the scene would fail here.
        var icon = button.transform.Find("Icon")!.gameObject;
        var swapper = icon.AddComponent<SpriteSwapper>();
        // Only hands over the two pictures. The icon shows the one given to Round, the "on"
        // picture for both switches, until the swapper is told otherwise.
        swapper.enabledSprite = on;
        swapper.disabledSprite = off;
        return swapper;
    }
}
