using System.Diagnostics;
using Quobbin.Instruments;
using Quobbin.Platform;

namespace Quobbin.Desktop;

/// <summary>
/// The window's frame loop without the window: the instruments, the frame's logic and the end of
/// the frame, nothing drawn. With a fixed step it runs as fast as it can; otherwise at the game's
/// frame rate on the wall clock.
/// </summary>
internal static class HeadlessLoop
{
    public static void Run(Engine engine, IFrameTimer timer, IReadOnlyList<IInputDriver> drivers, double? quitAfter)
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

            idled = 0;
            if (!timer.Fixed)
            {
                var frame = 1.0 / (engine.TargetFrameRate > 0 ? engine.TargetFrameRate : 60);
                var left = frameStart + frame - watch.Elapsed.TotalSeconds;
                if (left > 0)
                {
                    engine.WaitForPostedWork(TimeSpan.FromSeconds(left));
                    idled = watch.Elapsed.TotalSeconds - frameStart;
                }
            }
        }
    }
}
