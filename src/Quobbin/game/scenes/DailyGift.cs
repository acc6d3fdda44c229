using Quobbin.Game.Common;
using Quobbin.Platform.Storage;

namespace Quobbin.Game.Scenes;

/// <summary>What the home scene's first start of a day gives: whether a gift comes, and whether the player came back the day after.</summary>
public readonly record struct DailyGiftDecision(bool Gift, bool Consecutive, long Today);

/// <summary>
/// The daily gift's day rule over "LAST_PLAYED", the start of the local day of the last start in
/// ticks (0 when there was none). A first start counts as a start after a gap.
/// </summary>
public static class DailyGift
{
    public static DailyGiftDecision Decide(long lastPlayed, DateTime now)
    {
        var today = now.Date.Ticks;
        var day = TimeSpan.TicksPerDay;
        var yesterday = today - day;
        var last = lastPlayed == 0 ? yesterday - 1 : lastPlayed;
        var gift = last < today;
        return new DailyGiftDecision(gift, gift && last == yesterday, today);
    }

    /// <summary>
    /// Keeps the gift offered until it is collected: the store holds it from the moment it is drawn,
    /// so that closing the app, or a crash, before Collect offers it again at the next start.
    /// </summary>
    public static void Owe(BoosterType type) => PlayerPrefs.SetInt(PrefKeys.GIFT_OWED, (int)type + 1);

    /// <summary>The gift offered and not yet collected, if any.</summary>
    public static BoosterType? Owed()
    {
        var owed = PlayerPrefs.GetInt(PrefKeys.GIFT_OWED) - 1;
        return Enum.IsDefined((BoosterType)owed) ? (BoosterType)owed : null;
    }

    /// <summary>
    /// The gift has been added to the stock. That write comes first: a crash between the two
    /// offers the gift once more rather than lose it.
    /// </summary>
    public static void Collected() => PlayerPrefs.DeleteKey(PrefKeys.GIFT_OWED);
}
