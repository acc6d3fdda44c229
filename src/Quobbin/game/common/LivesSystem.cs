using System.Globalization;
using Quobbin.Platform;
using Quobbin.Platform.Storage;

namespace Quobbin.Game.Common;

/// <summary>
/// The player's lives and their regeneration. One life comes back every <c>timeToNextLife</c>
/// seconds while fewer than <c>maxLives</c> are held. The moment the next life is due is kept in
/// the store ("next_life_time", the local date-time's ticks in decimal), written when a countdown
/// starts (the moment does not move while it runs), so the time spent closed or in the background
/// is caught up from it by <see cref="Resume"/>. The arithmetic stays in range whatever the clock
/// or the store says.
/// </summary>
public sealed class LivesSystem : Behaviour
{
    /// <summary>How far ahead an absent or unreadable due time is set.</summary>
    public const int UNREADABLE_DUE_SECONDS = 10;

    /// <summary>How much further than one period a stored due time may lie ahead (a clock set back).</summary>
    public const long DUE_TIME_SLACK_SECONDS = 24 * 60 * 60;

    private static readonly TimeSpan OneSecond = TimeSpan.FromSeconds(1);

    /// <summary>Time left until the next life while the countdown runs.</summary>
    public TimeSpan timeSpan;

    public bool runningCountdown;

    /// <summary>Frame time gathered towards the next one-second tick.</summary>
    public float accTime;

    // Copied on change so that a callback may subscribe or unsubscribe while the list is being called.
    private Action<TimeSpan, int>[] updateCallbacks = [];
    private Action<int>[] finishCallbacks = [];
    private PuzzleMatchManager? root;

    /// <summary>Called with (time left, lives) when a countdown starts and on every tick.</summary>
    public IReadOnlyList<Action<TimeSpan, int>> onCountdownUpdated => updateCallbacks;

    /// <summary>Called with the lives when the countdown stops.</summary>
    public IReadOnlyList<Action<int>> onCountdownFinished => finishCallbacks;

    /// <summary>The stored lives, read within 0 … <c>maxLives</c>.</summary>
    public int Lives => StoredValues.Lives(Config.maxLives);

    private GameConfiguration Config => (root ?? PuzzleMatchManager.instance)?.gameConfig
        ?? throw new InvalidOperationException("The lives need the app root's configuration.");

    /// <summary>A countdown as minutes and seconds, "{0:D2}:{1:D2}"; the minutes are not capped at 59.</summary>
    public static string FormatTimeLeft(TimeSpan span)
        => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", (int)span.TotalMinutes, span.Seconds);

    protected override void Awake() => root = GetComponent<PuzzleMatchManager>();

    protected override void Start()
    {
        // A second app root is destroyed at the end of the frame; its lives must not catch up twice.
        if (root is null || root == PuzzleMatchManager.instance)
        {
            Resume();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            Resume();
        }
    }

    protected override void Update()
    {
        if (!runningCountdown)
        {
            return;
        }

        accTime += Time.deltaTime;
        if (accTime < 1f)
        {
            return;
        }

        // The part beyond the second counts towards the next one, so the countdown keeps wall-clock pace.
        // The stored due time was written when the countdown started and stays right.
        accTime -= 1f;
        timeSpan -= OneSecond;
        var seconds = WholeSeconds(timeSpan);
        NotifyUpdated(timeSpan, Lives);
        if (seconds <= 0)
        {
            StopCountdown();
            AddLife();
        }
    }

    /// <summary>The next tick of a running countdown, when its text changes.</summary>
    protected override double SecondsUntilRedraw => runningCountdown ? Math.Max(0, 1f - accTime) : double.PositiveInfinity;

    /// <summary>A lost or abandoned level: one life less, not below 0; the countdown starts unless it runs already.</summary>
    public void RemoveLife()
    {
        var lives = Math.Max(0, Lives - 1);
        PlayerPrefs.SetInt(PrefKeys.NUM_LIVES, lives);
        if (lives < Config.maxLives && !runningCountdown)
        {
            StartCountdown(Config.timeToNextLife);
        }
    }

    /// <summary>All lives back for <c>livesRefillCost</c> coins, however many were missing.</summary>
    public void RefillLives()
    {
        var config = Config;
        PlayerPrefs.SetInt(PrefKeys.NUM_LIVES, config.maxLives);
        Coins()?.SpendCoins(config.livesRefillCost);
        StopCountdown();
        AnalyticsManager.BuyItem("Lives", config.livesRefillCost, 1, true);
    }

    public void AddLife()
    {
        var lives = (int)Math.Min(Lives + 1L, Config.maxLives);
        PlayerPrefs.SetInt(PrefKeys.NUM_LIVES, lives);
        if (lives < Config.maxLives)
        {
            if (!runningCountdown)
            {
                StartCountdown(Config.timeToNextLife);
            }
        }
        else
        {
            StopCountdown();
        }
    }

    /// <summary>Adds both callbacks, then refreshes every subscribed view with the current state.</summary>
    public void Subscribe(Action<TimeSpan, int> updateCallback, Action<int> finishCallback)
    {
        ArgumentNullException.ThrowIfNull(updateCallback);
        ArgumentNullException.ThrowIfNull(finishCallback);
        updateCallbacks = [.. updateCallbacks, updateCallback];
        finishCallbacks = [.. finishCallbacks, finishCallback];
        var lives = Lives;
        if (lives < Config.maxLives)
        {
            NotifyUpdated(timeSpan, lives);
        }
        else
        {
            NotifyFinished(lives);
        }
    }

    public void Unsubscribe(Action<TimeSpan, int> updateCallback, Action<int> finishCallback)
    {
        updateCallbacks = Without(updateCallbacks, updateCallback);
        finishCallbacks = Without(finishCallbacks, finishCallback);
    }

    public void StartCountdown(int seconds)
    {
        SetTimeToNextLife(seconds);
        timeSpan = TimeSpan.FromSeconds(seconds);
        runningCountdown = true;
        accTime = 0f;
        NotifyUpdated(timeSpan, Lives);
    }

    public void StopCountdown()
    {
        runningCountdown = false;
        NotifyFinished(Lives);
    }

    /// <summary>Stores the next life as due <paramref name="seconds"/> from now.</summary>
    public static void SetTimeToNextLife(int seconds) => StoreDueTime(Later(Clock.Now, seconds));

    /// <summary>Writes the due time only when it differs from the stored one: no write for a moment already kept.</summary>
    private static void StoreDueTime(DateTime due)
    {
        var text = due.Ticks.ToString(CultureInfo.InvariantCulture);
        if (PlayerPrefs.GetString(PrefKeys.NEXT_LIFE_TIME) != text)
        {
            PlayerPrefs.SetString(PrefKeys.NEXT_LIFE_TIME, text);
        }
    }

    /// <summary><paramref name="seconds"/> after <paramref name="moment"/>, at most the last representable moment.</summary>
    private static DateTime Later(DateTime moment, long seconds)
    {
        var ticks = Math.Min(DateTime.MaxValue.Ticks - moment.Ticks, Math.Max(0, seconds) * TimeSpan.TicksPerSecond);
        return new DateTime(moment.Ticks + ticks, DateTimeKind.Local);
    }

    /// <summary>
    /// Catches up with the time that passed since the due time was last stored: one life for the
    /// due time if it has passed, one more for every whole period after it, and a countdown for the
    /// rest of the current period.
    /// </summary>
    public void Resume()
    {
        var lives = Lives;
        var config = Config;
        var max = config.maxLives;

        // The configuration's own check keeps the period above 0; a built one may not.
        var period = Math.Max(1, config.timeToNextLife);

        if (PlayerPrefs.HasKey(PrefKeys.NEXT_LIFE_TIME) && PlayerPrefs.GetString(PrefKeys.NEXT_LIFE_TIME).Length == 0)
        {
            PlayerPrefs.DeleteKey(PrefKeys.NEXT_LIFE_TIME);
        }

        if (ReadDueTime() is null)
        {
            PlayerPrefs.DeleteKey(PrefKeys.NEXT_LIFE_TIME);
            SetTimeToNextLife(UNREADABLE_DUE_SECONDS);
        }

        if (lives >= max || ReadDueTime() is not { } due)
        {
            StopCountdownIfFull(lives, max);
            return;
        }

        var now = Clock.Now;

        // A clock set back a little makes the countdown run longer; a due time further ahead than a
        // period and a day comes from a clock far off or a changed store and would hold lives back for years.
        var latest = Later(now, period + DUE_TIME_SLACK_SECONDS);
        if (due > latest)
        {
            StoredValues.Report(PrefKeys.NEXT_LIFE_TIME, due.Ticks.ToString(CultureInfo.InvariantCulture), "a period and a day from now");
            due = latest;
        }

        if (due > now)
        {
            // Rounded up: a due time less than a second away still gets a tick, never a countdown of 0.
            // The part of the second already gone counts towards the first tick, and the stored moment
            // stays where it was, so that coming back from the background never delays the life.
            var exact = (due - now).TotalSeconds;
            var seconds = (int)Math.Min(int.MaxValue, Math.Ceiling(exact));
            StartCountdown(seconds);
            accTime = (float)(seconds - exact);
            StoreDueTime(due);
            return;
        }

        var late = (long)(now - due).TotalSeconds;
        lives = (int)Math.Min(max, lives + (late / period) + 1L);
        PlayerPrefs.SetInt(PrefKeys.NUM_LIVES, lives);
        if (lives < max)
        {
            StartCountdown(period - (int)(late % period));
        }
        else
        {
            StopCountdownIfFull(lives, max);
        }
    }

    /// <summary>
    /// Lives caught up to full while a countdown from before the background still ran: it stops,
    /// so that no life comes on top of a full count and the views show "FULL".
    /// </summary>
    private void StopCountdownIfFull(int lives, int max)
    {
        if (lives >= max && runningCountdown)
        {
            StopCountdown();
        }
    }

    /// <summary>The stored due time; null when it is absent, not a whole number or not a date-time.</summary>
    private static DateTime? ReadDueTime()
    {
        var text = PlayerPrefs.GetString(PrefKeys.NEXT_LIFE_TIME);
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            return null;
        }

        return new DateTime(ticks, DateTimeKind.Local);
    }

    private static int WholeSeconds(TimeSpan span) => (int)span.TotalSeconds;

    private static T[] Without<T>(T[] callbacks, T callback)
    {
        var i = Array.IndexOf(callbacks, callback);
        return i < 0 ? callbacks : [.. callbacks[..i], .. callbacks[(i + 1)..]];
    }

    private CoinsSystem? Coins() => GetComponent<CoinsSystem>() ?? PuzzleMatchManager.instance?.coinsSystem;

    private void NotifyUpdated(TimeSpan left, int lives)
    {
        foreach (var callback in updateCallbacks)
        {
            callback(left, lives);
        }
    }

    private void NotifyFinished(int lives)
    {
        foreach (var callback in finishCallbacks)
        {
            callback(lives);
        }
    }
}
