using System.Diagnostics;
using Quobbin.Core;

namespace Quobbin.Bench;

/// <summary>
/// Measures what a benchmark run averages away: the bytes allocated by each frame of a settled
/// board, the growth of every pool move by move, and the moves a second of the whole loop.
/// </summary>
internal static class FrameTool
{
    public static void Run(int moves)
    {
        var bench = new BoardBench(seed: 5);
        var pools = new List<ObjectPool>();
        bench.Scene.gamePools!.GetAllPools(pools);
        if (bench.Scene.scoreTextPool is { } texts)
        {
            pools.Add(texts);
        }

        int Created() => pools.Sum(p => p.createdCount);
        var sizes = new List<int> { Created() };
        var early = new Dictionary<ObjectPool, int>();
        var watch = Stopwatch.StartNew();
        var frames = 0;
        for (var i = 0; i < moves; i++)
        {
            frames += bench.PlayOneMove();
            sizes.Add(Created());
            if (i == 9)
            {
                pools.ForEach(p => early[p] = p.createdCount);
            }
        }

        watch.Stop();
        var lastGrowth = sizes.FindLastIndex(s => s != sizes[^1]) + 1;
        Console.WriteLine($"moves: {moves} in {watch.Elapsed.TotalSeconds:F2} s wall clock = {moves / watch.Elapsed.TotalSeconds:F0} moves/s ({frames} frames, {frames / (double)moves:F1} frames a move)");
        Console.WriteLine($"routines running: {bench.Engine.Routines.Count}, tweens: {bench.Engine.Tweens.Count}");
        Console.WriteLine($"pool copies: {sizes[0]} at start, {sizes[^1]} after {moves} moves; last growth after move {lastGrowth}");
        foreach (var p in pools.Where(p => early.TryGetValue(p, out var n) && n != p.createdCount))
        {
            Console.WriteLine($"  grew after move 10: {p.name} {early[p]} -> {p.createdCount}");
        }

        // Let the board settle, then count the bytes of single frames, hint and idle checks included,
        // in the portrait window and again after it turned landscape.
        SettledFrames(bench, "portrait");
        bench.Engine.Screen.Resize(1280, 720);
        SettledFrames(bench, "landscape 1280x720");
        MeasureEffects(bench);
    }

    private static void SettledFrames(BoardBench bench, string shape)
    {
        for (var i = 0; i < 120; i++)
        {
            bench.Engine.Frame(BoardBench.FrameTime);
        }

        var worst = 0L;
        var total = 0L;
        const int sample = 60 * 20;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < sample; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            bench.Engine.Frame(BoardBench.FrameTime);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            worst = Math.Max(worst, bytes);
            total += bytes;
        }

        watch.Stop();
        Console.WriteLine($"settled frames, {shape}: {sample} frames (20 s of game time), {total} bytes in all, worst frame {worst} bytes, {watch.Elapsed.TotalMilliseconds * 1000 / sample:F1} us a frame");
    }

    /// <summary>Bytes of the frames while the board's effects fly (started outside the measured frames), and with the hover lit.</summary>
    private static void MeasureEffects(BoardBench bench)
    {
        var scene = bench.Scene;
        var effects = scene.effects!;
        var cell = scene.CellSize;
        var pieces = scene.tileEntities.Where(t => t is not null).Select(t => t!).ToList();
        var worst = 0L;
        var total = 0L;
        var frames = 0;
        for (var round = 0; round < 20; round++)
        {
            var at = scene.tilePositions[round % scene.tilePositions.Count];
            effects.Beam(at, vertical: round % 2 == 0, cell * scene.level.width, cell);
            effects.Shockwave(at, 2f, cell);
            effects.Rays(at, pieces, pieces[0], cell);
            effects.Pop(pieces[round % pieces.Count]);
            effects.Burst(at, cell * 4f);
            for (var i = 0; i < 30; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                bench.Engine.Frame(BoardBench.FrameTime);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                worst = Math.Max(worst, bytes);
                total += bytes;
                frames++;
            }
        }

        Console.WriteLine($"frames with effects in flight: {frames} frames, {total} bytes in all, worst frame {worst} bytes");

        // The pointer over a group: the hover lights and the booster preview every frame.
        var screen = Quobbin.Platform.Camera.main!.WorldToScreenPoint(new System.Numerics.Vector3(scene.tilePositions[0], 0f));
        bench.Engine.Input.MovePointer(new System.Numerics.Vector2(screen.X, screen.Y));
        for (var i = 0; i < 10; i++)
        {
            bench.Engine.Frame(BoardBench.FrameTime);
        }

        total = 0L;
        for (var i = 0; i < 600; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            bench.Engine.Frame(BoardBench.FrameTime);
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Console.WriteLine($"hovered frames: 600 frames, {total} bytes in all");
    }
}
