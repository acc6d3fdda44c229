namespace Quobbin.LevelDesigner.Design;

/// <summary>How hard a level is meant to be, as a name for designers.</summary>
internal enum Tier
{
    Tutorial,
    Easy,
    Medium,
    Hard,
    Rest,
}

/// <summary>
/// The difficulty curve of the 300 levels. Difficulty drifts up over the whole game and, within
/// each run of ten levels, climbs to two peaks (the 5th and the 9th) each followed by a rest.
/// The target is the win rate of the skilled player model, a person who thinks a few taps ahead
/// and never buys boosters or continues: about 90 % reads as easy, 70 % as a level most pass at the
/// first or second try, 50 % as "a few tries". The tutorial and the rests ("a breather") must also
/// be won by the novice, who looks one tap ahead (see LimitTuner.LimitForPlayers).
/// </summary>
internal static class DifficultyPlan
{
    public const int LEVEL_COUNT = 300;

    /// <summary>Levels that each teach one idea before the mixing starts.</summary>
    public const int TUTORIAL_LEVELS = 10;

    private static readonly float[] Wave = [-0.08f, -0.04f, 0f, 0.04f, 0.14f, -0.12f, -0.02f, 0.04f, 0.18f, -0.10f];

    /// <summary>0 at level 1 rising to 1 at level 300.</summary>
    public static float Progress(int level) => (level - 1) / (float)(LEVEL_COUNT - 1);

    /// <summary>The wave's push up (peaks) or down (rests) at this level.</summary>
    public static float Wobble(int level) => level <= TUTORIAL_LEVELS ? 0f : Wave[(level - 1) % Wave.Length];

    /// <summary>Overall difficulty 0 (gentlest) to about 1.2.</summary>
    public static float Difficulty(int level) => Math.Clamp(Progress(level) + (1.5f * Wobble(level)), 0f, 1.3f);

    public static Tier TierOf(int level)
    {
        if (level <= TUTORIAL_LEVELS)
        {
            return Tier.Tutorial;
        }

        var w = Wobble(level);
        if (w <= -0.10f)
        {
            return Tier.Rest;
        }

        return TargetWinRate(level) switch
        {
            >= 0.8f => Tier.Easy,
            >= 0.6f => Tier.Medium,
            _ => Tier.Hard,
        };
    }

    /// <summary>The share of the skilled player's games the level should be won in.</summary>
    public static float TargetWinRate(int level)
    {
        if (level <= TUTORIAL_LEVELS)
        {
            // A few games in ten run out: the skilled player's slowest games on a fixed-count goal
            // (stones, collectables) take several times the usual moves, and a limit for those
            // would leave most moves over in every other game.
            return 0.90f;
        }

        var rate = 0.93f - (0.42f * Progress(level)) - (1.3f * Wobble(level));
        return MathF.Round(Math.Clamp(rate, 0.35f, 0.97f), 2);
    }

    /// <summary>About how many moves the goals should take, so that limits stay in a playable range.</summary>
    public static int PlannedMoves(int level)
    {
        if (level <= TUTORIAL_LEVELS)
        {
            return 14;
        }

        return (int)MathF.Round(18f + (12f * Progress(level)) + (20f * Math.Max(0f, Wobble(level))));
    }
}
