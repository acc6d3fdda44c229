/// <summary>
/// What the online manager reported or sent, for tests, traces and open screens; one set belongs
/// to each app (<see cref="Quobbin.GameApp.OnlineEvents"/>).
/// </summary>
public sealed class OnlineEvents
{
    /// <summary>An achievement the game reported (short name, identifier); nothing is sent.</summary>
    public event Action<string, string>? AchievementUnlockRequested;

    /// <summary>A leaderboard score the game reported (short name, identifier, value); nothing is sent.</summary>
    public event Action<string, string, long>? LeaderboardUpdateRequested;

    /// <summary>An achievement increment the game reported (short name, identifier, steps); nothing is sent.</summary>
    public event Action<string, string, int>? AchievementIncrementRequested;

    /// <summary>Events sent to the backend (none while logged out).</summary>
    public event Action<string, IReadOnlyDictionary<string, object>>? PlayerEventSent;

    /// <summary>Statistics sent to the backend (none while logged out).</summary>
    public event Action<IReadOnlyDictionary<string, object>>? StatisticsSent;

    /// <summary>Raised on the main thread whenever "facebook" is written, so that open screens follow it.</summary>
    public event Action? FacebookStateChanged;

    internal void RaiseAchievementUnlockRequested(string name, string achievement) => AchievementUnlockRequested?.Invoke(name, achievement);

    internal void RaiseLeaderboardUpdateRequested(string name, string leaderboard, long value) => LeaderboardUpdateRequested?.Invoke(name, leaderboard, value);

    internal void RaiseAchievementIncrementRequested(string name, string achievement, int value) => AchievementIncrementRequested?.Invoke(name, achievement, value);

    internal void RaisePlayerEventSent(string eventName, IReadOnlyDictionary<string, object> body) => PlayerEventSent?.Invoke(eventName, body);

    internal void RaiseStatisticsSent(IReadOnlyDictionary<string, object> statistics) => StatisticsSent?.Invoke(statistics);

    internal void RaiseFacebookStateChanged() => FacebookStateChanged?.Invoke();
}
