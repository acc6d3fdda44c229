/*
 * Writes extreme numbers straight into an in-memory store and checks what the game reads back from
 * them. Start connects the store and a recording log to a new engine, after which the static
 * readers work on that store. The tests cover the limits of the next level, coins and booster
 * counts, and the warnings given for values outside them.
 */
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Xunit;

namespace Quobbin.Tests.Game.Common;

/// <summary>Stored counts from a changed or damaged store are read within the range the rules work in.</summary>
public class StoredValuesTests
{
    [Theory]
    [InlineData(null, 1)] // a fresh install
    [InlineData(0, 1)] // after a progress reset
    [InlineData(7, 7)]
    [InlineData(301, 301)] // every level done
    [InlineData(-1, 1)]
    [InlineData(99999, 301)]
    [InlineData(int.MinValue, 1)]
    public void The_next_level_is_read_within_the_first_and_one_past_the_last(int? stored, int expected)
    {
        // A null case leaves the key unset, which differs from storing 0 although both read as 1.
        // MapProgress and StoredValues must agree on the result.
        var (store, _) = Start();
        if (stored is { } n)
        {
            store.SetInt(PrefKeys.NEXT_LEVEL, n);
        }

        Assert.Equal(expected, MapProgress.NextLevel());
        Assert.Equal(expected, StoredValues.NextLevel());
    }

    [Fact]
    public void Coins_and_booster_stocks_never_read_below_zero_and_a_booster_count_never_wraps()
    {
        var (store, _) = Start();
        store.SetInt(PrefKeys.NUM_COINS, -500);
        store.SetInt(PrefKeys.NumBoosters(BoosterType.Dynamite), int.MinValue);
        store.SetInt(PrefKeys.NumBoosters(BoosterType.ColorBomb), int.MaxValue);

        Assert.Equal(0, StoredValues.Coins());
        Assert.Equal(0, StoredValues.Boosters(BoosterType.Dynamite));
        // The stored int.MinValue counts as 0, so taking one away stays at 0 and adding three
        // gives 3. For ColorBomb, int.MaxValue plus 3 would wrap to a negative number; the sum
        // stops at int.MaxValue instead.
        Assert.Equal(0, StoredValues.AddBoosters(BoosterType.Dynamite, -1));
        Assert.Equal(3, StoredValues.AddBoosters(BoosterType.Dynamite, 3));
        Assert.Equal(int.MaxValue, StoredValues.AddBoosters(BoosterType.ColorBomb, 3));
    }

    [Fact]
    public void A_value_out_of_range_is_logged_once_per_key_and_left_as_stored()
    {
        var (store, log) = Start();
        store.SetInt(PrefKeys.NEXT_LEVEL, -1);
        store.SetInt(PrefKeys.NUM_COINS, -5);

        // Three rounds make six out-of-range reads, yet the log must hold two lines, in the order
        // in which the keys were first read.
        for (var i = 0; i < 3; i++)
        {
            StoredValues.NextLevel();
            StoredValues.Coins();
        }

        Assert.Equal(
            ["stored 'next_level' is -1, out of range; read as 1", "stored 'num_coins' is -5, out of range; read as 0"],
            log.Lines.Select(l => l.Message));
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        // Read directly from the store, the value is still -1: the limit applies to the result and
        // is not written back.
        Assert.Equal(-1, store.GetInt(PrefKeys.NEXT_LEVEL));
    }

    private static (MemoryPreferenceStore Store, RecordingLogSink Log) Start()
    {
        var store = new MemoryPreferenceStore();
        var log = new RecordingLogSink();
        _ = new Engine(new EngineOptions { Seed = 1, Preferences = store, Log = log });
        return (store, log);
    }
}
