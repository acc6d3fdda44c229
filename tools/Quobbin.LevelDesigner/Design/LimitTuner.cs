using Quobbin.Game.Common;
using Quobbin.LevelDesigner.Simulation;

namespace Quobbin.LevelDesigner.Design;

/// <summary>
/// Sets each level's limit from bot games played without a limit. The bot ignores the limit, so a
/// game with a limit of L goes exactly like the unlimited one and is won when the unlimited game
/// needed at most L moves (or seconds). The limit is therefore the plan's win-rate quantile of the
/// moves needed. Goals whose typical need is far from the plan's moves are rescaled first, so that
/// limits stay in a range that plays well.
/// </summary>
internal static class LimitTuner
{
    public const int UNLIMITED_MOVES = 120;
    public const int UNLIMITED_SECONDS = 300;
    public const int MIN_MOVES = 8;
    public const int MAX_MOVES = 70;
    public const int MIN_SECONDS = 30;
    public const int MAX_SECONDS = 240;

    /// <summary>The limit that lets <paramref name="targetWinRate"/> of <paramref name="runs"/> games win; <paramref name="needed"/> are the winners' needs.</summary>
    public static int LimitFor(IReadOnlyList<int> needed, int runs, float targetWinRate, LimitType type)
    {
        ArgumentNullException.ThrowIfNull(needed);
        var (min, max) = type == LimitType.Time ? (MIN_SECONDS, MAX_SECONDS) : (MIN_MOVES, MAX_MOVES);
        var rank = (int)Math.Ceiling(targetWinRate * runs);
        if (needed.Count == 0 || rank > needed.Count)
        {
            return max;
        }

        return Math.Clamp(needed.Order().ElementAt(Math.Max(0, rank - 1)), min, max);
    }

    /// <summary>Share of novice games a tutorial level lets win: a first-time player gets through.</summary>
    public const float NOVICE_TUTORIAL_RATE = 0.85f;

    /// <summary>Share of novice games a rest level lets win: a breather for a player who does not plan ahead either.</summary>
    public const float NOVICE_REST_RATE = 0.75f;

    /// <summary>
    /// The limit for the plan's win rate of the skilled player; on tutorial and rest levels raised,
    /// when needed, until the novice wins its share too.
    /// </summary>
    public static int LimitForPlayers(int id, IReadOnlyList<int> skilledNeeded, IReadOnlyList<int> noviceNeeded, int runs, float targetWinRate, LimitType type)
    {
        var limit = LimitFor(skilledNeeded, runs, targetWinRate, type);
        var floor = DifficultyPlan.TierOf(id) switch
        {
            Tier.Tutorial => NOVICE_TUTORIAL_RATE,
            Tier.Rest => NOVICE_REST_RATE,
            _ => 0f,
        };
        return floor > 0f ? Math.Max(limit, LimitFor(noviceNeeded, runs, floor, type)) : limit;
    }

    /// <summary>
    /// A new goal scale when the typical need is far off the plan's moves (time levels: about a
    /// second a move), or the record's own scale when it is close enough.
    /// </summary>
    public static float Rescale(LevelRecord record, IReadOnlyList<int> needed, int runs, LimitType type)
    {
        ArgumentNullException.ThrowIfNull(record);
        var ratio = Ratio(record, needed, runs, type);
        if (ratio is > 0.8f and < 1.25f)
        {
            return record.GoalScale;
        }

        // Damped, because fixed-count goals (ice, stones) answer a new scale only roughly.
        return MathF.Round(Math.Clamp(record.GoalScale * MathF.Pow(Math.Clamp(ratio, 0.4f, 2.5f), 0.7f), 0.4f, 3f), 2);
    }

    /// <summary>A limit at one of the bounds: the plan's win rate could not be met inside them.</summary>
    public static bool IsClamped(int limit, LimitType type)
        => type == LimitType.Time ? limit is MIN_SECONDS or MAX_SECONDS : limit is MIN_MOVES or MAX_MOVES;

    /// <summary>How far the typical need is from the plan's length, as the size of the log of their ratio (0 is a perfect fit).</summary>
    public static float Misfit(LevelRecord record, IReadOnlyList<int> needed, int runs, LimitType type)
    {
        var ratio = Ratio(record, needed, runs, type);
        return ratio <= 0f ? float.MaxValue : MathF.Abs(MathF.Log(ratio));
    }

    /// <summary>Planned length over the median game's need, counting games never won as needing for ever.</summary>
    private static float Ratio(LevelRecord record, IReadOnlyList<int> needed, int runs, LimitType type)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(needed);
        var planned = DifficultyPlan.PlannedMoves(record.Id) * (type == LimitType.Time ? SECONDS_PER_MOVE : 1f);
        var middle = (int)Math.Ceiling(runs / 2.0);
        var typical = middle <= needed.Count ? needed.Order().ElementAt(Math.Max(0, middle - 1)) : float.PositiveInfinity;
        return planned / typical;
    }

    /// <summary>Seconds the plan gives a move on a time level: the bot moves about once a second, so time levels feel brisk but not frantic.</summary>
    public const float SECONDS_PER_MOVE = 1.5f;
}
