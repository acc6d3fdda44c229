/*
 * Builds the popups that lead into, interrupt and end a level, along with the game scene's
 * settings button. Register stores five prefabs under the path constants of the popups and of
 * GameScene. Each builder asks PopupTemplates.Card for the titled card, adds the popup's component
 * to the root object, then creates the parts and assigns them to that component, which supplies
 * the press handlers. Win and Lose share ResultBody, which fills the members of their common
 * EndGamePopup type. Positions are fixed offsets down from the card's top, so growing one part
 * means moving those below it. SettingsButton stands apart and creates its object at once on a
 * canvas of its own.
 */
using System.Numerics;
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Templates;

/// <summary>The popups of one level's flow (start, continue offer, bonus banner, win and lose) and the game scene's settings button.</summary>
public static class FlowTemplates
{

    public const string SETTINGS_BUTTON = "SettingsButton";

    /// <summary>
    /// Names the canvas that SettingsButton creates; the only thing placed on it here is that
    /// button.
    /// </summary>
    public const string BACKGROUND_CANVAS = "BackgroundCanvas";

    public static void Register(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        // Two keys come from the popup classes and three from GameScene. A popup has to be
        // requested by the same constant it is registered under here.
        resources.RegisterTemplate(StartGamePopup.PATH, StartGame());
        resources.RegisterTemplate(NoMovesOrTimePopup.PATH, NoMovesOrTime());
        resources.RegisterTemplate(GameScene.BOOSTER_AWARD_POPUP, BoosterAward());
        resources.RegisterTemplate(GameScene.WIN_POPUP, Win());
        resources.RegisterTemplate(GameScene.LOSE_POPUP, Lose());
    }

    /// <summary>The level's number on the ribbon, its stars so far, its goals and the play button.</summary>
    public static Prefab StartGame() => new("StartGamePopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(880f, 1040f), "Level");
        var popup = obj.AddComponent<StartGamePopup>();
        // The level number replaces the ribbon's "Level" title instead of getting a line of its
        // own. The label is looked up in the finished card, so this has to follow Card, and it is
        // null if the ribbon's title isn't found.
        popup.levelText = RibbonTitle(card);
        popup.enabledStarSprite = GameArt.Star;
        // Only this popup leads to the game scene; Win and Lose set the level scene as their
        // target.
        AddTransition(obj, SceneTemplates.GAME_SCENE);
        CloseButton(card, popup.OnCloseButtonPressed);

        // The stars begin empty and the popup gets the full star to light the earned ones. Win
        // does the reverse.
        var stars = StarRow(card.transform, 110f, GameArt.StarEmpty);
        (popup.star1Image, popup.star2Image, popup.star3Image) = (stars[0], stars[1], stars[2]);

        // The column's 380 units hold either kind of goal: the collect text and row take 70 + 14 +
        // 150 = 234, the score title and amount 60 + 14 + 76 = 150. All four together would need
        // 398.
        var content = Column(card.transform, 410f, 380f);
        popup.goalText = Line(content.transform, "GoalText", "Collect them all!", 54f, Palette.TextDark, 70f);
        popup.goalGroup = GoalRow(content.transform);
        popup.scoreGoalTitleText = Line(content.transform, "ScoreGoalTitle", "Reach the score", 50f, Palette.TextDark, 60f);
        popup.scoreGoalAmountText = Line(content.transform, "ScoreGoalAmount", "", 66f, Palette.ButtonPrimaryDark, 76f);
        // GoalRow is left empty here; the popup gets this template beside it as the pattern for
        // one goal counter.
        popup.goalTemplate = HudTemplates.GoalElement();

        var play = UiKit.Node("PlayButton", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 830f), new Vector2(460f, 150f), new Vector2(0.5f, 0f));
        popup.playButton = UiKit.Button(play, "Play", Palette.ButtonPrimary, popup.OnPlayButtonPressed, 76f);
        popup.firstFocus = play;
    }, ui: true);

    /// <summary>The continue offer: what ran out, the extra moves or seconds on a badge, the balance, and pay or give up.</summary>
    public static Prefab NoMovesOrTime() => new("NoMovesOrTimePopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(880f, 1080f), "Keep going?");
        var popup = obj.AddComponent<NoMovesOrTimePopup>();

        // The two titles are empty because the same prefab serves for running out of moves and of
        // time; the popup supplies the words.
        popup.title1Text = Line(card.transform, "Title1", "", 72f, Palette.TextDark, 90f, 110f);
        popup.title2Text = Line(card.transform, "Title2", "", 44f, Palette.TextMuted, 60f, 205f);

        // Both badges are built at the same spot and neither is deactivated here, so the popup has
        // to show just one of movesGroup and timeGroup or they cover each other.
        popup.movesGroup = Badge(card.transform, "MovesGroup", "moves", out var movesText);
        popup.numExtraMovesText = movesText;
        popup.timeGroup = Badge(card.transform, "TimeGroup", "seconds", out var timeText);
        popup.numExtraTimeText = timeText;

        popup.numCoinsText = PopupTemplates.CoinBalance(card.transform, 560f, new Vector2(420f, 90f));

        var play = UiKit.Node("PlayButton", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 690f), new Vector2(560f, 150f), new Vector2(0.5f, 0f));
        // Given an empty caption because the button carries three parts of its own: the word on
        // the left, then the coin and the price.
        popup.playButton = UiKit.Button(play, "", Palette.ButtonPrimary, popup.OnPlayButtonPressed);
        popup.firstFocus = play;
        var label = UiKit.Node("Continue", play.transform, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(300f, 100f), new Vector2(0f, 0.5f));
        UiKit.Label(label, "Continue", 64f, Palette.TextLight, TextAnchor.MiddleLeft).shadow = true;
        UiKit.Picture(UiKit.Node("Coin", play.transform, new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(76f, 76f), new Vector2(1f, 0.5f)), GameArt.Coin);
        // On the 560-wide button the coin covers 326 to 410 and the price 410 to 530, so moving
        // one means moving the other.
        var cost = UiKit.Node("Cost", play.transform, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(120f, 100f), new Vector2(1f, 0.5f));
        popup.costText = UiKit.Label(cost, "", 60f, Palette.TextLight, TextAnchor.MiddleLeft);
        popup.costText.shadow = true;

        var exit = UiKit.Node("ExitButton", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 880f), new Vector2(400f, 120f), new Vector2(0.5f, 0f));
        popup.exitButton = UiKit.Button(exit, "Give up", Palette.ButtonDanger, popup.OnExitButtonPressed, 54f);
    }, ui: true);

    /// <summary>The banner of the end-of-level bonus.</summary>
    public static Prefab BoosterAward() => new("BoosterAwardPopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(880f, 440f), "Bonus!");
        // The component gets no references and the card no button of its own, so the player has
        // nothing here to press.
        obj.AddComponent<BoosterAwardPopup>();
        var row = UiKit.Node("Boosters", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(600f, 150f), new Vector2(0.5f, 0f));
        // Three pictures of 140 with two gaps of 20 take 460 of the row's 600 units, so a fourth
        // at 620 would not fit.
        row.AddComponent<LayoutGroup>().spacing = 20f;
        // The array order is the order on screen, with the dynamite between the two bombs. The
        // names of the enum values become the object names.
        foreach (var type in new[] { BoosterType.HorizontalBomb, BoosterType.Dynamite, BoosterType.VerticalBomb })
        {
            UiKit.Picture(UiKit.Node(type.ToString(), row.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 140f)), GameArt.Booster(type));
        }

        Line(card.transform, "Text", "Moves left become boosters!", 50f, Palette.TextDark, 70f, 300f);
    }, ui: true);

    /// <summary>The win: the stars that light up in turn, the score, the goal row, replay and next level.</summary>
    public static Prefab Win() => new("WinPopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(900f, 1240f), "Well done!");
        var popup = obj.AddComponent<WinPopup>();
        // Sets the level scene as the target of the popup's transition; nothing here starts it.
        AddTransition(obj, SceneTemplates.LEVEL_SCENE);
        popup.leaveButton = LeaveButton(card, popup.OnLeaveButtonPressed);
        // Stars are built full, and the popup gets the empty sprite for those that were not
        // earned.
        popup.disabledStarSprite = GameArt.StarEmpty;
        popup.levelText = Line(card.transform, "Level", "", 58f, Palette.TextMuted, 70f, 100f);

        var stars = StarRow(card.transform, 180f, GameArt.Star);
        (popup.star1, popup.star2, popup.star3) = (stars[0], stars[1], stars[2]);
        // From 500 the shared body reaches down to 950, which leaves 90 units before the buttons
        // at 1040.
        ResultBody(card, popup, 500f);

        // The offsets of -200 and 200 are the buttons' centres: at 360 wide they cover -380 to -20
        // and 20 to 380, with a gap of 40 between them.
        var replay = UiKit.Node("ReplayButton", card.transform, new Vector2(0.5f, 0f), new Vector2(-200f, 1040f), new Vector2(360f, 140f), new Vector2(0.5f, 0f));
        popup.replayButton = UiKit.Button(replay, "Replay", Palette.ButtonSecondary, popup.OnReplayButtonPressed, 60f);
        var next = UiKit.Node("NextButton", card.transform, new Vector2(0.5f, 0f), new Vector2(200f, 1040f), new Vector2(360f, 140f), new Vector2(0.5f, 0f));
        popup.nextButton = UiKit.Button(next, "Next", Palette.ButtonPrimary, popup.OnPlayNextButtonPressed, 64f);
        // Focus starts on the next level rather than on a replay.
        popup.firstFocus = next;
    }, ui: true);

    /// <summary>The loss: the level, the score reached, the goal row with crosses, and a retry.</summary>
    public static Prefab Lose() => new("LosePopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(900f, 1060f), "Level failed");
        // Turns the ribbon red to set a loss apart from the other cards. If the card has no child
        // named "Ribbon", or it has no Image, the step is skipped and the popup still works.
        if (card.transform.Find("Ribbon")?.gameObject.GetComponent<Image>() is { } ribbon)
        {
            ribbon.color = Palette.ButtonDanger;
            ribbon.gradientBottom = Palette.ButtonDangerDark;
        }

        var popup = obj.AddComponent<LosePopup>();
        AddTransition(obj, SceneTemplates.LEVEL_SCENE);
        popup.leaveButton = LeaveButton(card, popup.OnLeaveButtonPressed);
        popup.levelText = Line(card.transform, "Level", "", 58f, Palette.TextMuted, 70f, 100f);
        var heart = UiKit.Node("BrokenHeart", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(150f, 150f), new Vector2(0.5f, 0f));
        UiKit.Picture(heart, GameArt.HeartEmpty);
        // Fixed text: it only tells the player of the lost life and does not change the count.
        Line(card.transform, "LifeLost", "-1 life", 44f, Palette.Failure, 56f, 335f);
        // Starts 100 units higher than in Win because the heart takes less room than the star row.
        // The body ends at 850, and the button follows at 870.
        ResultBody(card, popup, 400f);

        var replay = UiKit.Node("ReplayButton", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 870f), new Vector2(440f, 140f), new Vector2(0.5f, 0f));
        popup.replayButton = UiKit.Button(replay, "Try again", Palette.ButtonPrimary, popup.OnReplayButtonPressed, 60f);
        popup.firstFocus = replay;
    }, ui: true);

    /// <summary>The round settings button of the game scene, on a canvas of its own under the popups (the in-game settings lift it above).</summary>
    public static AnimatedButton SettingsButton(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Each call creates another canvas, so this is meant to be called once per scene. Order -1
        // places it behind canvases of order 0 and above.
        var canvas = Canvas.Create(BACKGROUND_CANVAS, -1);
        // Under the HUD's bar in portrait; in the top corner beside a landscape board.
        var corner = new Vector2(1f, 0f);
        // Both shapes use the same corner and size, and only the height differs: 330 down in
        // portrait, 36 in landscape.
        var obj = UiKit.Node(SETTINGS_BUTTON, canvas.transform, new UiPlacement(corner, new Vector2(-36f, 330f), new Vector2(110f, 110f)), new UiPlacement(corner, new Vector2(-36f, 36f), new Vector2(110f, 110f)));
        return UiKit.IconButton(obj, GameArt.Settings, Palette.ButtonSecondary, scene.OnSettingsButtonPressed);
    }

    /// <summary>The score and the goal row shared by both results, from <paramref name="top"/> down.</summary>
    private static void ResultBody(GameObject card, EndGamePopup popup, float top)
    {
        // The panel is 170 high, so the column below, at top + 190, starts after a gap of 20.
        // Whoever calls this needs top + 450 units clear for the whole body.
        var panel = UiKit.Node("ScorePanel", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(520f, 170f), new Vector2(0.5f, 0f));
        UiKit.Panel(panel, Palette.PanelDark, radius: 40f, shadow: false);
        UiKit.Label(UiKit.Node("Caption", panel.transform, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(500f, 50f), new Vector2(0.5f, 0f)), "Score", 40f, Palette.TextMuted);
        var score = UiKit.Node("Score", panel.transform, new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(500f, 104f), new Vector2(0.5f, 0f));
        popup.scoreText = UiKit.Label(score, "0", 92f, Palette.TextDark);

        // The score goal's target and the goal counters share one centred column; hidden parts take no room.
        var column = Column(card.transform, top + 190f, 260f);
        var scoreGoal = UiKit.Node("ScoreGoal", column.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 80f));
        var caption = UiKit.Node("Caption", scoreGoal.transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(200f, 70f), new Vector2(0f, 0.5f));
        UiKit.Label(caption, "Target", 46f, Palette.TextMuted, TextAnchor.MiddleLeft);
        var amount = UiKit.Node("Amount", scoreGoal.transform, new Vector2(0f, 0.5f), new Vector2(210f, 0f), new Vector2(200f, 70f), new Vector2(0f, 0.5f));
        popup.scoreGoalAmountText = UiKit.Label(amount, "", 52f, Palette.TextDark, TextAnchor.MiddleLeft);
        // Tick and cross lie on the same spot and neither is deactivated here; the popup decides
        // which one shows.
        popup.scoreGoalTick = Mark(scoreGoal.transform, "Tick", GameArt.Tick);
        popup.scoreGoalCross = Mark(scoreGoal.transform, "Cross", GameArt.Cross);
        // The whole line is handed over, so a level without a score goal can drop caption, amount
        // and marks in one step.
        popup.scoreGoalGroup = scoreGoal;

        var row = GoalRow(column.transform);
        popup.goalGroup = row;
        popup.goalTemplate = HudTemplates.GoalElement();
    }

    private static GameObject Mark(Transform parent, string name, Sprite sprite)
    {
        // Anchored to the line's right end, clear of the caption and amount, which are placed from
        // the left.
        var mark = UiKit.Node(name, parent, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(72f, 72f), new Vector2(1f, 0.5f));
        UiKit.Picture(mark, sprite);
        return mark;
    }

    /// <summary>The round button at the card's corner that leaves for the map.</summary>
    private static GameObject LeaveButton(GameObject card, Action onClick)
    {
        // Same place and look as CloseButton, but the object is returned because the result popups
        // keep it in leaveButton.
        var close = UiKit.Node("LeaveButton", card.transform, new Vector2(1f, 0f), new Vector2(20f, -20f), new Vector2(110f, 110f), new Vector2(1f, 0f));
        UiKit.IconButton(close, GameArt.Close, Palette.ButtonDanger, onClick);
        return close;
    }

    /// <summary>Three stars, the middle one larger and raised.</summary>
    private static Image[] StarRow(Transform card, float top, Sprite sprite)
    {
        var row = UiKit.Node("Stars", card, new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(700f, 280f), new Vector2(0.5f, 0f));
        // The horizontal offset is the star's centre and the vertical one its top edge, both
        // relative to the row.
        Image Star(string name, float x, float y, float size)
        {
            var star = UiKit.Node(name, row.transform, new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(size, size), new Vector2(0.5f, 0f));
            return UiKit.Picture(star, sprite);
        }

        // The order matters, as callers assign indexes 0, 1 and 2 to stars 1, 2 and 3. The middle
        // star covers -125 to 125 and the outer ones start at 130 on either side, so a larger star
        // would overlap its neighbours.
        return [Star("Star1", -230f, 60f, 200f), Star("Star2", 0f, 0f, 250f), Star("Star3", 230f, 60f, 200f)];
    }

    /// <summary>A large number on a round badge with a caption under it.</summary>
    private static GameObject Badge(Transform card, string name, string caption, out Text amount)
    {
        // The position is fixed rather than a parameter, which is why two badges on one card share
        // the same place.
        var group = UiKit.Node(name, card, new Vector2(0.5f, 0f), new Vector2(0f, 290f), new Vector2(250f, 250f), new Vector2(0.5f, 0f));
        var circle = group.AddComponent<Image>();
        circle.shape = ImageShape.Circle;
        circle.color = Palette.ButtonSecondary;
        circle.gradientBottom = Palette.ButtonSecondaryDark;
        circle.shadow = true;
        var value = UiKit.Node("Amount", group.transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(240f, 130f), new Vector2(0.5f, 0f));
        // Handed back through the out parameter because the popup writes the number later, while
        // the caption stays as built.
        amount = UiKit.Label(value, "", 110f, Palette.TextLight);
        amount.shadow = true;
        var label = UiKit.Node("Caption", group.transform, new Vector2(0.5f, 0f), new Vector2(0f, 166f), new Vector2(240f, 50f), new Vector2(0.5f, 0f));
        UiKit.Label(label, caption, 40f, Palette.TextLight);
        return group;
    }

    private static GameObject Column(Transform card, float top, float height)
    {
        var content = UiKit.Node("Content", card, new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(760f, height), new Vector2(0.5f, 0f));
        var column = content.AddComponent<LayoutGroup>();
        // Set explicitly for a column; the rows in these templates leave the direction at its
        // default.
        column.direction = LayoutDirection.Vertical;
        column.spacing = 14f;
        return content;
    }

    private static Transform GoalRow(Transform parent)
    {
        // As wide as the column that holds it. The zero offset is only a start, since the parent's
        // LayoutGroup places the row.
        var group = UiKit.Node("GoalGroup", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 150f));
        group.AddComponent<LayoutGroup>().spacing = 24f;
        return group.transform;
    }

    /// <summary>A line of text in a column (no <paramref name="top"/>) or at a fixed height from the card's top.</summary>
    private static Text Line(Transform parent, string name, string text, float size, Color color, float height, float? top = null)
    {
        // Only null means "in a column"; a top of 0 is a real position at the card's upper edge.
        // Title2, with top 205 and height 60, covers 205 to 265. Lines in a column are 760 wide to
        // match Column and are placed by its LayoutGroup.
        var obj = top is { } y
            ? UiKit.Node(name, parent, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(800f, height), new Vector2(0.5f, 0f))
            : UiKit.Node(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, height));
        return UiKit.Label(obj, text, size, color);
    }

    /// <summary>
    /// Depends on the child names "Ribbon" and "Title" inside the card. If either is missing the
    /// result is null, not an exception, so a renamed child shows up only as a title that no longer
    /// changes.
    /// </summary>
    private static Text? RibbonTitle(GameObject card) => card.transform.Find("Ribbon")?.Find("Title")?.gameObject.GetComponent<Text>();

    private static void AddTransition(GameObject obj, string scene)
    {
        // Sits on the popup's root object beside the popup component, so each popup carries its
        // own target scene. Duration and colour are the same for all three popups that use it.
        var transition = obj.AddComponent<SceneTransition>();
        transition.scene = scene;
        transition.duration = 0.8f;
        transition.color = Palette.BackgroundBottom;
    }

    private static void CloseButton(GameObject card, Action onClick)
    {
        // Used by the start popup alone, which keeps no reference to the button.
        var close = UiKit.Node("CloseButton", card.transform, new Vector2(1f, 0f), new Vector2(20f, -20f), new Vector2(110f, 110f), new Vector2(1f, 0f));
        UiKit.IconButton(close, GameArt.Close, Palette.ButtonDanger, onClick);
    }
}
