/*
 * Checks how command-line words become options and which ones are refused. Options.Parse takes the
 * words, and Levels or Int reads a value as numbers; most refusal checks chain these calls in one
 * lambda, so they pass whichever step throws. The last test leaves the command line and compares
 * the limits in a design book with measured ones.
 */
using Quobbin.LevelDesigner.Cli;
using Quobbin.LevelDesigner.Design;
using Quobbin.LevelDesigner.Simulation;
using Xunit;

namespace Quobbin.LevelDesigner.Tests;

/// <summary>The command line takes level ranges and rejects what it cannot mean; star calibration refuses stale results.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData("7", 7, 7)]
    [InlineData("3-5", 3, 5)]
    [InlineData("1-300", 1, 300)]
    public void A_level_range_lists_its_levels(string range, int first, int last)
    {
        var levels = Options.Parse(["simulate", "--levels", range]).Levels(300);

        Assert.Equal(Enumerable.Range(first, last - first + 1), levels);
    }

    /// <summary>
    /// With 300 levels, 0-3 starts too low, 5-3 runs backwards and 299-301 ends one past the last.
    /// </summary>
    [Theory]
    [InlineData("0-3")]
    [InlineData("5-3")]
    [InlineData("299-301")]
    [InlineData("a-b")]
    [InlineData("-4")]
    public void A_range_outside_the_levels_is_refused(string range)
    {
        Assert.Throws<ArgumentException>(() => Options.Parse(["simulate", "--levels", range]).Levels(300));
    }

    [Fact]
    public void An_unknown_option_or_a_missing_value_is_refused()
    {
        Assert.Throws<ArgumentException>(() => Commands.Run(Options.Parse(["validate", "--levelz", "3"]), TextWriter.Null, TextWriter.Null));
        Assert.Throws<ArgumentException>(() => Options.Parse(["simulate", "--runs"]));
        Assert.Throws<ArgumentException>(() => Options.Parse(["simulate", "--runs", "many"]).Int("runs", 1));
    }

    [Fact]
    public void Results_measured_with_another_limit_are_stale()
    {
        var book = new DesignBook();
        book[40] = LevelRecord.Fresh(40) with { Limit = 25 };
        book[41] = LevelRecord.Fresh(41) with { Limit = 30 };
        LevelSummary Measured(int id, int limit) => new(id, Game.Common.LimitType.Moves, limit, 10, 5, 0.5f, default, default, default, 0);

        // Level 40 was measured at its recorded 25 moves and still counts; level 41 is recorded at
        // 30 but was measured at 28.
        var stale = StarCalibrator.Stale(book, [Measured(40, 25), Measured(41, 28)]);

        Assert.Equal([41], stale);
    }
}
