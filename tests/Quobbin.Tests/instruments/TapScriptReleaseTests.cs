/*
 * Plays a parsed tap script against a headless host and checks that its press and release reach a
 * centred button as one click, even though each frame first drags the pointer elsewhere.
 */
using System.Numerics;
using Quobbin.Instruments;
using Quobbin.Platform;
using Quobbin.Platform.Hosting;
using Quobbin.Platform.UI;
using Xunit;

namespace Quobbin.Tests.Instruments;

public class TapScriptReleaseTests
{
    [Fact]
    public void A_scripted_point_clicks_a_button_even_when_the_host_moved_the_pointer_before_the_release()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var canvas = Canvas.Create("Canvas");
        var button = new GameObject("Button", canvas.transform, ui: true);
        button.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        button.AddComponent<Image>();
        var clicks = 0;
        button.AddComponent<Button>().onClick.Add(() => clicks++);
        var script = TapScript.Parse("3 point 540 960", "taps.txt");

        for (var i = 0; i < 6; i++)
        {
            // As a window host does each frame: the pointer follows the real mouse, far from the button.
            host.Engine.Input.MovePointer(Vector2.Zero);
            // Applied after MovePointer and before Step, so the script has the last word on the
            // pointer position that the frame then processes.
            script.Apply(host.Engine);
            host.Step();
        }

        Assert.Equal(1, clicks);
    }
}
