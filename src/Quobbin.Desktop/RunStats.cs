using Quobbin.Platform;

namespace Quobbin.Desktop;

/// <summary>
/// The frame counts of <c>--stats</c> for a measuring tool: written once a second of the wall clock
/// while the run goes on and once at its end, whole (by a rename) so that a reader never sees half
/// a file. A run without a window presents nothing, so its drawn counts stay 0.
/// </summary>
internal sealed class RunStats(string? path)
{
    private double nextWrite;

    public int PresentedFrames { get; set; }

    public int ChangedFrames { get; set; }

    /// <summary>Seconds from the process start to the first picture shown.</summary>
    public double FirstFrameSeconds { get; set; }

    /// <summary>Writes the file when a second of the wall clock (<paramref name="now"/>, seconds) has passed since the last write.</summary>
    public void WriteEachSecond(double now, Engine engine)
    {
        if (path is null || now < nextWrite)
        {
            return;
        }

        nextWrite = now + 1.0;
        Write(engine);
    }

    public void Write(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (path is null)
        {
            return;
        }

        var temp = path + ".tmp";
        var heap = GC.GetGCMemoryInfo();
        File.WriteAllText(temp, FormattableString.Invariant(
            $"{{\"presentedFrames\":{PresentedFrames},\"changedFrames\":{ChangedFrames},\"frames\":{engine.FrameCount},\"firstFrameSeconds\":{FirstFrameSeconds:F3},\"managedHeapBytes\":{heap.HeapSizeBytes},\"managedCommittedBytes\":{heap.TotalCommittedBytes},\"gcCount\":{GC.CollectionCount(0)}}}\n"));
        File.Move(temp, path, overwrite: true);
    }
}
