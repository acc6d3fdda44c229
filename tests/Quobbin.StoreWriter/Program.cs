using System.Globalization;
using Quobbin.Platform;
using Quobbin.Platform.Storage;

namespace Quobbin.StoreWriter;

/// <summary>
/// Writes progress into the preference store in the data folder given, the way the game does, for
/// as long as it lives: for level n its score and stars, then "next_level" = n. After each level it
/// prints n, once the store has returned (and so saved it). The store test kills it at random.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Quobbin.StoreWriter DATA_DIR");
            return 2;
        }

        using var store = SqlitePreferenceStore.Open(args[0], new ConsoleLogSink());
        var level = store.GetInt("next_level");
        while (true)
        {
            level++;
            store.SetInt("level_score_" + Decimal(level), level * 10);
            store.SetInt("level_stars_" + Decimal(level), (level % 3) + 1);
            store.SetString("next_life_time", Decimal(level * 1000L));
            store.SetInt("next_level", level);
            Console.Out.WriteLine(Decimal(level));
            Console.Out.Flush();
        }
    }

    private static string Decimal(long n) => n.ToString(CultureInfo.InvariantCulture);
}
