/// <summary>
/// The games-service identifiers of the achievements and leaderboards. Their values are settings
/// of this edition; each report sends one of them and names it by a short name in the log.
/// </summary>
public static class GPGSIds
{
    /// <summary>
    /// LevelReports keeps these thirty level ids in a table in ascending order and picks one with
    /// (level / 10) - 1: a win of level 120 reads index 11, which must hold achievement_level_120.
    /// The order that counts is the table's, not the one here. A further id stays unreachable until
    /// it is added to the end of that table, since the table's length sets the highest level
    /// accepted.
    /// </summary>
    public const string achievement_level_10 = "QBach_level_010";
    public const string achievement_level_20 = "QBach_level_020";
    public const string achievement_level_30 = "QBach_level_030";
    public const string achievement_level_40 = "QBach_level_040";
    public const string achievement_level_50 = "QBach_level_050";
    public const string achievement_level_60 = "QBach_level_060";
    public const string achievement_level_70 = "QBach_level_070";
    public const string achievement_level_80 = "QBach_level_080";
    public const string achievement_level_90 = "QBach_level_090";
    /// <summary>
    /// The number in the value is padded to three digits, while the log name that LevelAchievement
    /// builds is not: level 10 pairs "level_10" with "QBach_level_010". An id therefore can't be
    /// made by appending the plain number.
    /// </summary>
    public const string achievement_level_100 = "QBach_level_100";
    public const string achievement_level_110 = "QBach_level_110";
    public const string achievement_level_120 = "QBach_level_120";
    public const string achievement_level_130 = "QBach_level_130";
    public const string achievement_level_140 = "QBach_level_140";
    public const string achievement_level_150 = "QBach_level_150";
    public const string achievement_level_160 = "QBach_level_160";
    public const string achievement_level_170 = "QBach_level_170";
    public const string achievement_level_180 = "QBach_level_180";
    public const string achievement_level_190 = "QBach_level_190";
    public const string achievement_level_200 = "QBach_level_200";
    public const string achievement_level_210 = "QBach_level_210";
    public const string achievement_level_220 = "QBach_level_220";
    public const string achievement_level_230 = "QBach_level_230";
    public const string achievement_level_240 = "QBach_level_240";
    public const string achievement_level_250 = "QBach_level_250";
    public const string achievement_level_260 = "QBach_level_260";
    public const string achievement_level_270 = "QBach_level_270";
    public const string achievement_level_280 = "QBach_level_280";
    public const string achievement_level_290 = "QBach_level_290";
    public const string achievement_level_300 = "QBach_level_300";

    /// <summary>
    /// The steps are uneven: 10, then 50 and every 50 up to 900. The level table's index formula
    /// does not carry over: 100 stars would give (100 / 10) - 1 = 9, but in this order 100 stands
    /// at index 2.
    /// </summary>
    public const string achievement_10_stars = "QBach_stars_010";
    public const string achievement_50_stars = "QBach_stars_050";
    public const string achievement_100_stars = "QBach_stars_100";
    public const string achievement_150_stars = "QBach_stars_150";
    public const string achievement_200_stars = "QBach_stars_200";
    public const string achievement_250_stars = "QBach_stars_250";
    public const string achievement_300_stars = "QBach_stars_300";
    public const string achievement_350_stars = "QBach_stars_350";
    public const string achievement_400_stars = "QBach_stars_400";
    public const string achievement_450_stars = "QBach_stars_450";
    public const string achievement_500_stars = "QBach_stars_500";
    public const string achievement_550_stars = "QBach_stars_550";
    public const string achievement_600_stars = "QBach_stars_600";
    public const string achievement_650_stars = "QBach_stars_650";
    public const string achievement_700_stars = "QBach_stars_700";
    public const string achievement_750_stars = "QBach_stars_750";
    public const string achievement_800_stars = "QBach_stars_800";
    public const string achievement_850_stars = "QBach_stars_850";
    public const string achievement_900_stars = "QBach_stars_900";

    /// <summary>
    /// ReportWin sends the number of the level just won under this id, so a replay of level 5 sends
    /// 5. Leaderboard and achievement ids are both plain strings, so the compiler does not catch
    /// one passed in place of the other.
    /// </summary>
    public const string leaderboard_level = "QBlb_level";

    public const string leaderboard_stars = "QBlb_stars";
}
