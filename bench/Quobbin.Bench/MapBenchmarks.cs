using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Templates;

namespace Quobbin.Bench;

/// <summary>The level map with its 300 buttons on the headless host: one frame while it scrolls, and the whole build of the scene.</summary>
[MemoryDiagnoser]
public class MapBenchmarks
{
    private MapBench bench = null!;

    [GlobalSetup]
    public void Setup() => bench = new MapBench();

    [Benchmark]
    public void ScrollingFrame() => bench.ScrollingFrame();

    [Benchmark]
    public void OpenMap() => bench.Reopen();
}

/// <summary>The map of a player on level 120 with a friend here and there; its frames scroll by the wheel.</summary>
public sealed class MapBench
{
    public const float FrameTime = 1f / 60f;

    private int frame;

    public MapBench()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.NEXT_LEVEL, 120);
        prefs.SetInt(PrefKeys.FEEDBACK, 1);
        for (var level = 1; level < 120; level++)
        {
            prefs.SetInt(PrefKeys.LevelStars(level), 1 + (level % 3));
        }

        prefs.SetString(PrefKeys.PROGRESS_FRIENDS, "a,10#b,40#c,118#d,119");
        var resources = new MemoryTextResources
        {
            ["game_configuration"] = File.ReadAllText(Path.Combine(LoadBenchmarks.FindResources(), "game_configuration.json")),
        };
        Engine = new Engine(new EngineOptions { Seed = 1, TextResources = resources, Preferences = prefs, Log = new RecordingLogSink() });
        GameApp.Install(Engine, new GameLaunch { Scene = SceneTemplates.LEVEL_SCENE });
        for (var i = 0; i < 120; i++)
        {
            Engine.Frame(FrameTime);
        }
    }

    public Engine Engine { get; }

    /// <summary>A frame with a wheel notch every half second, up and down in turn, and the avatar bobbing.</summary>
    public void ScrollingFrame()
    {
        frame++;
        if (frame % 30 == 0)
        {
            Engine.Input.Wheel = (frame / 30) % 2 == 0 ? 1f : -1f;
        }

        Engine.Frame(FrameTime);
    }

    public void Reopen()
    {
        Engine.LoadSceneNow(SceneTemplates.LEVEL_SCENE);
        Engine.Frame(FrameTime);
    }

    /// <summary>Prints the bytes and the time of the map's frames, and how long the map takes to open.</summary>
    public static void Report()
    {
        var bench = new MapBench();

        // Warm up first, so that the first wheel notch's one-time work is not counted as frame garbage.
        for (var i = 0; i < 240; i++)
        {
            bench.ScrollingFrame();
        }

        var worst = 0L;
        var total = 0L;
        const int sample = 60 * 20;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < sample; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            bench.ScrollingFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            worst = Math.Max(worst, bytes);
            total += bytes;
        }

        watch.Stop();
        Console.WriteLine($"map frames: {sample} scrolling frames in {watch.Elapsed.TotalMilliseconds:F1} ms ({watch.Elapsed.TotalMilliseconds * 1000 / sample:F1} us a frame), {total} bytes in all, worst frame {worst} bytes");
        watch.Restart();
        const int opens = 20;
        for (var i = 0; i < opens; i++)
        {
            bench.Reopen();
        }

        Console.WriteLine($"map opening: {watch.Elapsed.TotalMilliseconds / opens:F1} ms a build and first frame");
    }
}
