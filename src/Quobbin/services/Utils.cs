using System.Globalization;

/// <summary>Small helpers of the online services.</summary>
public static partial class Utils
{
    /// <summary>The backend statistic of a level: "progress" for 0, else "level" and the number padded to four digits (level0012).</summary>
    public static string LeaderboardName(int id)
        => id == 0 ? "progress" : "level" + id.ToString("D4", CultureInfo.InvariantCulture);
}
