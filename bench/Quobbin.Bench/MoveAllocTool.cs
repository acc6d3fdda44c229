/*
 * Plays moves with the bot on the headless board and reports where their bytes and time go, and
 * separately counts what the engine updates each frame. After a warm-up, one pass measures each
 * move exactly and groups the moves by the game events raised in them. An environment variable may
 * then pick a different run; otherwise a longer pass samples allocations through an event listener
 * and matches them to moves by time stamp. The event handlers and both passes share one set of
 * bits, which must be cleared after each move.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace Quobbin.Bench;

/// <summary>
/// Where a whole move's bytes and time go: the bytes of each move, and the types the runtime's
/// allocation sampling names while moves are played (one sample about every 100 KB).
/// </summary>
internal static class MoveAllocTool
{
    /// <summary>
    /// Needs moves of at least 1, since the mean and the percentile look-ups fail on an empty
    /// array.
    /// </summary>
    public static void Run(int moves)
    {
        var bench = new BoardBench(seed: 3);
        // Played before the handlers are attached, so no bits are set yet when measuring starts.
        for (var i = 0; i < 600; i++)
        {
            bench.PlayOneMove();
        }

        // What happened in the moves that allocate more than most, by kind of event.
        // The handlers only set bits, so that they add nothing to the bytes measured.
        var happened = 0;
        var events = Quobbin.GameApp.Of(bench.Engine).Events;
        // Boosters take the bit of their enum value and the other events bits 8 to 10, so a
        // booster value of 8 or more would be mistaken for another event.
        events.BoosterFired += (type, _) => happened |= 1 << (int)type;
        events.BoardRegenerated += _ => happened |= 1 << 8;
        events.CollectableCollected += (_, _) => happened |= 1 << 9;
        events.PopupOpened += _ => happened |= 1 << 10;
        // Turns the bits into a key for grouping: 1536 is 512 + 1024, bits 9 and 10, and gives
        // "collectable, popup".
        string Describe(int bits)
        {
            var kinds = new List<string>();
            foreach (var type in Enum.GetValues<Quobbin.Game.Common.BoosterType>())
            {
                if ((bits & (1 << (int)type)) != 0)
                {
                    kinds.Add("booster " + type);
                }
            }

            if ((bits & (1 << 8)) != 0)
            {
                kinds.Add("regenerated");
            }

            if ((bits & (1 << 9)) != 0)
            {
                kinds.Add("collectable");
            }

            if ((bits & (1 << 10)) != 0)
            {
                kinds.Add("popup");
            }

            return kinds.Count == 0 ? "(nothing)" : string.Join(", ", kinds);
        }

        var heavy = new Dictionary<string, (int Moves, long Bytes)>();
        var light = new Dictionary<string, int>();
        var perMove = new long[moves];
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < moves; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // This returns once the tap count has risen, so an iteration covers the frames after
            // the previous tap up to and including the frame of the next one.
            bench.PlayOneMove();
            perMove[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            // Built after the byte count is read, so the strings and list made here are not
            // charged to the move.
            var key = Describe(happened);
            // A move of exactly 300 bytes still counts as light.
            if (perMove[i] > 300)
            {
                var (count, bytes) = heavy.GetValueOrDefault(key);
                heavy[key] = (count + 1, bytes + perMove[i]);
            }
            else
            {
                light[key] = light.GetValueOrDefault(key) + 1;
            }

            happened = 0;
        }

        foreach (var (key, (count, bytes)) in heavy.OrderByDescending(h => h.Value.Bytes))
        {
            Console.WriteLine($"heavier moves: {count,5} x {key}: {bytes / count} bytes each ({light.GetValueOrDefault(key)} such moves were light)");
        }

        watch.Stop();
        // Sorting lets the percentiles be read by index: with 2000 moves the median is at 1000,
        // 90% at 1800 and 99% at 1980.
        Array.Sort(perMove);
        Console.WriteLine($"moves: {moves}, {watch.Elapsed.TotalMilliseconds * 1000 / moves:F1} us a move, bytes a move: mean {perMove.Average():F0}, median {perMove[moves / 2]}, 90% {perMove[moves * 9 / 10]}, 99% {perMove[moves * 99 / 100]}, min {perMove[0]}, max {perMove[^1]}");

        // The three variables are tested in this order and the first one set to exactly 1 wins,
        // ending the run before any sampling.
        if (Environment.GetEnvironmentVariable("QUOBBIN_FRAME_PROFILE") is "1")
        {
            FrameProfile(bench, moves);
            return;
        }

        if (Environment.GetEnvironmentVariable("QUOBBIN_SETTLED_ONLY") is "1")
        {
            var settled = Stopwatch.StartNew();
            for (var i = 0; i < moves * 200; i++)
            {
                // Calls the engine without the bot, so no new taps are made.
                bench.Engine.Frame(BoardBench.FrameTime);
            }

            Console.WriteLine($"settled frames: {settled.Elapsed.TotalMilliseconds * 1000 / (moves * 200):F2} us a frame");
            return;
        }

        if (Environment.GetEnvironmentVariable("QUOBBIN_MOVES_ONLY") is "1")
        {
            for (var i = 0; i < moves * 20; i++)
            {
                bench.PlayOneMove();
            }

            return;
        }

        // The sampled allocations, each put down to the kind of move it fell in by its time stamp.
        var runs = moves * 20;
        var starts = new long[runs];
        var ends = new long[runs];
        var kinds = new int[runs];
        using var listener = new AllocationListener();
        for (var i = 0; i < runs; i++)
        {
            starts[i] = DateTime.UtcNow.Ticks;
            bench.PlayOneMove();
            ends[i] = DateTime.UtcNow.Ticks;
            // Only the raw bits are kept here; describing them inside the loop would allocate and
            // add samples of its own.
            kinds[i] = happened;
            happened = 0;
        }

        // Stopped ahead of the using, because the loops below read the collections without the
        // lock and an addition during a foreach would throw.
        listener.Dispose();
        var byKind = new Dictionary<string, Dictionary<string, long>>();
        foreach (var (at, type, amount) in listener.Samples)
        {
            var i = Array.BinarySearch(starts, at);
            // On a miss, ~i is the first later start, so ~i - 1 is the last move begun before the
            // sample. With starts 100, 200, 300 and a sample at 250 that is move 1; a sample
            // before every start gives -1.
            i = i >= 0 ? i : ~i - 1;
            var kind = i >= 0 && at <= ends[i] ? Describe(kinds[i]) : "(between moves)";
            var types = byKind.TryGetValue(kind, out var t) ? t : byKind[kind] = new Dictionary<string, long>();
            types[type] = types.GetValueOrDefault(type) + amount;
        }

        foreach (var (kind, types) in byKind.OrderByDescending(k => k.Value.Values.Sum()))
        {
            Console.WriteLine($"{kind}: " + string.Join(", ", types.OrderByDescending(t => t.Value).Take(8).Select(t => $"{t.Key} {t.Value / 1024} KB")));
        }

        foreach (var (type, bytes) in listener.Types.OrderByDescending(t => t.Value).Take(40))
        {
            Console.WriteLine($"{bytes,12} {type}");
        }
    }

    /// <summary>The mean time of each frame of a move, counted from the frame after the tap.</summary>
    private static void FrameProfile(BoardBench bench, int moves)
    {
        // Frames past the 80th of a move are played but not recorded.
        var sums = new double[80];
        var counts = new int[80];
        // Timer ticks in a microsecond: a frequency of 10,000,000 gives 10.
        var tick = Stopwatch.Frequency / 1e6;
        for (var m = 0; m < moves; m++)
        {
            var frames = 0;
            var taps = bench.Taps;
            while (bench.Taps == taps)
            {
                var start = Stopwatch.GetTimestamp();
                bench.StepOnce();
                var us = (Stopwatch.GetTimestamp() - start) / tick;
                if (frames < sums.Length)
                {
                    sums[frames] += us;
                    counts[frames]++;
                }

                frames++;
            }
        }

        // Every move fills its frames from 0 without gaps, so the first empty slot ends the table.
        // Later rows average only the moves that lasted that long.
        for (var i = 0; i < sums.Length && counts[i] > 0; i++)
        {
            Console.WriteLine($"frame {i,3}: {sums[i] / counts[i],8:F2} us ({counts[i]} moves)");
        }
    }

    private sealed class AllocationListener : EventListener
    {
        private bool ready;

        public AllocationListener()
        {
            // The base constructor can report existing sources before this body runs, when ready
            // is still false, so they are offered again here.
            ready = true;
            foreach (var source in EventSource.GetSources())
            {
                OnEventSourceCreated(source);
            }
        }

        public Dictionary<string, long> Types { get; } = new();

        public List<(long At, string Type, long Amount)> Samples { get; } = new();

        protected override void OnEventSourceCreated(EventSource eventSource)
        {
            if (ready && eventSource.Name == "Microsoft-Windows-DotNETRuntime")
            {
                // Allocation ticks are verbose events; a lower level would leave the samples
                // empty.
                EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs eventData)
        {
            // Matching the prefix accepts names with a version suffix.
            if (eventData.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.Payload is null)
            {
                return;
            }

            // Fields are found by name; a missing type becomes "?" and a missing amount counts as
            // 100,000 bytes.
            var index = eventData.PayloadNames!.IndexOf("TypeName");
            var amountIndex = eventData.PayloadNames.IndexOf("AllocationAmount64");
            var type = index >= 0 ? eventData.Payload[index]?.ToString() ?? "?" : "?";
            var amount = amountIndex >= 0 ? Convert.ToInt64(eventData.Payload[amountIndex]) : 100_000;
            // Events can arrive on another thread than the one playing, so both collections change
            // under one lock.
            lock (Types)
            {
                Types[type] = Types.GetValueOrDefault(type) + amount;
                // In UTC ticks, to compare with the starts and ends of the moves.
                Samples.Add((eventData.TimeStamp.ToUniversalTime().Ticks, type, amount));
            }
        }
    }
}

/// <summary>The behaviours updated each frame on a board between moves, by type, and the routines and tweens running.</summary>
internal static class UpdateListDump
{
    public static void Run()
    {
        var bench = new BoardBench(seed: 3);
        for (var i = 0; i < 30; i++)
        {
            bench.PlayOneMove();
        }

        var engine = bench.Engine;
        foreach (var field in new[] { "updateList", "lateUpdateList" })
        {
            // The private lists are found by field name, so renaming them in the engine makes this
            // throw at run time, not fail to compile.
            var list = (System.Collections.IList)typeof(Quobbin.Platform.Engine).GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(engine)!;
            Console.WriteLine($"{field}: {list.Count}");
            foreach (var g in list.Cast<object>().GroupBy(o => o.GetType().Name).OrderByDescending(g => g.Count()))
            {
                Console.WriteLine($"  {g.Count(),5} {g.Key}");
            }
        }

        Console.WriteLine($"routines {engine.Routines.Count} tweens {engine.Tweens.Count}");
    }
}
