/*
 * Checks that presses and releases queued between frames reach the game even when both happen
 * before the next frame. The first tests go through a whole world: they queue clicks or key
 * strokes on the host, step it, and look at the board, the move limit, the popups or a stored
 * setting. The last one drives InputEdgeQueue and InputState directly, where each frame is a
 * DeliverTo, a look at the state and an EndFrame, in that order.
 */
using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Templates;
using Quobbin.Tests.Game.Scenes;
using Xunit;

namespace Quobbin.Tests.Platform;

public class InputEdgeTests
{
    // (0,0)-(1,0) a red pair, (2,0)-(3,0) a blue pair; the rest lone blocks.
    private static readonly string[] TwoPairs = ["1 1 2 2", "3 2 3 1", "2 3 1 3"];

    /// <summary>
    /// Goes from cell to tile index to world position to screen point, so a click lands on the cell
    /// wherever the camera puts it. The main camera must exist, so call this after the scene is
    /// playing.
    /// </summary>
    private static Vector2 ScreenOf(GameScene scene, int x, int y)
    {
        var s = Camera.main!.WorldToScreenPoint(new Vector3(scene.tilePositions[scene.ToIndex(x, y)], 0f));
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void A_press_released_before_the_next_frame_still_taps_the_board()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, TwoPairs, limit: 10));
        var scene = world.Play(1);

        world.Host.QueueClick(ScreenOf(scene, 0, 0));
        world.Host.Step();

        // The tap at (0,0) clears the red pair, leaves the blue one, and costs one move of the 10.
        Assert.StartsWith("_ _ 2 2|", Board.Codes(scene), StringComparison.Ordinal);
        Assert.Equal(9, scene.currentLimit);
        Assert.False(world.Host.Engine.Input.PointerHeld);
    }

    [Fact]
    public void Two_clicks_between_two_frames_are_two_taps_on_consecutive_frames()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, TwoPairs, limit: 10));
        var scene = world.Play(1);

        world.Host.QueueClick(ScreenOf(scene, 0, 0));
        world.Host.QueueClick(ScreenOf(scene, 3, 0));
        world.Host.Step();
        Assert.Equal(9, scene.currentLimit);
        // The two edges left are the down and up of the second click, which wait for the next
        // frame.
        Assert.Equal(2, world.Host.Engine.InputEdges.Count);

        world.Host.Step();
        Assert.Equal(8, scene.currentLimit);
        Assert.Equal(0, world.Host.Engine.InputEdges.Count);
    }

    [Fact]
    public void A_key_pressed_and_released_before_the_next_frame_is_the_back_key()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, TwoPairs, limit: 10));
        var scene = world.Play(1);

        world.Host.QueueKeyStroke(KeyCode.Escape);
        world.Host.Step(3);

        Assert.Contains(scene.currentPopups, p => p.GetComponent<Popup>()?.popupPath == GameScene.EXIT_GAME_POPUP);
        Assert.False(world.Host.Engine.Input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void A_quick_click_on_a_button_presses_it()
    {
        using var world = new SceneWorld();
        world.World.Store.SetLong(PrefKeys.LAST_PLAYED, new DateTime(2026, 12, 23, 0, 0, 0, DateTimeKind.Local).Ticks);
        world.Start(SceneTemplates.HOME_SCENE);
        var before = world.World.Store.GetInt(PrefKeys.SOUND_ENABLED);

        // The button's centre is in canvas coordinates, while clicks are queued in screen
        // coordinates, hence the conversion.
        var button = world.Home.soundButton!.gameObject.rectTransform.CanvasRect.center;
        world.Host.QueueClick(world.Host.Engine.Screen.CanvasToScreen(button));
        world.Host.Advance(0.3f);

        // The setting is 0 or 1, so 1 - before is the other value, whichever one the store began
        // with.
        Assert.Equal(1 - before, world.World.Store.GetInt(PrefKeys.SOUND_ENABLED));
    }

    /// <summary>Edges queued before one frame, as "d"own/"u"p of the pointer and "K"/"k" for a key; then what each frame shows.</summary>
    [Theory]
    [InlineData("d u", "pressed released")]
    [InlineData("d u d u", "pressed released|pressed released")]
    [InlineData("u d", "released|pressed held")]
    [InlineData("d", "pressed held|held")]
    [InlineData("K k K k", "key|key")]
    [InlineData("d K k u", "pressed released key")]
    public void Each_frame_takes_the_edges_it_can_show_and_keeps_the_rest_in_order(string edges, string frames)
    {
        var queue = new InputEdgeQueue();
        var input = new InputState();
        foreach (var e in edges.Split(' '))
        {
            queue.Enqueue(e switch
            {
                "d" => InputEdge.PointerDown(Vector2.One),
                "u" => InputEdge.PointerUp(Vector2.One),
                "K" => InputEdge.KeyDown(KeyCode.Enter),
                _ => InputEdge.KeyUp(KeyCode.Enter),
            });
        }

        // A release needs a pointer that is already down. EndFrame then clears the press edge and
        // leaves the pointer held, so "u d" shows "released" first and "pressed held" one frame
        // later.
        if (edges.StartsWith('u'))
        {
            input.PressPointer(Vector2.One);
            input.EndFrame();
        }

        var seen = new List<string>();
        // The expected text sets the number of frames. With "d u d u" the first delivery takes one
        // down and one up, and the second down waits, as one frame can show a single press.
        foreach (var _ in frames.Split('|'))
        {
            queue.DeliverTo(input);
            var words = new List<string>();
            if (input.PointerPressed)
            {
                words.Add("pressed");
            }

            if (input.PointerReleased)
            {
                words.Add("released");
            }

            if (input.PointerHeld)
            {
                words.Add("held");
            }

            if (input.GetKeyDown(KeyCode.Enter))
            {
                words.Add("key");
            }

            seen.Add(string.Join(" ", words));
            input.EndFrame();
        }

        Assert.Equal(frames, string.Join("|", seen));
        // Nothing may be left behind once the expected frames have run.
        Assert.Equal(0, queue.Count);
    }
}
