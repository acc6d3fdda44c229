namespace Quobbin.Rules;

/// <summary>
/// How long the parts of a level take, in seconds of game time: what a move waits for, the steps
/// of the limit and of the finale, and the idle checks. The game scene waits these out; the
/// simulator counts them without waiting.
/// </summary>
public static class LevelTiming
{
    /// <summary>Between a move and its gravity pass.</summary>
    public const float GRAVITY_DELAY = 0.1f;

    /// <summary>After a gravity pass, for the falls to land, before the collectables and end checks.</summary>
    public const float LANDING_TIME = 0.5f;

    /// <summary>A gravity pass with its landing: what each pass of a settling move takes.</summary>
    public const float PASS = GRAVITY_DELAY + LANDING_TIME;

    /// <summary>Between two steps of a penalty counting the limit down.</summary>
    public const float PENALTY_STEP = 0.1f;

    /// <summary>Idle time between two dead-board checks.</summary>
    public const float DEAD_BOARD_CHECK = 1.5f;

    /// <summary>Idle time before the hint shows a move.</summary>
    public const float HINT = 5.0f;

    /// <summary>The "Level complete!" moment that opens every finale.</summary>
    public const float LEVEL_COMPLETE = 1.0f;

    /// <summary>Between two boosters placed by the finale's bonus.</summary>
    public const float AWARD_STEP = 0.25f;

    /// <summary>After each booster the finale fires.</summary>
    public const float FIRE_STEP = 0.5f;

    /// <summary>Before the continue offer of a level out of moves or time.</summary>
    public const float END_GAME_POPUP_DELAY = 0.75f;
}
