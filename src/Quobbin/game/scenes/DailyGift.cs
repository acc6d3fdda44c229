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
}
