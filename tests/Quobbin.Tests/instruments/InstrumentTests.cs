/*
 * Checks the tools that drive and record a game: the bot, the tap script and the trace writer. The
 * longer tests go through PlayAndTrace, which plays one seeded level frame by frame and returns
 * the trace as text, one JSON object a line. They then compare whole traces or pick out lines by
 * their event name. The parser tests need no game, and the last test writes a real file to see
 * what is on disk while the writer is still open.
 */
using Quobbin.Instruments;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Instruments;

public class InstrumentTests
{
    internal static readonly string[] Board =
    [
        "R R R R R R R",
        "R R* R R R R* R",
        "R R R R R R R",
        "R R R R R R R",
        "R R R R R R R",
        "R R* R R R R* R",
        "R R R R R R R",
    ];

    /// <summary>Plays a level with the bot (and an optional script) for a while and returns the trace.</summary>
    private static string PlayAndTrace(int seed, float seconds, TapScript? script = null, bool bot = true, int idleFrames = 0)
    {
        // The world and the bot below take the same seed, so one number fixes both the board and
        // the presses.
        var world = new GameWorld(seed: seed);
        // The amount of 4 equals the number of starred cells in Board.
        var goals = "{\"$type\": \"Quobbin.Game.Common.CollectBlockerGoal\", \"blockerType\": \"Ice\", \"amount\": 4}";
        world.AddLevel(1, GameWorld.Level(1, Board, colours: "\"ColorBlock1\", \"ColorBlock2\", \"ColorBlock3\", \"ColorBlock4\"", goals: goals, limit: 15));
        var output = new StringWriter();
        // Attached before the install, so the trace also holds what happens while the level loads.
        // It is disposed only after the return value has been read from the output, so the text
        // relies on lines being written through at once.
        using var trace = new TraceWriter(world.Host.Engine, output);
        GameApp.Install(world.Host.Engine, new GameLaunch { Level = 1 });
        var autoplay = bot ? new Autoplay(seed) : null;
        var end = world.Host.GameTime + seconds;
        var frame = 0;
        while (world.Host.GameTime < end)
        {
            // Input goes in before the step, so a press belongs to the frame that is about to run.
            script?.Apply(world.Host.Engine);
            // Idle frames before the bot starts let the hint and dead-board timers run their searches.
            if (frame++ >= idleFrames)
            {
                autoplay?.Apply(world.Host.Engine);
            }

            world.Host.Step();
        }

        return output.ToString();
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_trace_and_another_seed_another()
    {
        var first = PlayAndTrace(seed: 7, seconds: 40f);
        var second = PlayAndTrace(seed: 7, seconds: 40f);
        var other = PlayAndTrace(seed: 8, seconds: 40f);

        // Makes sure that moves were played at all; two traces without any would be equal too.
        Assert.Contains("\"event\":\"move\"", first, StringComparison.Ordinal);
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Hint_and_dead_board_searches_do_not_shift_the_boards_draws()
    {
        // Waiting through several idle searches before playing must lead to the same moves and scores.
        static IEnumerable<string> Moves(string trace) => trace.Split('\n')
            .Where(l => l.Contains("\"event\":\"move\"", StringComparison.Ordinal))
            .Select(l => l[l.IndexOf(",\"event\"", StringComparison.Ordinal)..]);

        // The late run is idle for 720 frames, which is 12 seconds at 60 frames a second, and runs
        // 12 seconds longer, so both have 30 seconds of play. Moves cuts off what stands before
        // the event name, the frame number among it, because those values differ between the runs.
        var prompt = PlayAndTrace(seed: 7, seconds: 30f);
        var late = PlayAndTrace(seed: 7, seconds: 30f + 12f, idleFrames: 60 * 12);

        Assert.NotEmpty(Moves(prompt));
        Assert.Equal(Moves(prompt).Take(5), Moves(late).Take(5));
    }

    [Fact]
    public void A_script_presses_the_cell_it_names_in_the_frame_it_names()
    {
        // The comment line and the empty line are there to be skipped by the parser.
        var script = TapScript.Parse("# two presses\n200 cell 3 3\n\n260 cell 0 0\n", "taps.txt");
        // Six seconds are about 360 frames, enough to reach the second press at frame 260.
        var trace = PlayAndTrace(seed: 7, seconds: 6f, script, bot: false);

        var lines = trace.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A press counts either way: what it hits depends on the drawn board, so it may make a
        // move or be a lone tap.
        var taps = lines.Where(l => l.Contains("\"event\":\"move\"", StringComparison.Ordinal) || l.Contains("\"event\":\"loneTap\"", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, taps.Count);
        Assert.StartsWith("{\"frame\":200,", taps[0], StringComparison.Ordinal);
        // Cells are numbered through the board of seven by seven: 3 * 7 + 3 = 24.
        Assert.Contains("\"cell\":24", taps[0], StringComparison.Ordinal);
        Assert.StartsWith("{\"frame\":260,", taps[1], StringComparison.Ordinal);
        Assert.Contains("\"cell\":0", taps[1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("10 cell 1", "line 1")]
    [InlineData("10 cell 1 2\nx cell 1 2", "line 2")]
    [InlineData("10 key Escapee", "line 1")]
    [InlineData("10 tap 1 2", "line 1")]
    [InlineData("-5 point 1 2", "line 1")]
    public void A_script_line_that_cannot_be_read_is_named_in_the_error(string text, string where)
    {
        // The cases are a missing coordinate, a frame that is no number, an unknown key, an
        // unknown verb and a negative frame. Lines count from 1, as the second case shows, where
        // the first line is valid.
        var error = Assert.Throws<FormatException>(() => TapScript.Parse(text, "taps.txt"));
        Assert.Contains("taps.txt: " + where, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Script_lines_read_cells_points_and_keys_in_frame_order()
    {
        // Written out of order on purpose: frames 30, 10, 20 must come out as 10, 20, 30. Cells
        // and points carry no key, and a key has 0 for both coordinates.
        var script = TapScript.Parse("30 key Escape\n10 point 540 960\n20 cell 2 5", "taps.txt");
        Assert.Equal(
            [new ScriptedTap(10, TapKind.Point, 540, 960, KeyCode.None), new ScriptedTap(20, TapKind.Cell, 2, 5, KeyCode.None),
             new ScriptedTap(30, TapKind.Key, 0, 0, KeyCode.Escape)],
            script.Taps);
    }

    [Fact]
    public void Every_trace_line_is_in_the_file_as_soon_as_it_is_written()
    {
        // A new name for each run keeps runs at the same time out of each other's files.
        var path = Path.Combine(Path.GetTempPath(), "quobbin-trace-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            var world = new GameWorld();
            world.AddLevel(1, GameWorld.Level(1, Board));
            // Writer and reader belong to the try block, so both are closed before the finally
            // part deletes the file.
            using var trace = new TraceWriter(world.Host.Engine, TraceWriter.OpenFile(path));
            GameApp.Install(world.Host.Engine, new GameLaunch { Level = 1 });
            world.Host.Step(3);

            // Read while the writer is open, as a run killed now would leave the file.
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains(lines, l => l.Contains("\"event\":\"sceneLoaded\"", StringComparison.Ordinal));
            // A closing brace on the last line too means that no line was caught half written.
            Assert.All(lines, l => Assert.EndsWith("}", l, StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
