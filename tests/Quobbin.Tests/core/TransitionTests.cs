/*
 * Steps scene transitions at 0.1 s a frame and reads the overlay's alpha and the frame of each
 * load. World registers two scenes, loads the first and clears the record, so only the
 * transition's own load is counted.
 */
using Quobbin.Core;
using Quobbin.Platform;
using Quobbin.Platform.Hosting;
using Xunit;

namespace Quobbin.Tests.Core;

public class TransitionTests
{
    private static (HeadlessHost Host, List<(int Frame, string Scene)> Loads) World()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var loads = new List<(int, string)>();
        host.Engine.RegisterScene("From", () => new GameObject("from"));
        host.Engine.RegisterScene("To", () => new GameObject("to"));
        host.Engine.SceneLoaded += s => loads.Add((host.Engine.FrameCount, s));
        host.Engine.LoadSceneNow("From");
        loads.Clear();
        return (host, loads);
    }

    private static float OverlayAlpha(GameObject canvas) => canvas.transform.GetChild(0).gameObject.GetComponent<Image>()!.color.a;

    [Fact]
    public void A_one_second_transition_reaches_the_colour_at_half_time_loads_and_clears()
    {
        var (host, loads) = World();
        new GameObject("button").AddComponent<SceneTransition>().scene = "To";
        host.Step();
        GameObject.Find("button")!.GetComponent<SceneTransition>()!.PerformTransition();
        // Kept in a local because the overlay outlives the scene load and is checked until it is
        // destroyed.
        var canvas = Transition.canvasObject!;

        var alphas = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            alphas.Add(OverlayAlpha(canvas));
        }

        // The first step of the fade runs as the transition starts; the load comes one frame after full colour.
        Assert.Equal([0.4f, 0.6f, 0.8f, 1f, 1f, 0.8f], alphas.Select(a => MathF.Round(a, 3)));
        // One step ran before the transition, so the loop covers frames 2 to 7: full colour in
        // frames 5 and 6, then the load in frame 7, where the alpha is already back to 0.8.
        Assert.Equal([(7, "To")], loads);
        Assert.Null(GameObject.Find("from"));

        host.Step(5);
        Assert.Equal(0f, OverlayAlpha(canvas), 3);
        Assert.False(canvas.IsDestroyed);
        host.Step();
        Assert.True(canvas.IsDestroyed);
    }

    [Fact]
    public void A_transition_of_no_length_shows_the_colour_for_one_frame_and_clears_at_once()
    {
        var (host, loads) = World();
        Transition.LoadLevel("To", 0f, Color.white);
        var canvas = Transition.canvasObject!;
        // With no length the colour is full within the call itself, before any frame.
        Assert.Equal(1f, OverlayAlpha(canvas));
        host.Step();
        Assert.Equal([(1, "To")], loads);
        Assert.Equal(0f, OverlayAlpha(canvas));
        host.Step();
        Assert.True(canvas.IsDestroyed);
    }
}
