using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quobbin.Desktop;

/// <summary>
/// Where the time before the first picture goes: each stage of the start is marked as it ends,
/// counted from the start of the process, and told in one line with --verbose.
/// </summary>
internal static class StartupTimeline
{
    private const int MaxStages = 8;
    private static readonly string[] Names = new string[MaxStages];
    // Process-wide: the stages of this process's one start, stamped from wherever they end.
    private static readonly double[] EndedAt = new double[MaxStages];
    private static int count;

    // Read once: asking the system for the process costs a file read and an allocation.
    private static readonly Lazy<DateTime> ProcessStarted = new(() => Process.GetCurrentProcess().StartTime);

    /// <summary>Notes that the stage <paramref name="name"/> has just ended.</summary>
    public static void Mark(string name)
    {
        if (count < MaxStages)
        {
            Names[count] = name;
            EndedAt[count] = SinceProcessStart();
            count++;
        }
    }

    /// <summary>Seconds since the process started.</summary>
    public static double SinceProcessStart() => (DateTime.Now - ProcessStarted.Value).TotalSeconds;

    /// <summary>"start-up: runtime 45 ms, window and game 230 ms, ... (first picture 480 ms after the process started)".</summary>
    public static string Summary()
    {
        var line = new StringBuilder("start-up:");
        var previous = 0.0;
        for (var i = 0; i < count; i++)
        {
            line.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? " " : ", ")}{Names[i]} {(EndedAt[i] - previous) * 1000:F0} ms");
            previous = EndedAt[i];
        }

        line.Append(CultureInfo.InvariantCulture, $" (first picture {previous * 1000:F0} ms after the process started)");
        return line.ToString();
    }
}
