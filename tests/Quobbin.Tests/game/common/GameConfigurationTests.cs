/*
 * Checks which score a GameConfiguration gives a destroyed piece: that of the first override
 * matching both the piece's kind and its type, or else the default. Each named row of the table
 * holds an override list, a call to GetScore or GetBlockerScore, and the expected number. The
 * single theory looks a row up by name, builds a configuration from it and runs the call.
 */
using Quobbin.Game.Common;
using Xunit;

namespace Quobbin.Tests.Game.Common;

public class GameConfigurationTests
{
    private static readonly BlockScore Stone40 = new() { type = BlockType.Stone, score = 40 };

    // Enum values overlap across kinds (Block3 = Dynamite = 2, Block2 = Ice = 1): an override must
    // match by its own kind, never by number.
    private static readonly Dictionary<string, (TileScoreOverride[] Overrides, Func<GameConfiguration, int> Score, int Expected)> Table = new()
    {
        ["no piece scores the default"] = ([Stone40], c => c.GetScore(null), 10),
        ["a block without an override scores the default"] = ([Stone40], c => c.GetScore(new Block { type = BlockType.Block2 }), 10),
        ["a block with an override scores it"] = ([Stone40], c => c.GetScore(new Block { type = BlockType.Stone }), 40),
        ["a booster without a BoosterScore scores the default"] = ([Stone40, new BlockScore { type = BlockType.Block3, score = 99 }], c => c.GetScore(new Booster { type = BoosterType.Dynamite }), 10),
        ["a booster with a BoosterScore scores it"] = ([new BoosterScore { type = BoosterType.Dynamite, score = 70 }], c => c.GetScore(new Booster { type = BoosterType.Dynamite }), 70),
        ["a BoosterScore never applies to a block"] = ([new BoosterScore { type = BoosterType.Dynamite, score = 70 }], c => c.GetScore(new Block { type = BlockType.Block3 }), 10),
        ["the first of two overrides for one kind wins"] = ([Stone40, new BlockScore { type = BlockType.Stone, score = 99 }], c => c.GetScore(new Block { type = BlockType.Stone }), 40),
        ["a blocker without a BlockerScore scores the default"] = ([Stone40], c => c.GetBlockerScore(BlockerType.Ice), 10),
        ["a blocker scores its own BlockerScore only"] = ([new BlockScore { type = BlockType.Block2, score = 99 }, new BlockerScore { type = BlockerType.Ice, score = 25 }], c => c.GetBlockerScore(BlockerType.Ice), 25),
    };

    /// <summary>
    /// Only the names go to the theory, as the rows hold delegates and objects; a name also
    /// identifies the failing case in the test report.
    /// </summary>
    public static TheoryData<string> Cases => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_destroyed_piece_scores_its_first_matching_override_or_the_default(string name)
    {
        var (overrides, score, expected) = Table[name];
        // The default of 10 differs from the override scores 25, 40, 70 and 99, so a wrong result
        // shows which override was wrongly taken.
        var config = new GameConfiguration { defaultTileScore = 10, tileScoreOverrides = overrides.ToList() };

        Assert.Equal(expected, score(config));
    }
}
