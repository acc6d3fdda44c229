/*
 * Lays out the game scene, the level map and the home screen in windows of many shapes and
 * compares the resulting rectangles. Tests set a size at construction or through Screen.Resize,
 * run frames so the layout follows, and then measure. The board lives in world space and the HUD
 * on the canvas, so BoardOnScreen and OnScreen bring both to window pixels, while comparisons
 * within the canvas use CanvasRect directly. Overlap, Inside and DistanceToRect decide the
 * geometry. A few theories skip the scenes and check the placement arithmetic of the score bar and
 * the path dots with worked numbers.
 */
using System.Numerics;
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Templates;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

/// <summary>The game scene and the map in portrait and landscape windows, and turning between them.</summary>
public class WindowShapeTests
{
    // The widest and tallest boards the levels use.
    private static readonly string[] NineByTen = Enumerable.Repeat("1 2 3 1 2 3 1 2 3", 10).ToArray();

    /// <summary>
    /// Object names as GameObject.Find looks them up. The board test pairs them by position with
    /// the measured rectangles, so its failure messages name the right part.
    /// </summary>
    private static readonly string[] HudParts = ["TopBar", "BoosterBar", FlowTemplates.SETTINGS_BUTTON];

    /// <summary>
    /// Width and height in pixels. The last entry is almost square yet wider than tall, so it takes
    /// the landscape branch wherever a test splits on w against h.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 },
        { 1080, 1920 },
        { 1080, 2400 },
        { 1280, 720 },
        { 1920, 1080 },
        { 800, 600 },
        { 1000, 990 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_board_and_the_hud_never_overlap_stay_in_the_window_and_a_landscape_board_fills_its_room(int w, int h)
    {
        var world = new GameWorld(w, h);
        world.AddLevel(1, GameWorld.Level(1, NineByTen));
        var scene = world.Play(1);

        var board = BoardOnScreen(scene);
        var window = new UiRect(0f, 0f, w, h);
        var hud = HudParts.Select(name => OnScreen(GameObject.Find(name)!)).ToList();
        Assert.True(Inside(board, window), $"board {board} inside the window");
        foreach (var (part, name) in hud.Zip(HudParts))
        {
            Assert.True(Inside(part, window), $"{name} {part} inside the window");
            Assert.False(Overlap(part, board), $"{name} {part} clear of the board {board}");
        }

        for (var i = 0; i < hud.Count; i++)
        {
            for (var j = i + 1; j < hud.Count; j++)
            {
                Assert.False(Overlap(hud[i], hud[j]), $"{HudParts[i]} clear of {HudParts[j]}");
            }
        }

        var camera = Camera.main!;
        if (w <= h)
        {
            // Portrait keeps the camera as the scene made it.
            Assert.Equal(SceneTemplates.CAMERA_SIZE, camera.orthographicSize);
            Assert.Equal(Vector3.Zero, camera.transform.position);
            return;
        }

        // One side of the board reaches the edge of its room: it could not be any larger.
        var screen = world.Host.Engine.Screen;
        // Canvas units times CanvasScale give window pixels, the unit BoardOnScreen returns. The
        // room is what remains between the two side columns and between the top and bottom
        // margins.
        var roomW = (screen.CanvasWidth - CameraFraming.LEFT_COLUMN - CameraFraming.RIGHT_COLUMN) * screen.CanvasScale;
        var roomH = (screen.CanvasHeight - (2f * CameraFraming.BOARD_MARGIN)) * screen.CanvasScale;
        // The larger of the two ratios belongs to the side that limits the board. Above 1 the
        // board would spill out of its room, below 1 it would leave space unused on both sides.
        Assert.Equal(1f, Math.Max(board.width / roomW, board.height / roomH), 2);
        Assert.True(board.height > 0.55f * h, $"a landscape board uses the height: {board.height} of {h}");
    }

    [Fact]
    public void Turning_the_window_mid_fall_and_with_a_popup_open_relays_the_hud_and_keeps_the_board_whole()
    {
        var world = new GameWorld(540, 960);
        world.AddLevel(1, GameWorld.Level(1, ["1 1 2", "2 3 1", "3 2 3"]));
        var scene = world.Play(1);
        var bar = GameObject.Find("TopBar")!.rectTransform;
        var portraitBar = bar.CanvasRect;

        world.Tap(scene, 0, 0);
        world.Host.Step(3);
        // Guards the test's own premise: if the pieces had already landed after three frames, the
        // resize would not happen during a fall.
        Assert.False(scene.IsBoardSettled);
        world.Host.Engine.Screen.Resize(1280, 720);
        world.Host.Step();
        Assert.Equal(HudTemplates.LANDSCAPE_WIDTH, bar.CanvasRect.width);
        Assert.True(bar.CanvasRect.x < 100f, "the HUD moved to the board's left side");

        world.Settle(scene);
        // Compared without tolerance: each piece must have landed on its cell's position as it
        // stands after the turn. An empty cell fails here too.
        for (var idx = 0; idx < scene.tileEntities.Count; idx++)
        {
            var p = scene.tileEntities[idx]!.transform.position;
            Assert.Equal(scene.tilePositions[idx], new Vector2(p.X, p.Y));
        }

        scene.OnSettingsButtonPressed();
        world.Host.Step(5);
        Assert.True(scene.HasPopup());
        world.Host.Engine.Screen.Resize(540, 960);
        world.Host.Step();
        var card = scene.currentPopups.Peek().rectTransform.CanvasRect;
        Assert.Equal(world.Host.Engine.Screen.CanvasWidth / 2f, card.center.X, 1);
        // Turning back must restore the very rectangle measured before the first turn, so nothing
        // of the landscape layout may linger in the bar.
        Assert.Equal(portraitBar, bar.CanvasRect);
        Assert.Equal(SceneTemplates.CAMERA_SIZE, Camera.main!.orthographicSize);
    }

    [Fact]
    public void Refills_start_outside_the_mask_that_ends_at_the_boards_top_edge()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 2 3", "2 3 1", "3 1 2"]));
        var scene = world.StartLevel(1);
        world.Host.Step();
        var mask = GameObject.Find("BoardMask")!.GetComponent<SpriteMask>()!;
        Assert.True(scene.TryGetBoardArea(out var board));
        Assert.True(mask.enabled);
        Assert.Equal(board.max.Y, mask.area.max.Y, 4);
        Assert.All(scene.tileEntities, piece => Assert.True(mask.area.Contains(Centre(piece!)), "laid-out pieces show"));

        // No frame runs between the call to gravity and the reading of cell 0, so the new piece is
        // still at the height where it starts.
        scene.ClearCell(0);
        scene.ApplyGravity();
        var refill = scene.tileEntities[0]!;
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, refill.GetComponent<SpriteRenderer>()!.maskInteraction);
        // World Y grows upwards, so the centre less half the block height is the piece's lower
        // edge. That edge has to be at or above the mask's top, give or take a thousandth for
        // rounding.
        Assert.True(Centre(refill).Y - (scene.blockHeight / 2f) >= mask.area.max.Y - 1e-3f, "the refill starts wholly above the edge");
    }

    /// <summary>
    /// Three score thresholds, then the three expected star centres on a bar 340 wide with stars 64
    /// wide. A threshold counts as a whole percentage of the third, cut down: 2000 of 3000 is 66,
    /// giving 224.4 - 10 = 214.4. Centres keep half a star, 32, from either end and 64 from each
    /// other, so 2900 and 2950 give way from 308 to 180 and 244.
    /// </summary>
    public static TheoryData<int, int, int, float, float, float> StarCases => new()
    {
        // Thresholds well apart sit at their points, less the offset; the last stays inside the bar's end.
        { 1000, 2000, 3000, (340f * 33 / 100f) - 10f, (340f * 66 / 100f) - 10f, 340f - 32f },

        // Close thresholds push apart from the end.
        { 2900, 2950, 3000, 340f - 160f, 340f - 96f, 340f - 32f },

        // A tiny first threshold keeps the first star on the bar.
        { 30, 1500, 3000, 32f, (340f * 50 / 100f) - 10f, 340f - 32f },

        // Two low thresholds together: the second moves right of the first.
        { 100, 120, 3000, 32f, 96f, 340f - 32f },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void Score_bar_stars_sit_at_their_thresholds_inside_the_bar_and_apart(int s1, int s2, int s3, float x1, float x2, float x3)
    {
        var (a, b, c) = ProgressBar.MarkerPositions(340f, 64f, s1, s2, s3);
        Assert.Equal(x1, a, 3);
        Assert.Equal(x2, b, 3);
        Assert.Equal(x3, c, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_hud_stars_never_cover_each_other_or_the_goals_panel(int w, int h)
    {
        var world = new GameWorld(w, h);
        world.AddLevel(1, GameWorld.Level(1, NineByTen));
        var scene = world.Play(1);
        var bar = scene.gameUi!.progressBar!;
        // Thresholds this close crowd the stars together at the end of the bar, the case in which
        // they have to be pushed apart.
        bar.Fill(2900, 2950, 3000);
        var stars = new[] { bar.star1Image!, bar.star2Image!, bar.star3Image! }.Select(s => s.gameObject.rectTransform.CanvasRect).ToList();
        var goals = GameObject.Find("Goals")!.rectTransform.CanvasRect;
        var track = bar.gameObject.rectTransform.CanvasRect;
        foreach (var star in stars)
        {
            Assert.False(Overlap(star, goals), $"star {star} clear of the goals panel {goals}");
            Assert.True(star.x >= track.x - 0.5f && star.xMax <= track.xMax + 0.5f, $"star {star} on the bar {track}");
        }

        Assert.True(stars[0].xMax <= stars[1].x + 0.5f && stars[1].xMax <= stars[2].x + 0.5f, "the stars do not overlap");
    }

    [Fact]
    public void A_landscape_map_sweeps_wider_shows_more_levels_and_turning_keeps_the_middle_level()
    {
        using var world = OpenMap(next: 120);
        var portraitVisible = VisibleLevels(world);
        var middle = MiddleLevel(world);

        world.Host.Engine.Screen.Resize(1280, 720);
        world.Host.Step();
        var landscapeVisible = VisibleLevels(world);
        Assert.True(landscapeVisible.Count > portraitVisible.Count + 3, $"{landscapeVisible.Count} levels in view against {portraitVisible.Count}");
        // Levels 110 to 119, a stretch long enough to show the path's swing from side to side.
        var xs = Enumerable.Range(110, 10).Select(l => LevelScene.ContentPosition(world.Button(l)).X).ToList();
        Assert.True(xs.Max() - xs.Min() > 1500f, "the path sweeps across the width");
        // Compared after rounding to whole levels, so a small drift passes: 119.8 and 120.1 both
        // count as 120.
        Assert.Equal(middle, MiddleLevel(world), 0);

        world.Host.Engine.Screen.Resize(540, 960);
        world.Host.Step();
        Assert.Equal(MapPath.LevelPosition(120), LevelScene.ContentPosition(world.Button(120)));
        Assert.Equal(middle, MiddleLevel(world), 0);
    }

    [Theory]
    [InlineData(540, 960, 1)]
    [InlineData(540, 960, 37)]
    [InlineData(1280, 720, 37)]
    [InlineData(1280, 720, 41)]
    public void The_avatar_floats_beside_its_level_clear_of_the_levels_around_it(int w, int h, int next)
    {
        using var world = OpenMap(next, w, h);

        var avatar = world.Map.avatar!.gameObject.rectTransform.CanvasRect;
        // The neighbours matter as much as the level itself, since the path bends around the
        // avatar. Level 1 has no predecessor, so number 0 is filtered out.
        foreach (var level in new[] { next - 1, next, next + 1 }.Where(l => l >= 1))
        {
            var face = world.Button(level).buttonImage!.gameObject.rectTransform.CanvasRect;
            Assert.False(Overlap(avatar, face), $"avatar {avatar} clear of level {level} {face}");
        }

        var content = world.Map.scrollView!.CanvasRect;
        Assert.True(avatar.x >= content.x && avatar.xMax <= content.xMax, "the avatar stays on the map");
    }

    [Fact]
    public void Only_locked_levels_carry_the_padlock_and_a_tap_on_one_shakes_it_and_says_it_is_not_available()
    {
        using var world = OpenMap(next: 3);
        // With 3 as the next level, 1 and 2 are behind the player and 3 is playable, so the
        // padlock starts at 4. Level 300 checks the far end of the same rule.
        Assert.Equal([false, false, false, true, true], new[] { 1, 2, 3, 4, 300 }.Select(l => world.Button(l).lockImage!.activeSelf));

        var face = world.Button(4).buttonImage!.gameObject;
        world.Host.Click(face);
        // The button acts only after its press delay. The extra tenth of a second lands inside the
        // shake, while the offset is still away from zero; a longer wait could miss it.
        world.Host.Advance(AnimatedButton.PRESS_DELAY + 0.1f);
        Assert.NotEqual(Vector2.Zero, face.transform.animOffset);
        Assert.Equal([LevelButton.ALERT_POPUP], world.Popups);
        var texts = new List<Text>();
        world.Map.currentPopups.Peek().GetComponentsInChildren(texts);
        // The popup may break the sentence over lines, so line breaks are turned into spaces
        // before comparing.
        Assert.Contains(LevelButton.NOT_AVAILABLE_TEXT, texts.Select(t => t.text.Replace('\n', ' ')));

        world.Host.Advance(1f);
        Assert.Equal(Vector2.Zero, face.transform.animOffset);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_path_dot_runs_under_a_level_button_and_every_way_between_levels_far_enough_apart_shows_dots(int w, int h)
    {
        using var world = OpenMap(next: 1, w, h);
        // Taken in the order of levelButtons, which runs by level from 1; the failure message
        // relies on this when it turns an index into a level number.
        var faces = world.Map.levelButtons.Select(b => b.buttonImage!.gameObject.rectTransform.CanvasRect).ToList();
        var shownSteps = 0;
        foreach (var button in world.Map.levelButtons)
        {
            // A button may lack a dot of a given name or have it switched off, and both count as
            // no dot.
            var dots = MapLayout.PathDots
                .Select(name => button.transform.Find(name))
                .Where(dot => dot is not null && dot.gameObject.activeSelf)
                .Select(dot => dot!.gameObject.rectTransform.CanvasRect)
                .ToList();
            shownSteps += dots.Count > 0 ? 1 : 0;
            foreach (var dot in dots)
            {
                var radius = dot.width / 2f;
                // Treats the dot as a circle and the button face as a rectangle: they collide when
                // the dot's centre is nearer to the face than its radius. Just touching is
                // allowed, and -1 means that no face was hit.
                var hit = faces.FindIndex(face => DistanceToRect(dot.center, face) < radius);
                Assert.True(hit < 0, $"level {button.numLevel}'s dot at {dot.center} runs under level {hit + 1}'s button {(hit < 0 ? default : faces[hit])}");
            }
        }

        // The path still reads as a path: most ways between two levels carry at least one dot.
        Assert.True(shownSteps > world.Map.levelButtons.Count * 0.6f, $"{shownSteps} ways with dots of {world.Map.levelButtons.Count}");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_map_ground_keeps_its_pictures_proportions_and_covers_the_whole_width(int w, int h)
    {
        using var world = OpenMap(next: 1, w, h);
        var layout = GameObject.Find(LevelScene.OBJECT_NAME)!.GetComponent<MapLayout>()!;
        var width = world.Host.Engine.Screen.CanvasWidth;
        Assert.NotEmpty(layout.grounds);
        foreach (var ground in layout.grounds)
        {
            // Only switched-on copies count, sorted by left edge so that the first and last mark
            // the covered span and neighbours in the list are neighbours on screen.
            var shown = ground.Tiles.Where(t => t.gameObject.activeSelf).Select(t => t.gameObject.rectTransform.CanvasRect).OrderBy(r => r.x).ToList();
            var picture = ground.sprite!;
            foreach (var tile in shown)
            {
                // Each copy is drawn wider by the overlap that hides the seam. Taking it off first
                // leaves the width that must match the picture's proportions.
                Assert.Equal(picture.PixelWidth / (float)picture.PixelHeight, (tile.width - TiledGround.Overlap) / tile.height, 3);
            }

            Assert.True(shown[0].x <= 0f && shown[^1].xMax >= width, $"the ground from {shown[0].x} to {shown[^1].xMax} covers 0 to {width}");
            for (var i = 1; i < shown.Count; i++)
            {
                Assert.True(shown[i].x <= shown[i - 1].xMax, "no gap between two copies");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_sky_behind_the_home_screen_keeps_its_proportions_and_covers_the_view(int w, int h)
    {
        using var world = new SceneWorld();
        // Resized before the scene starts, so the home screen is built for this shape rather than
        // turned into it.
        world.Host.Engine.Screen.Resize(w, h);
        world.Start(SceneTemplates.HOME_SCENE);
        var camera = Camera.main!;
        var sky = camera.gameObject.GetComponentInChildren<SpriteRenderer>()!;
        var scale = sky.transform.localScale;
        Assert.Equal(scale.X, scale.Y, 4);
        Assert.Same(w > h ? GameArt.BackdropWide : GameArt.Backdrop, sky.sprite);

        // The orthographic size is half the visible height, and the viewport's proportions give
        // the width: at 16:9 the view is about 1.78 times as wide as it is high. The sky has to
        // reach both, since equal scales on X and Y rule out stretching one of them.
        var viewHeight = 2f * camera.orthographicSize;
        var viewport = world.Host.Engine.Screen.Viewport;
        var viewWidth = viewHeight * viewport.width / viewport.height;
        Assert.True(sky.bounds.size.X >= viewWidth && sky.bounds.size.Y >= viewHeight, $"sky {sky.bounds.size} covers the view {viewWidth} x {viewHeight}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1200)]
    [InlineData(99999)]
    [InlineData(1234567)]
    public void The_coin_balance_stays_clear_of_the_coin_and_the_plus_button_however_long(int coins)
    {
        using var world = new SceneWorld();
        world.SetInt(PrefKeys.FEEDBACK, 1);
        world.SetInt(PrefKeys.NUM_COINS, coins);
        world.Start(SceneTemplates.LEVEL_SCENE);
        var bar = GameObject.Find("CoinsBar")!.transform;
        var text = bar.Find("NumCoins")!.gameObject.GetComponent<Text>()!;
        Assert.Equal(Quobbin.Game.Common.CoinsSystem.FormatCoins(coins), text.text);

        // The letters' width as the layout estimates it, centred in their box.
        var box = text.rectTransform.CanvasRect;
        // The box is wider than a short balance, so the distances below are taken from the
        // estimated extent of the letters and not from the box. Longer balances must still fit at
        // a font size of at least 20.
        var width = text.text.Length * text.fontSize * Quobbin.Platform.UI.TextWrap.LETTER_WIDTH;
        var letters = new UiRect(box.center.X - (width / 2f), box.y, width, box.height);
        Assert.True(width <= box.width + 0.01f, $"'{text.text}' at {text.fontSize} fits its box");
        const float Gap = 6f;
        var plus = bar.Find("BuyButton")!.gameObject.rectTransform.CanvasRect;
        var coin = bar.Find("Coin")!.gameObject.rectTransform.CanvasRect;
        Assert.True(letters.xMax + Gap <= plus.x, $"'{text.text}' ends at {letters.xMax}, clear of the plus button at {plus.x}");
        Assert.True(coin.xMax + Gap <= letters.x, $"'{text.text}' starts at {letters.x}, clear of the coin ending at {coin.xMax}");
        Assert.True(text.fontSize >= 20f, "still readable");
    }

    /// <summary>
    /// The way from one button's centre to the next as dx and dy, then the number of dots expected.
    /// The straight way of 215 holds one dot, while 152 by 152, also about 215 long, holds none,
    /// because the corners of the square buttons take up more of a diagonal.
    /// </summary>
    public static TheoryData<float, float, int> DotCases => new()
    {
        // Far apart: all three dots; closer: two, then one in the gap; buttons that touch: none.
        { 0f, -600f, 3 },
        { 0f, -330f, 2 },
        { 60f, -215f, 1 },
        { 150f, -130f, 0 },

        // A diagonal way needs more length than a straight one of the same length, as a square reaches further along it.
        { 0f, -215f, 1 },
        { 152f, -152f, 0 },
        { 300f, -130f, 1 },
    };

    [Theory]
    [MemberData(nameof(DotCases))]
    public void Dots_between_two_buttons_are_as_many_as_fit_clear_of_both(float dx, float dy, int expected)
    {
        var toNext = new Vector2(dx, dy);
        var count = MapPath.DotCount(toNext, MapTemplates.BUTTON_SIZE);
        Assert.Equal(expected, count);
        // Both buttons are rebuilt as squares, one centred on the origin and one on (dx, dy), the
        // frame in which DotOffset answers.
        var half = MapTemplates.BUTTON_SIZE / 2f;
        var here = new UiRect(-half, -half, 2f * half, 2f * half);
        var there = new UiRect(dx - half, dy - half, 2f * half, 2f * half);
        for (var i = 0; i < count; i++)
        {
            var dot = MapPath.DotOffset(toNext, count, i);
            // A dot is clear when its centre is at least its radius away from both squares, so the
            // count must be right and the spacing too. With a count of 0 the loop has nothing to
            // check.
            Assert.True(DistanceToRect(dot, here) >= MapPath.DOT_SIZE / 2f && DistanceToRect(dot, there) >= MapPath.DOT_SIZE / 2f, $"dot {i} at {dot} clear of both buttons");
        }
    }

    /// <summary>The map in a window of the given size, with <paramref name="next"/> the level to play.</summary>
    private static SceneWorld OpenMap(int next, int w = 1080, int h = 1920)
    {
        // The size and the stored values are set before Start, so the map is built for this window
        // and this level from its first frame. The caller owns the world and must dispose it,
        // which detaches its event handlers.
        var world = new SceneWorld();
        world.Host.Engine.Screen.Resize(w, h);
        world.SetInt(PrefKeys.FEEDBACK, 1);
        world.SetInt(PrefKeys.NEXT_LEVEL, next);
        world.Start(SceneTemplates.LEVEL_SCENE);
        return world;
    }

    private static List<int> VisibleLevels(SceneWorld world)
    {
        // The view begins below the header, and a level counts only when its whole button face
        // lies inside it.
        var view = new UiRect(0f, MapTemplates.HEADER_HEIGHT, world.Host.Engine.Screen.CanvasWidth, world.Host.Engine.Screen.CanvasHeight - MapTemplates.HEADER_HEIGHT);
        return world.Map.levelButtons.Where(b => Inside(b.buttonImage!.gameObject.rectTransform.CanvasRect, view)).Select(b => b.numLevel).ToList();
    }

    /// <summary>The level (with its fraction) at the middle of the map's view.</summary>
    private static float MiddleLevel(SceneWorld world)
    {
        var middle = world.Host.Engine.Screen.CanvasHeight / 2f;
        // Canvas Y grows downwards while level numbers climb the screen, so the last button at or
        // below the middle is the nearest one under it. The next level lies above, and the share
        // of the gap already covered becomes the fraction: level 119 at 1000 and 120 at 800 with
        // the middle at 960 give 119 + 40 / 200 = 119.2. A level is needed on each side of the
        // middle.
        var below = world.Map.levelButtons.Last(b => b.buttonImage!.gameObject.rectTransform.CanvasRect.center.Y >= middle);
        var above = world.Button(below.numLevel + 1);
        var yBelow = below.buttonImage!.gameObject.rectTransform.CanvasRect.center.Y;
        var yAbove = above.buttonImage!.gameObject.rectTransform.CanvasRect.center.Y;
        return MathF.Round(below.numLevel + ((yBelow - middle) / (yBelow - yAbove)), 1);
    }

    private static Vector2 Centre(TileEntity piece) => new(piece.transform.position.X, piece.transform.position.Y);

    private static UiRect BoardOnScreen(GameScene scene)
    {
        Assert.True(scene.TryGetBoardArea(out var area));
        var camera = Camera.main!;
        // World Y points up and screen Y down, so the upper left corner pairs the smallest X with
        // the largest Y. Taken the other way round, the height would come out negative.
        var a = camera.WorldToScreenPoint(new Vector3(area.min.X, area.max.Y, 0f));
        var b = camera.WorldToScreenPoint(new Vector3(area.max.X, area.min.Y, 0f));
        return new UiRect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private static UiRect OnScreen(GameObject ui)
    {
        // Converts two opposite canvas corners to window pixels, making the result comparable with
        // BoardOnScreen. It reads the current engine, so the world under test has to be the latest
        // one set up.
        var screen = Engine.Current.Screen;
        var r = ui.rectTransform.CanvasRect;
        var a = screen.CanvasToScreen(new Vector2(r.x, r.y));
        var b = screen.CanvasToScreen(new Vector2(r.xMax, r.yMax));
        return new UiRect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>How far a point lies outside a rectangle; 0 inside it.</summary>
    private static float DistanceToRect(Vector2 p, UiRect r)
    {
        // On each axis at most one of the two differences is positive, and 0 stands in when the
        // point lies within the span. A point 3 to the left and 4 above the corner is 5 away.
        var dx = Math.Max(Math.Max(r.x - p.X, p.X - r.xMax), 0f);
        var dy = Math.Max(Math.Max(r.y - p.Y, p.Y - r.yMax), 0f);
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    /// <summary>
    /// Shared edges and intrusions of up to half a unit count as clear, which absorbs rounding.
    /// With one rectangle ending at 100, another starting at 99.6 does not overlap it, but one
    /// starting at 99 does.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;

    /// <summary>
    /// The same half unit of slack works outwards here: a right edge at 1080.4 still counts as
    /// inside a window 1080 wide.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer)
        => inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;
}
