/*
 * Pins the exact text of the built preference keys, because a value stored under one spelling is
 * not found under another.
 */
using Quobbin.Game.Common;
using Xunit;

namespace Quobbin.Tests.Game.Common;

public sealed class PrefKeysTests
{
    /// <summary>
    /// A booster type contributes its numeric value, so Dynamite ends in 2 and renumbering the enum
    /// would break these rows.
    /// </summary>
    public static TheoryData<string, string> BuiltKeys => new()
    {
        { PrefKeys.LevelStars(12), "level_stars_12" },
        { PrefKeys.LevelStars(1), "level_stars_1" },
        { PrefKeys.LevelScore(300), "level_score_300" },
        { PrefKeys.NumBoosters(BoosterType.HorizontalBomb), "num_boosters_0" },
        { PrefKeys.NumBoosters(BoosterType.Dynamite), "num_boosters_2" },
        { PrefKeys.NumBoosters(3), "num_boosters_3" },
        { PrefKeys.Friends("progress"), PrefKeys.PROGRESS_FRIENDS },
    };

    [Theory]
    [MemberData(nameof(BuiltKeys))]
    public void BuildersAppendThePlainNumber(string built, string expected) => Assert.Equal(expected, built);
}
