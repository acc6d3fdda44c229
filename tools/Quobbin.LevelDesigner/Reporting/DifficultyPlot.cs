/*
 * Turns level summaries into a fixed-size chart, with levels running left to right and win rate
 * running upwards. Write draws the image and saves it as a PNG, while Draw can be used alone for
 * the pixels. Everything is placed through two local mapping functions, X and Y, so data, grid and
 * axes stay aligned. Layers are painted back to front: paper, tier shading, grid, ticks, axes,
 * plan line, then dots and means per player model, and the titles and legend last. The plan and
 * shading come from DifficultyPlan and appear even for levels without results.
 */
using Quobbin.Game.Common;
using Quobbin.LevelDesigner.Design;
using Quobbin.LevelDesigner.Model;
using Quobbin.LevelDesigner.Simulation;
using Quobbin.Platform;

namespace Quobbin.LevelDesigner.Reporting;

/// <summary>
/// The difficulty curve as a PNG: the plan's target win rate as a line, each level's measured win
/// rate of each player model as a dot (blue for move limits, orange for time limits; the novice's
/// pale), a ten-level running mean of each model, and the planned rests shaded.
/// </summary>
internal static class DifficultyPlot
{
    /// <summary>
    /// Image size and margins in pixels; they leave a plot area of 1660 by 640, on which X and Y
    /// depend. The legend and title use fixed positions instead, so check those too when changing a
    /// size.
    /// </summary>
    private const int WIDTH = 1800;
    private const int HEIGHT = 820;
    private const int LEFT = 100;
    private const int RIGHT = 40;
    private const int TOP = 90;
    private const int BOTTOM = 90;

    private static readonly Color Paper = Color.FromHex(0xfff7ea);
    private static readonly Color Ink = Color.FromHex(0x3b2a66);
    private static readonly Color Grid = Color.FromHex(0xe6d6bd);
    /// <summary>
    /// The two shades carry a low alpha so that the paper still shows through the bands.
    /// </summary>
    private static readonly Color RestShade = Color.FromHex(0x3ccf4e, 0.12f);
    private static readonly Color TutorialShade = Color.FromHex(0xffc629, 0.18f);
    private static readonly Color Plan = Color.FromHex(0xa24cf0);
    private static readonly Color MovesDot = Color.FromHex(0x2f86f6, 0.85f);
    private static readonly Color TimeDot = Color.FromHex(0xff7d1a, 0.9f);
    private static readonly Color Mean = Color.FromHex(0x261d63);
    private static readonly Color NoviceMean = Color.FromHex(0xe0398a);

    public static void Write(IReadOnlyList<LevelSummary> levels, string path)
    {
        ArgumentNullException.ThrowIfNull(levels);
        PngWriter.Write(Draw(levels), path);
    }

    public static PixelImage Draw(IReadOnlyList<LevelSummary> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var image = new PixelImage(WIDTH, HEIGHT);
        Canvas.Rect(image, 0, 0, WIDTH, HEIGHT, Paper);
        var count = DifficultyPlan.LEVEL_COUNT;
        // Level 1 lands on the left axis at 100 and the last level at 1760. The float parameter
        // keeps the division from truncating.
        float X(float level) => LEFT + ((level - 1) / (count - 1) * (WIDTH - LEFT - RIGHT));
        // Image rows grow downwards, so the rate is subtracted: 0 gives 730, 0.5 gives 410 and 1
        // gives 90.
        float Y(double rate) => (float)(HEIGHT - BOTTOM - (rate * (HEIGHT - TOP - BOTTOM)));
        // Pixels between two neighbouring levels; the cast avoids integer division, which would
        // drop the fraction.
        var pitch = (WIDTH - LEFT - RIGHT) / (float)(count - 1);

        for (var n = 1; n <= count; n++)
        {
            var tier = DifficultyPlan.TierOf(n);
            if (tier is Tier.Rest or Tier.Tutorial)
            {
                // The band is centred on its level. Rounding the width up closes the gaps that
                // truncating the left edge could leave between neighbouring bands.
                Canvas.Rect(image, (int)(X(n) - (pitch / 2)), TOP, (int)MathF.Ceiling(pitch), HEIGHT - TOP - BOTTOM, tier == Tier.Rest ? RestShade : TutorialShade);
            }
        }

        for (var p = 0; p <= 100; p += 25)
        {
            Canvas.Rect(image, LEFT, (int)Y(p / 100.0), WIDTH - LEFT - RIGHT, 2, Grid);
            var label = p + "%";
            // Subtracting the measured width right-aligns the labels, each ending 16 pixels before
            // the axis.
            PixelFont.Draw(image, label, LEFT - 16 - PixelFont.Measure(label, 3), (int)Y(p / 100.0) - 10, 3, Ink);
        }

        foreach (var n in new[] { 1, 50, 100, 150, 200, 250, 300 })
        {
            Canvas.Rect(image, (int)X(n), HEIGHT - BOTTOM, 2, 10, Ink);
            var label = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            PixelFont.Draw(image, label, (int)X(n) - (PixelFont.Measure(label, 3) / 2), HEIGHT - BOTTOM + 18, 3, Ink);
        }

        Canvas.Rect(image, LEFT, HEIGHT - BOTTOM, WIDTH - LEFT - RIGHT, 3, Ink);
        Canvas.Rect(image, LEFT, TOP, 3, HEIGHT - TOP - BOTTOM, Ink);

        for (var n = 1; n < count; n++)
        {
            Canvas.Line(image, X(n), Y(DifficultyPlan.TargetWinRate(n)), X(n + 1), Y(DifficultyPlan.TargetWinRate(n + 1)), 3f, Plan);
        }

        // Each player model: a dot per level and its ten-level mean; the novice's paler, under the skilled player's.
        foreach (var player in new[] { Player.Novice, Player.Skilled })
        {
            // A model without summaries gives an empty list and so leaves no dots and no mean
            // line.
            var own = levels.Where(l => l.Player == player).ToList();
            var skilled = player == Player.Skilled;
            foreach (var l in own)
            {
                var dot = l.LimitType == LimitType.Time ? TimeDot : MovesDot;
                Canvas.Disc(image, X(l.Id), Y(l.WinRate), skilled ? 5f : 4f, skilled ? dot : dot with { a = 0.35f });
            }

            // Ids must be unique within one player model, since ToDictionary throws on a
            // duplicate.
            var byId = own.ToDictionary(l => l.Id);
            (float X, float Y)? previous = null;
            for (var n = 1; n <= count; n++)
            {
                // The window covers levels n - 4 to n + 5 and averages just those with results. At
                // n = 1 it spans -3 to 6, so at most levels 1 to 6 count.
                var window = Enumerable.Range(n - 4, 10).Where(byId.ContainsKey).Select(i => byId[i].WinRate).ToList();
                if (window.Count == 0)
                {
                    // An empty window breaks the line, so a stretch without results is not bridged
                    // by a straight stroke.
                    previous = null;
                    continue;
                }

                var point = (X(n), Y(window.Average()));
                if (previous is { } p)
                {
                    Canvas.Line(image, p.X, p.Y, point.Item1, point.Item2, 4f, skilled ? Mean : NoviceMean);
                }

                previous = point;
            }
        }

        PixelFont.Draw(image, "WIN RATE BY LEVEL", LEFT, 24, 5, Ink);
        Legend(image, 700, 22, Plan, "PLAN");
        Legend(image, 860, 22, MovesDot, "MOVES LEVEL");
        Legend(image, 1100, 22, TimeDot, "TIME LEVEL");
        Legend(image, 1320, 22, Mean, "SKILLED MEAN");
        Legend(image, 1320, 56, NoviceMean, "NOVICE MEAN");
        Legend(image, 700, 56, RestShade with { a = 0.5f }, "REST");
        Legend(image, 860, 56, TutorialShade with { a = 0.6f }, "TUTORIAL");
        PixelFont.Draw(image, "BRIGHT DOTS: SKILLED, PALE DOTS: NOVICE", LEFT, 66, 2, Ink);
        PixelFont.Draw(image, "LEVEL", (WIDTH / 2) - 40, HEIGHT - 40, 3, Ink);
        return image;
    }

    private static void Legend(PixelImage image, int x, int y, Color colour, string label)
    {
        Canvas.Rect(image, x, y + 4, 22, 14, colour with { a = 1f });
        PixelFont.Draw(image, label, x + 32, y + 1, 3, Ink);
    }
}
