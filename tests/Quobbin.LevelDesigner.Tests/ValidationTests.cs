/*
 * Runs the level validator over real resource folders on disk and checks the fault lines it
 * returns. One test takes the shipped resources; the others start from a scratch folder with three
 * good levels, built afresh by Fixture and removed with its using, so an edit cannot reach another
 * test. Each of them then damages files as plain text, validates, and compares faults by their
 * ToString form, which reads "file: place: reason".
 */
using System.Text.RegularExpressions;
using Quobbin.LevelDesigner.Design;
using Quobbin.LevelDesigner.Validation;
using Xunit;

namespace Quobbin.LevelDesigner.Tests;

/// <summary>The validator passes the shipped levels and names the file, the place and the reason of every broken one.</summary>
public class ValidationTests
{
    /// <summary>
    /// Bounds the loop in Fixture and is passed to the validator as the expected count, so the two
    /// must agree: with a larger count here than files written, the good folder would report
    /// missing levels.
    /// </summary>
    private const int Levels = 3;

    [Fact]
    public void The_shipped_levels_and_configuration_are_valid()
    {
        var faults = new LevelValidator(Checkout.Resources).Validate();

        // Joining the faults into the message shows all of them when the test fails, not just
        // their number.
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void A_folder_of_good_levels_has_no_faults()
    {
        using var scratch = Fixture();

        Assert.Empty(new LevelValidator(scratch.Root, Levels).Validate());
    }

    /// <summary>
    /// Each row is one text edit, so the find text must match the level writer's spacing and
    /// property order exactly. For example, height 8 with 49 cells left in place gives 7 * 8 = 56,
    /// and the score2 edit sets 1, below score1's 100, while pushing the old value into a property
    /// x. Rows whose pattern ends in a bare .* accept any reason.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenLevels => new()
    {
        // name, text to find in level 2, its replacement, expected fault line (regular expression)
        { "bad JSON", "\"limit\":", "\"limit\" ", @"^Levels/2\.json: .*" },
        { "wrong cell count", "\"height\": 7", "\"height\": 8", @"^Levels/2\.json: .*tiles holds 49 cells, but width \* height is 56" },
        { "booster missing from availableBoosters", ", \"ColorBomb\": true}", "}", @"^Levels/2\.json: .*availableBoosters lacks ColorBomb" },
        { "empty colours", "\"availableColors\": [\"ColorBlock1\", \"ColorBlock2\", \"ColorBlock3\"]", "\"availableColors\": []", @"^Levels/2\.json: .*availableColors is empty" },
        { "unknown enum name", "\"limitType\": \"Moves\"", "\"limitType\": \"moves\"", @"^Levels/2\.json: .*" },
        { "id of another level", "\"id\": 2,", "\"id\": 5,", @"^Levels/2\.json: id: id is 5, but the file is level 2$" },
        { "stars that do not rise", "\"score2\": ", "\"score2\": 1, \"x\": ", @"^Levels/2\.json: score1: the star scores must rise" },
        { "first star above the score goal", "\"goals\": [", "\"goals\": [{\"$type\": \"Quobbin.Game.Common.ReachScoreGoal\", \"score\": 50}, ", @"^Levels/2\.json: score1: a win by the score goal 50 must earn a star, but score1 is 100$" },
        { "colour goal on a colour the level lacks", "\"blockType\": \"Block1\"", "\"blockType\": \"Block6\"", @"^Levels/2\.json: goals\[\d\]: .*ColorBlock6 is not in availableColors" },
        { "no goals", "\"goals\": [", "\"goals\": [], \"old\": [", @"^Levels/2\.json: goals: the level has no goals" },
        { "ice over a hole", "\"type\": \"Empty\", \"blockerType\": \"None\"", "\"type\": \"Empty\", \"blockerType\": \"Ice\"", @"^Levels/2\.json: tiles\[\d+\]: ice over a cell of type Empty can never be broken" },
        { "too wide for the screen", "\"width\": 7", "\"width\": 12", @"^Levels/2\.json: .*" },
        { "penalty below zero", "\"penalty\": 0", "\"penalty\": -1", @"^Levels/2\.json: penalty: penalty must be 0 or more, is -1" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_level_is_reported_with_file_place_and_reason(string name, string find, string replace, string expected)
    {
        using var scratch = Fixture();
        var path = scratch.LevelPath(2);
        var text = File.ReadAllText(path);
        // Replace leaves the text alone when nothing matches, so without this check a change in
        // the writer's format would look like a validator that misses a fault.
        Assert.True(text.Contains(find, StringComparison.Ordinal), $"fixture for \"{name}\" lacks {find}");
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));

        var faults = new LevelValidator(scratch.Root, Levels).Validate().Select(f => f.ToString()).ToList();

        Assert.Contains(faults, f => Regex.IsMatch(f, expected));
        // Only level 2 was edited, so a fault against any other file would be a false one.
        Assert.All(faults, f => Assert.StartsWith("Levels/2.json: ", f, StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_stray_and_twin_level_files_are_faults()
    {
        using var scratch = Fixture();
        File.Delete(scratch.LevelPath(3));
        File.Copy(scratch.LevelPath(1), Path.Combine(scratch.Root, "Levels", "07.json"));
        // Level 2 gets level 1's content but keeps its own id, so the twin must be found by
        // comparing content with the id left out.
        File.WriteAllText(scratch.LevelPath(2), File.ReadAllText(scratch.LevelPath(1)).Replace("\"id\": 1,", "\"id\": 2,", StringComparison.Ordinal));

        var faults = new LevelValidator(scratch.Root, Levels).Validate().Select(f => f.ToString()).ToList();

        Assert.Contains("Levels/3.json: the level file is missing", faults);
        Assert.Contains(faults, f => f.StartsWith("Levels/07.json: not a level file", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("Levels/2.json: the level is the same as level 1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_configuration_without_lives_is_a_fault()
    {
        using var scratch = Fixture();
        var config = Path.Combine(scratch.Root, "game_configuration.json");
        // The pattern takes any number of digits, so the test does not depend on the configured
        // count of lives.
        File.WriteAllText(config, Regex.Replace(File.ReadAllText(config), "\"maxLives\": \\d+", "\"maxLives\": 0"));

        var faults = new LevelValidator(scratch.Root, Levels).Validate().Select(f => f.ToString()).ToList();

        // The game's own loader refuses it before the design rules run.
        Assert.Contains("game_configuration.json: line 2, column 3 ($.maxLives): maxLives must be at least 1, is 0", faults);
    }

    /// <summary>Three small good levels; level 2 has a hole, a colour goal and no penalty for the table's edits.</summary>
    private static ScratchResources Fixture()
    {
        var scratch = new ScratchResources();
        for (var id = 1; id <= Levels; id++)
        {
            var draft = new LevelDraft(id, 7, 7);
            draft.UseColours(0, 1, 2);
            // The hole gives the "ice over a hole" row a cell of type Empty to edit.
            draft.Board.SetBlock(3, 3, Game.Common.BlockType.Empty);
            // The ball's column and the goal's amount both follow the id, which keeps the three
            // levels from being twins of each other.
            draft.Board.SetBlock(id, 0, Game.Common.BlockType.Ball);
            draft.Collect(Game.Common.BlockType.Block1, 10 + id);
            // Offering every booster puts ColorBomb in the JSON, and the row that removes it
            // relies on it being the last entry.
            draft.OfferBoosters(Enum.GetValues<Game.Common.BoosterType>());
            File.WriteAllText(scratch.LevelPath(id), LevelJsonWriter.Write(draft.ToLevel(20, 100, 200, 300)));
        }

        return scratch;
    }
}
