using System.Diagnostics;
using Quobbin.Instruments;
using Quobbin.Platform;

namespace Quobbin.Desktop;

/// <summary>
/// The window's frame loop without the window: the instruments, the frame's logic and the end of
/// the frame, nothing drawn. With a fixed step it runs as fast as it can, or, paced, no faster
/// than a window's paced run; otherwise at the game's frame rate on the wall clock. The stats file
/// is kept as a window keeps it.
/// </summary>
internal static class HeadlessLoop
{
    public static void Run(Engine engine, IFrameTimer timer, IReadOnlyList<IInputDriver> drivers, double? quitAfter, bool paced, RunStats stats)
    {
        var watch = Stopwatch.StartNew();
        var idled = 0.0;
        while (true)
        {
            var frameStart = watch.Elapsed.TotalSeconds;
            var dt = timer.NextDelta(idled);
            for (var i = 0; i < drivers.Count; i++)
            {
                drivers[i].Apply(engine);
            }

            engine.BeginFrame(dt);
            engine.Update();
            engine.Audio.Update();
            var last = engine.QuitRequested || (quitAfter is { } end && engine.GameTime >= end);

            // Nobody sees the frame, but a screenshot asked for by the game is still answered (with nothing).
            engine.ScreenshotRequests.Clear();
            engine.EndFrame();
            if (last || engine.QuitRequested)
            {
                return;
            }

            stats.WriteEachSecond(frameStart, engine);
            idled = 0;
            if (!timer.Fixed || paced)
            {
                var frame = timer.Fixed ? FixedStepFrameTimer.PacedInterval : 1.0 / (engine.TargetFrameRate > 0 ? engine.TargetFrameRate : 60);
                WaitUntil(frameStart + frame, watch, engine);
                idled = watch.Elapsed.TotalSeconds - frameStart;
            }
        }
    }

    /// <summary>Sleeps until <paramref name="until"/> on <paramref name="watch"/>; posted work (an answer of the network) ends the wait early, as input and answers do in a window.</summary>
    private static void WaitUntil(double until, Stopwatch watch, Engine engine)
    {
        var left = until - watch.Elapsed.TotalSeconds;
        if (left > 0)
        {
            engine.WaitForPostedWork(TimeSpan.FromSeconds(left));
        }
    }
}
