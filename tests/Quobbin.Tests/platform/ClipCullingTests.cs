/*
 * Pins down two rules of ClipCulling: which rectangles count as overlapping, and that the pointer
 * skips the children of a culled node when it is outside the node's own rectangle.
 */
using System.Numerics;
using Quobbin.Platform;
using Quobbin.Platform.Hosting;
using Quobbin.Platform.UI;
using Xunit;

namespace Quobbin.Tests.Platform;

public class ClipCullingTests
{
    /// <summary>
    /// Touching edges do not count: a rectangle starting at x = 10 or ending at y = 0 shares no
    /// area with the 0 to 10 square, while one at 9, 9 shares a single unit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 10f, true)]
    [InlineData(9f, 9f, 10f, 10f, true)]
    [InlineData(10f, 0f, 10f, 10f, false)]
    [InlineData(0f, -10f, 10f, 10f, false)]
    [InlineData(-5f, -5f, 30f, 30f, true)]
    public void Rectangles_overlap_only_when_they_share_area(float x, float y, float w, float h, bool overlap)
        => Assert.Equal(overlap, ClipCulling.Overlaps(new UiRect(0f, 0f, 10f, 10f), new UiRect(x, y, w, h)));

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_pointer_does_not_look_inside_a_culled_node_away_from_its_rectangle(bool culled, bool clicked)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var canvas = Canvas.Create("Canvas");
        var node = new GameObject("Node", canvas.transform, ui: true);
        node.rectTransform.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 200f), Vector2.Zero);
        if (culled)
        {
            node.AddComponent<ClipCulling>();
        }

        // A child drawn outside its node: the culled node promises there is none, so it is not found.
        var child = new GameObject("Child", node.transform, ui: true);
        child.rectTransform.Place(Vector2.Zero, new Vector2(400f, 0f), new Vector2(100f, 100f), Vector2.Zero);
        child.AddComponent<Image>();
        var presses = 0;
        child.AddComponent<Button>().onClick.Add(() => presses++);
        host.Step();

        // The node covers 100 to 300 on both axes. Its child sits 400 further right, at 500 to 600
        // by 100 to 200, so this tap hits the child's centre but misses the node.
        host.TapCanvas(new Vector2(550f, 150f));

        Assert.Equal(clicked ? 1 : 0, presses);
    }
}
