using System.Globalization;

namespace Quobbin.Game.Common;

/// <summary>
/// Every key the game keeps in the preference store. Keys for levels and boosters are a prefix
/// followed by the number in plain decimal ("level_stars_12"); use the builders below for them.
/// </summary>
public static class PrefKeys
{
    /// <summary>Int: the next level to play, the highest unlocked one; absent (0) counts as level 1.</summary>
    public const string NEXT_LEVEL = "next_level";

    /// <summary>Int prefix, 0 to 3: stars earned on a level; never lowered by a win. See <see cref="LevelStars"/>.</summary>
    public const string LEVEL_STARS = "level_stars_";

    /// <summary>Int prefix: best score on a level. See <see cref="LevelScore"/>.</summary>
    public const string LEVEL_SCORE = "level_score_";

    /// <summary>Int: lives held.</summary>
    public const string NUM_LIVES = "num_lives";

    /// <summary>Text: when the next life is due, the decimal text of a 64-bit date-time value; empty when unset.</summary>
    public const string NEXT_LIFE_TIME = "next_life_time";

    /// <summary>Int: coins held.</summary>
    public const string NUM_COINS = "num_coins";

    /// <summary>Int prefix: boosters of one <see cref="BoosterType"/> in stock. See <see cref="NumBoosters(BoosterType)"/>.</summary>
    public const string NUM_BOOSTERS = "num_boosters_";

    /// <summary>Int, 0 or 1: sound effects on.</summary>
    public const string SOUND_ENABLED = "sound_enabled";

    /// <summary>Int, 0 or 1: music on.</summary>
    public const string MUSIC_ENABLED = "music_enabled";

    /// <summary>Int, 0 or 1: notifications switch.</summary>
    public const string NOTIFICATIONS_ENABLED = "notifications_enabled";

    /// <summary>Int, 0 or 1 (absent: 0): calmer board effects without shake, swelling or flying pieces.</summary>
    public const string REDUCE_MOTION = "reduce_motion";

    /// <summary>Text: the language chosen in the settings ("de", "pt_BR"); absent: the desktop's.</summary>
    public const string LANGUAGE = "language";

    /// <summary>Int: the built-in avatar chosen in the settings.</summary>
    public const string AVATAR_SELECTED = "avatar_selected";

    /// <summary>Long: start of the day the home scene last started, in ticks; drives the daily gift.</summary>
    public const string LAST_PLAYED = "LAST_PLAYED";

    /// <summary>Int: the daily gift offered and not yet collected, as its <see cref="BoosterType"/> + 1; absent (0) when none is owed.</summary>
    public const string GIFT_OWED = "gift_owed";

    /// <summary>Int, 0 or 1: the feedback popup has been shown.</summary>
    public const string FEEDBACK = "feedback";

    /// <summary>Int, 0 or 1: the notice of the current star challenge has been shown.</summary>
    public const string STAR_CHALLENGE = "star_challenge";

    /// <summary>Int: the star total last reported to the star leaderboard.</summary>
    public const string STARS = "stars";

    /// <summary>Int, 0 or 1: the one-time catch-up of the level achievements has run.</summary>
    public const string LEVEL_CHECK2 = "level_check2";

    /// <summary>Int, 0 or 1: the one-time catch-up of the star achievements has run.</summary>
    public const string LEVEL_CHECK3 = "level_check3";

    /// <summary>Int, 0 or 1: connected to Facebook.</summary>
    public const string FACEBOOK = "facebook";

    /// <summary>Int, 0 or 1: the last Google sign-in succeeded.</summary>
    public const string GOOGLE = "google";

    /// <summary>Int, 0 or 1: the player signed out of Google, so no automatic sign-in.</summary>
    public const string GOOGLE_BLOCK = "google_block";

    /// <summary>Text: the device identifier used for the backend login.</summary>
    public const string DEVICE_ID = "device_id";

    /// <summary>Text suffix after a backend statistic name: friends' progress on it. See <see cref="Friends"/>.</summary>
    public const string FRIENDS_SUFFIX = "_friends";

    /// <summary>Text: friends' progress on the "progress" statistic, the one friends key in use.</summary>
    public const string PROGRESS_FRIENDS = "progress_friends";

    /// <summary>Text: the names of the friends met so far, for the map; see <c>FriendNames</c>.</summary>
    public const string FRIEND_NAMES = "friend_names";

    /// <summary>Int prefix before an achievement's id: its steps done, its whole count once unlocked; only ever raised.</summary>
    public const string ACHIEVEMENT_STEPS = "achievement_";

    /// <summary>Int prefix before a games-service leaderboard's id: the best score reported to it here.</summary>
    public const string LEADERBOARD_BEST = "leaderboard_";

    /// <summary>"level_stars_" followed by the level number.</summary>
    public static string LevelStars(int level) => LEVEL_STARS + Decimal(level);

    /// <summary>"level_score_" followed by the level number.</summary>
    public static string LevelScore(int level) => LEVEL_SCORE + Decimal(level);

    /// <summary>"num_boosters_" followed by the booster type's number ("num_boosters_2" for dynamite).</summary>
    public static string NumBoosters(BoosterType type) => NumBoosters((int)type);

    /// <summary>"num_boosters_" followed by <paramref name="k"/>, a <see cref="BoosterType"/> number.</summary>
    public static string NumBoosters(int k) => NUM_BOOSTERS + Decimal(k);

    /// <summary>The friends' progress key of a backend statistic ("progress" gives "progress_friends").</summary>
    public static string Friends(string statistic) => statistic + FRIENDS_SUFFIX;

    private static string Decimal(int number) => number.ToString(CultureInfo.InvariantCulture);
}
