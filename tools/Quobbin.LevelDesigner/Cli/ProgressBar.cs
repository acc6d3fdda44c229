/*
 * Draws progress over its own previous line by returning the cursor to the start. Report decides
 * whether to draw and remembers when it last did, while Line builds the text from its arguments
 * alone.
 */
using System.Diagnostics;

namespace Quobbin.LevelDesigner.Cli;

/// <summary>A one-line progress bar on the terminal's error stream, redrawn at most ten times a second.</summary>
internal sealed class ProgressBar
{
    private const int WIDTH = 40;
    private readonly TextWriter output;
    private readonly long total;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    /// <summary>
    /// Far enough back that the first report is drawn at once.
    /// </summary>
    private long lastDraw = -1000;

    public ProgressBar(long total, TextWriter output)
    {
        this.total = Math.Max(1, total);
        this.output = output;
    }

    public void Report(long done, string label)
    {
        var now = clock.ElapsedMilliseconds;
        // The report that reaches the total skips the time limit, so the bar ends at 100%.
        if (done < total && now - lastDraw < 100)
        {
            return;
        }

        lastDraw = now;
        output.Write("\r" + Line(done, total, clock.Elapsed, label));
        if (done >= total)
        {
            output.WriteLine();
        }
    }

    /// <summary>The bar's text: "[#####.....]  50% 500/1000 runs  12 s, about 12 s left  label".</summary>
    public static string Line(long done, long total, TimeSpan elapsed, string label)
    {
        var fraction = Math.Clamp(done / (double)Math.Max(1, total), 0, 1);
        var filled = (int)Math.Round(fraction * WIDTH);
        // Assumes a steady pace: a quarter done in 10 s gives 10 * 0.75 / 0.25 = 30 s left.
        var left = fraction > 0 ? elapsed.TotalSeconds * (1 - fraction) / fraction : 0;
        // The trailing spaces cover remains of a slightly longer previous line.
        return $"[{new string('#', filled)}{new string('.', WIDTH - filled)}] {fraction * 100,3:F0}% {done}/{total} runs  {elapsed.TotalSeconds:F0} s, about {left:F0} s left  {label}   ";
    }
}
