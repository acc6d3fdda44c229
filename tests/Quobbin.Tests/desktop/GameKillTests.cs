using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Xunit;

namespace Quobbin.Tests.Desktop;

/// <summary>
/// The game plays by itself on one data folder and is killed (SIGKILL) again and again: after a
/// random time, right after a <c>won</c> line of its trace, or right after a <c>result</c> line.
/// After every kill the store opens intact and keeps every level the traces so far reported won,
/// with at least the score and stars reported, and the level after it unlocked. Past level
/// <see cref="REPLAY_AFTER"/> the test sets the next level back to 1, as the settings' reset does,
/// so that the bot keeps to levels it wins and replays raise what is kept. A few kills here;
/// QUOBBIN_GAME_KILLS runs more.
/// </summary>
public sealed class GameKillTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private const int DEFAULT_KILLS = 9;

    private const int REPLAY_AFTER = 12;

    // A run that reports nothing for this long is killed all the same and counted as stalled.
    private static readonly TimeSpan EventWait = TimeSpan.FromSeconds(20);

    private readonly string work = Directory.CreateTempSubdirectory("quobbin-game-kill-").FullName;

    // Per level: the best score and the most stars the traces reported.
    private readonly Dictionary<int, (int Score, int Stars)> reported = new();

    // Levels won since the next level was last set back, whose next level must be unlocked.
    private readonly HashSet<int> unlocked = new();
    private readonly Dictionary<int, Level> levels = new();

    private enum KillMoment
    {
        AfterWon,
        AfterResult,
        AtRandom,
    }

    private string DataDir => Path.Combine(work, "data");

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void Every_level_reported_won_keeps_its_score_and_stars_through_kills_at_any_moment()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("QUOBBIN_GAME_KILLS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : DEFAULT_KILLS;
        var random = new Random(2512);
        var byMoment = new Dictionary<KillMoment, int>();
        var stalled = 0;
        var wins = 0;
        var inFinale = 0;
        var clock = Stopwatch.StartNew();
        for (var run = 0; run < kills; run++)
        {
            var moment = (KillMoment)(run % 3);
            var trace = Path.Combine(work, $"trace-{run}.jsonl");
            var killed = RunAndKill(trace, moment, random);
            byMoment[moment] = byMoment.GetValueOrDefault(moment) + (killed ? 1 : 0);
            stalled += killed ? 0 : 1;
            var (won, endedInFinale) = Record(trace);
            wins += won;
            inFinale += endedInFinale ? 1 : 0;
            CheckStore(run);
        }

        var summary = $"{kills} kills in {clock.Elapsed.TotalSeconds:F0} s ({byMoment.GetValueOrDefault(KillMoment.AfterWon)} right after won, " +
            $"{byMoment.GetValueOrDefault(KillMoment.AfterResult)} right after result, {byMoment.GetValueOrDefault(KillMoment.AtRandom)} at random, {stalled} stalled; " +
            $"{inFinale} between a won and its result); {wins} wins reported, {reported.Count} levels won, every one kept";
        output.WriteLine(summary);
        Console.WriteLine(summary);
        Assert.True(stalled <= 1 + (kills / 10), summary);
        Assert.True(inFinale > 0 && byMoment.GetValueOrDefault(KillMoment.AfterResult) > 0, summary);
    }

    /// <summary>Runs the game until the moment comes and kills it; false when it did not come in time (killed anyway).</summary>
    private bool RunAndKill(string trace, KillMoment moment, Random random)
    {
        var app = Quobbin.Tests.Shared.DesktopAppLocation.Command();
        var start = new ProcessStartInfo(app[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in app[1..])
        {
            start.ArgumentList.Add(a);
        }

        foreach (var a in (string[])["--headless", "--fixed-step", "--autoplay", "--backend", "off", "--quit-after", "100000",
                     "--seed", random.Next(1, 1000).ToString(CultureInfo.InvariantCulture), "--data-dir", DataDir, "--trace", trace])
        {
            start.ArgumentList.Add(a);
        }

        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        // Its output is drained and dropped; the trace and the store tell what matters here.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var came = moment switch
        {
            KillMoment.AfterWon => WaitForLine(process, trace, "\"event\":\"won\"", random.Next(1, 3)),
            KillMoment.AfterResult => WaitForLine(process, trace, "\"event\":\"result\"", random.Next(1, 3)),
            _ => SleepWhileRunning(process, TimeSpan.FromMilliseconds(random.Next(50, 3000))),
        };
        process.Kill();
        process.WaitForExit();
        if (process.ExitCode == 0 && moment != KillMoment.AtRandom)
        {
            // The bot leaves when it runs out of lives.
            output.WriteLine($"the game ended by itself: trace ends {string.Join(" ", File.ReadLines(trace).TakeLast(2))}");
        }

        return came;
    }

    /// <summary>Polls the trace until it holds <paramref name="count"/> lines with <paramref name="marker"/>; false when the process ended or the wait ran out first.</summary>
    internal static bool WaitForLine(Process process, string trace, string marker, int count)
    {
        var deadline = Stopwatch.StartNew();
        var seen = 0;
        var offset = 0L;
        var partial = "";
        while (deadline.Elapsed < EventWait && !process.HasExited)
        {
            if (File.Exists(trace))
            {
                using var file = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                file.Position = offset;
                using var reader = new StreamReader(file);
                var text = partial + reader.ReadToEnd();
                offset = file.Position;
                var lines = text.Split('\n');
                partial = lines[^1];
                seen += lines[..^1].Count(l => l.Contains(marker, StringComparison.Ordinal));
                if (seen >= count)
                {
                    return true;
                }
            }

            Thread.Sleep(1);
        }

        return false;
    }

    private static bool SleepWhileRunning(Process process, TimeSpan time) => !process.WaitForExit(time);

    /// <summary>Adds the wins of a run's trace to what the store must keep; the number of wins, and whether the last had no result yet.</summary>
    private (int Wins, bool InFinale) Record(string trace)
    {
        if (!File.Exists(trace))
        {
            return (0, false);
        }

        var wins = 0;
        var inFinale = false;
        foreach (var line in File.ReadLines(trace))
        {
            // The last line may be cut short by the kill.
            if (!line.EndsWith('}'))
            {
                continue;
            }

            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            var kind = root.GetProperty("event").GetString();
            if (kind is not ("won" or "result"))
            {
                continue;
            }

            var level = root.GetProperty("level").GetInt32();
            var score = root.GetProperty("score").GetInt32();
            var stars = kind == "result" ? root.GetProperty("stars").GetInt32() : Stars(level, score);
            var before = reported.GetValueOrDefault(level);
            reported[level] = (Math.Max(before.Score, score), Math.Max(before.Stars, stars));
            unlocked.Add(level);
            wins += kind == "won" ? 1 : 0;
            inFinale = kind == "won";
        }

        return (wins, inFinale);
    }

    private void CheckStore(int run)
    {
        var log = new RecordingLogSink();
        using var store = SqlitePreferenceStore.Open(DataDir, log);
        Assert.Empty(log.Lines);
        Assert.Equal(StoreProblem.None, store.Problem);
        foreach (var (level, (score, stars)) in reported)
        {
            var kept = (Score: store.GetInt(PrefKeys.LevelScore(level)), Stars: store.GetInt(PrefKeys.LevelStars(level)));
            Assert.True(kept.Score >= score && kept.Stars >= stars, $"after kill {run}: level {level} reported {score} points and {stars} stars, the store kept {kept}");
        }

        var next = store.GetInt(PrefKeys.NEXT_LEVEL);
        Assert.All(unlocked, level => Assert.True(next > level, $"after kill {run}: level {level} was won, the next level is {next}"));

        // Lives lost to the kills come back, so that the game always has one to play with.
        store.SetInt(PrefKeys.NUM_LIVES, 5);
        if (next > REPLAY_AFTER)
        {
            store.SetInt(PrefKeys.NEXT_LEVEL, 1);
            unlocked.Clear();
        }
    }

    /// <summary>The stars of a score on a shipped level, by the thresholds in its file.</summary>
    private int Stars(int level, int score)
    {
        if (!levels.TryGetValue(level, out var thresholds))
        {
            var path = Path.Combine(Quobbin.Tests.Shared.DesktopAppLocation.Directory(), "resources", "Levels", level.ToString(CultureInfo.InvariantCulture) + ".json");
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            var root = json.RootElement;
            thresholds = new Level { score1 = root.GetProperty("score1").GetInt32(), score2 = root.GetProperty("score2").GetInt32(), score3 = root.GetProperty("score3").GetInt32() };
            levels[level] = thresholds;
        }

        return LevelResult.Stars(thresholds, score);
    }
}
