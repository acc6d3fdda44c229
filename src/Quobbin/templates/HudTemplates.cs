/*
 * Builds the in-game HUD, the goal counter and the pool of floating score texts. Build makes the
 * GameUi tree under a canvas and stores its texts, headlines, progress bar and goal row in
 * GameUi's fields. The bar and its main parts carry two placements, portrait first and landscape
 * second, so a change of layout has to be made in both. GoalElement is a separate prefab that
 * FlowTemplates uses as well, and ScoreTextPool wraps the ScoreText prefab in an ObjectPool. The
 * class itself holds only sizes and anchors.
 */
using System.Numerics;
using Quobbin.Art;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Templates;

/// <summary>The HUD of the game scene and the goal counter it shares with the popups.</summary>
public static class HudTemplates
{
    /// <summary>
    /// The height of 150 matches the goal rows of the HUD and the popups, so a taller counter needs
    /// taller rows in both places.
    /// </summary>
    public static readonly Vector2 GoalElementSize = new(132f, 150f);

    /// <summary>Width of the HUD's column beside a landscape board.</summary>
    public const float LANDSCAPE_WIDTH = 440f;

    /// <summary>
    /// Anchors in a space where y grows downwards: 0 is the upper edge and 1 the lower, so offsets
    /// from Bottom have to be negative to stay inside the parent.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>One goal counter: the picture, the number still to go, and tick and cross marks.</summary>
    public static Prefab GoalElement() => new("GoalElement", obj =>
    {
        obj.rectTransform.sizeDelta = GoalElementSize;
        var element = obj.AddComponent<GoalUiElement>();

        var picture = UiKit.Node("Image", obj.transform, new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(104f, 104f), new Vector2(0.5f, 0f));
        // Block 0 is only a starting picture; the element holds the Image so that it can be
        // replaced.
        element.image = UiKit.Picture(picture, GameArt.Block(0));
        // The picture, the number and the tick each have an Animator of their own. They share the
        // trigger name, but it has to be fired on each of them for all three to bounce.
        picture.AddComponent<Animator>().AddState(Animations.Idle()).AddState(Animations.Bounce("GoalAchieved")).AddTrigger("GoalAchieved", "GoalAchieved");

        // The number reaches into the picture, which ends at 108 while the number starts at 96;
        // the dark outline keeps it readable there.
        var amount = UiKit.Node("Amount", obj.transform, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(132f, 50f), new Vector2(0.5f, 1f));
        element.amountText = UiKit.Label(amount, "0", 44f, Palette.TextLight);
        element.amountText.outline = Palette.TextDark;
        amount.AddComponent<Animator>().AddState(Animations.Idle()).AddState(Animations.Bounce("GoalAchieved")).AddTrigger("GoalAchieved", "GoalAchieved");

        // Tick and cross lie over the place of the number and neither is hidden here, so it falls
        // to GoalUiElement to settle which of them is seen.
        var tick = UiKit.Node("Tick", obj.transform, new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(56f, 56f), new Vector2(0.5f, 1f));
        UiKit.Picture(tick, GameArt.Tick);
        tick.AddComponent<Animator>().AddState(Animations.Idle()).AddState(Animations.Bounce("GoalAchieved")).AddTrigger("GoalAchieved", "GoalAchieved");
        element.tickImage = tick;

        var cross = UiKit.Node("Cross", obj.transform, new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(56f, 56f), new Vector2(0.5f, 1f));
        UiKit.Picture(cross, GameArt.Cross);
        element.crossImage = cross;
    }, ui: true);

    /// <summary>A floating "+N" score, returned to its pool by its own timer once it has faded.</summary>
    public static Prefab ScoreText() => new("ScoreText", obj =>
    {
        obj.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(320f, 90f));
        var text = UiKit.Label(obj, "+0", 72f, Palette.TextLight);
        text.outline = Palette.TextOutline;
        text.shadow = true;
        obj.AddComponent<ScoreText>();
        // Has to be no shorter than the fade of the text, or the object would go back to its pool
        // while still visible.
        obj.AddComponent<Core.AutoKillPooled>().time = 1.1f;
    }, ui: true);

    /// <summary>The pool of score texts, on a canvas above the HUD.</summary>
    public static Core.ObjectPool ScoreTextPool(Transform canvas)
    {
        var obj = UiKit.Stretched("ScoreTextPool", canvas);
        // Off while the template and the size are set, so that the pool first becomes active with
        // both in place.
        obj.SetActive(false);
        var pool = obj.AddComponent<Core.ObjectPool>();
        pool.template = ScoreText();
        pool.initialSize = 8;
        obj.SetActive(true);
        return pool;
    }

    /// <summary>The HUD across the top of the screen.</summary>
    public static GameUi Build(Transform canvas)
    {
        var root = UiKit.Stretched("GameUi", canvas);
        var ui = root.AddComponent<GameUi>();

        // Portrait: one bar across the top with the limit, the score and the goals side by side.
        // Landscape: a column at the left side of the board with the same parts stacked.
        var bar = UiKit.Node("TopBar", root.transform, new UiPlacement(Top, new Vector2(0f, 20f), new Vector2(1040f, 300f)), new UiPlacement(Left, new Vector2(40f, 0f), new Vector2(LANDSCAPE_WIDTH, 880f)));
        UiKit.Panel(bar, Palette.HudBar, radius: 48f, gradientBottom: UiKit.Darker(Palette.HudBar, 0.85f));

        // The limit, on the left.
        var limit = UiKit.Node("Limit", bar.transform, new UiPlacement(Left, new Vector2(24f, 0f), new Vector2(240f, 252f)), new UiPlacement(Top, new Vector2(0f, 24f), new Vector2(392f, 252f)));
        UiKit.Panel(limit, Palette.HudBarDark, radius: 36f, shadow: false);
        var limitTitle = UiKit.Node("Title", limit.transform, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(220f, 56f), new Vector2(0.5f, 0f));
        ui.limitTitleText = UiKit.Label(limitTitle, "", 46f, Palette.TextMuted);
        var limitValue = UiKit.Node("Value", limit.transform, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(230f, 130f), new Vector2(0.5f, 1f));
        // The size comes from GameUi, so the template and the component that owns the text work
        // from one number.
        ui.limitText = UiKit.Label(limitValue, "", GameUi.LIMIT_FONT_SIZE, Palette.TextLight);
        ui.limitText.shadow = true;

        // The score and its bar, in the middle.
        var score = UiKit.Node("Score", bar.transform, new UiPlacement(Top, new Vector2(-70f, 40f), new Vector2(340f, 90f)), new UiPlacement(Top, new Vector2(0f, 336f), new Vector2(340f, 90f)));
        ui.scoreText = UiKit.Label(score, "0", 80f, Palette.TextLight);
        ui.scoreText.shadow = true;
        var scoreTitle = UiKit.Node("ScoreTitle", bar.transform, new UiPlacement(Top, new Vector2(-70f, 14f), new Vector2(340f, 40f)), new UiPlacement(Top, new Vector2(0f, 300f), new Vector2(340f, 40f)));
        UiKit.Label(scoreTitle, "Score", 36f, Palette.TextMuted);
        ui.progressBar = BuildProgressBar(bar.transform);

        // The goals, on the right.
        var goals = UiKit.Node("Goals", bar.transform, new UiPlacement(Right, new Vector2(-24f, 0f), new Vector2(390f, 252f)), new UiPlacement(Bottom, new Vector2(0f, -24f), new Vector2(392f, 252f)));
        UiKit.Panel(goals, Palette.HudBarDark, radius: 36f, shadow: false);
        var headline = UiKit.Node("GoalHeadline", goals.transform, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(370f, 48f), new Vector2(0.5f, 0f));
        UiKit.Label(headline, "Goals", 40f, Palette.TextMuted);
        ui.goalHeadline = headline;
        // Takes the same upper strip of the panel as the plain "Goals" headline, so GameUi holds
        // both nodes and only one of them should be shown.
        var scoreHeadline = UiKit.Node("ScoreGoalHeadline", goals.transform, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(280f, 80f), new Vector2(0.5f, 0f));
        UiKit.Label(UiKit.Node("Title", scoreHeadline.transform, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(280f, 40f), new Vector2(0.5f, 0f)), "Reach", 34f, Palette.TextMuted);
        var amount = UiKit.Node("Amount", scoreHeadline.transform, new Vector2(0.5f, 0f), new Vector2(0f, 38f), new Vector2(280f, 44f), new Vector2(0.5f, 0f));
        ui.scoreGoalAmountText = UiKit.Label(amount, "", 40f, Palette.Gold);
        ui.scoreGoalHeadline = scoreHeadline;

        var row = UiKit.Node("GoalRow", goals.transform, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(380f, 150f), new Vector2(0.5f, 1f));
        var layout = row.AddComponent<LayoutGroup>();
        layout.spacing = 4f;
        // The component sits on the row it manages, so its group is its own transform, the one
        // that carries the LayoutGroup.
        var goalUi = row.AddComponent<GoalUi>();
        goalUi.group = row.transform;
        ui.goalUi = goalUi;
        return ui;
    }

    private static ProgressBar BuildProgressBar(Transform parent)
    {
        var holder = UiKit.Node("ProgressBar", parent, new UiPlacement(Top, new Vector2(-70f, 190f), new Vector2(340f, 36f)), new UiPlacement(Top, new Vector2(0f, 460f), new Vector2(340f, 36f)));
        var bar = holder.AddComponent<ProgressBar>();
        var track = UiKit.Stretched("Track", holder.transform);
        UiKit.Panel(track, Palette.HudBarDark, radius: 18f, shadow: false).raycastTarget = false;

        // As wide as the holder, which is 340 in both placements; if one of these widths changes,
        // the others have to change with it.
        var fillObj = UiKit.Node("Fill", holder.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(340f, 36f), new Vector2(0f, 0.5f));
        var fill = UiKit.Panel(fillObj, Palette.Gold, radius: 18f, shadow: false, gradientBottom: UiKit.Darker(Palette.Gold, 0.85f));
        // Progress shows by revealing part of the image instead of resizing it: a fillAmount of
        // 0.5 shows 170 of the 340 units. It starts at 0, an empty bar.
        fill.filled = true;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        bar.progressBarImage = fill;

        ProgressStar Star(string name)
        {
            // All three stars start at the left end of the bar, with a position of zero. As the
            // anchor is the left edge, an x offset is the distance along the bar: 170 would be its
            // middle.
            var starObj = UiKit.Node(name, holder.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
            var star = starObj.AddComponent<ProgressStar>();
            star.image = UiKit.Picture(starObj, GameArt.StarEmpty);
            star.onSprite = GameArt.Star;
            star.offSprite = GameArt.StarEmpty;
            // Swapping the sprite and playing the bounce are separate: this trigger only runs the
            // animation, while onSprite and offSprite hold the two looks.
            starObj.AddComponent<Animator>().AddState(Animations.Idle()).AddState(Animations.Bounce("Activate", 0.4f)).AddTrigger("Activate", "Activate");
            return star;
        }

        bar.star1Image = Star("Star1");
        bar.star2Image = Star("Star2");
        bar.star3Image = Star("Star3");
        return bar;
    }
}
