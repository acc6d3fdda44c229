using Quobbin.Game.Common;

namespace Quobbin.Game.Scenes;

/// <summary>
/// What happens in the game, for traces and tools: on the board, in the level's flow and in the
/// popups. Every event carries plain values or the scene, so raising one makes no garbage. One set
/// belongs to each app (<see cref="GameApp.Events"/>); the class-wide Raise methods raise on the
/// current engine's app.
/// </summary>
public sealed class GameEvents
{
    /// <summary>A tap destroyed a group or fired a booster chain: tapped cell, pieces destroyed, points, new score, limit left.</summary>
    public event Action<int, int, int, int, int>? MoveMade;

    /// <summary>A tap hit a block without a partner: its cell.</summary>
    public event Action<int>? LoneBlockTapped;

    /// <summary>A booster was resolved (once per booster of a chain, deepest last): its type and cell.</summary>
    public event Action<BoosterType, int>? BoosterFired;

    /// <summary>A collectable was taken off the bottom of its column: its cell and the level's count so far.</summary>
    public event Action<int, int>? CollectableCollected;

    /// <summary>A penalty started counting down: the penalty and the limit before it.</summary>
    public event Action<int, int>? PenaltyApplied;

    /// <summary>A board without moves was regenerated: the number of colour blocks replaced.</summary>
    public event Action<int>? BoardRegenerated;

    /// <summary>Every goal was met: level id, score, limit left.</summary>
    public event Action<int, int, int>? LevelWon;

    /// <summary>The moves or the time ran out before the goals were met: level id, score.</summary>
    public event Action<int, int>? LimitRanOut;

    /// <summary>A leaderboard screen showed its rows: the board's name, "friends" or "everyone", and the rows.</summary>
    public event Action<string, string, IReadOnlyList<LeaderboardRow>>? LeaderboardRowsShown;

    /// <summary>The last running gravity routine has ended: nothing falls and no follow-up check is pending.</summary>
    public event Action? BoardSettled;

    /// <summary>A level has been laid out.</summary>
    public event Action<GameScene>? LevelLaidOut;

    /// <summary>A won level should start its end-of-level sequence (bonus, then the win popup).</summary>
    public event Action<GameScene>? EndOfLevelSequenceRequested;

    /// <summary>A level out of moves or time should offer the continue popup.</summary>
    public event Action<GameScene>? NoMovesOrTimePopupRequested;

    /// <summary>The finale opens the win popup: level id, score, stars.</summary>
    public event Action<int, int, int>? WinPopupRequested;

    /// <summary>A popup has been pushed, with its path.</summary>
    public event Action<string>? PopupOpened;

    /// <summary>A popup starts closing, with its path.</summary>
    public event Action<string>? PopupClosed;

    private static GameEvents Current => GameApp.Current.Events;

    internal static void RaiseMoveMade(int cell, int pieces, int points, int score, int limit) => Current.MoveMade?.Invoke(cell, pieces, points, score, limit);

    internal static void RaiseLoneBlockTapped(int cell) => Current.LoneBlockTapped?.Invoke(cell);

    internal static void RaiseBoosterFired(BoosterType type, int cell) => Current.BoosterFired?.Invoke(type, cell);

    internal static void RaiseCollectableCollected(int cell, int total) => Current.CollectableCollected?.Invoke(cell, total);

    internal static void RaisePenaltyApplied(int penalty, int limitBefore) => Current.PenaltyApplied?.Invoke(penalty, limitBefore);

    internal static void RaiseBoardRegenerated(int replaced) => Current.BoardRegenerated?.Invoke(replaced);

    internal static void RaiseLevelWon(int level, int score, int limit) => Current.LevelWon?.Invoke(level, score, limit);

    internal static void RaiseLimitRanOut(int level, int score) => Current.LimitRanOut?.Invoke(level, score);

    internal static void RaiseBoardSettled() => Current.BoardSettled?.Invoke();

    internal static void RaiseLevelLaidOut(GameScene scene) => Current.LevelLaidOut?.Invoke(scene);

    internal static void RaiseEndOfLevelSequenceRequested(GameScene scene) => Current.EndOfLevelSequenceRequested?.Invoke(scene);

    internal static void RaiseNoMovesOrTimePopupRequested(GameScene scene) => Current.NoMovesOrTimePopupRequested?.Invoke(scene);

    internal static void RaiseWinPopupRequested(int level, int score, int stars) => Current.WinPopupRequested?.Invoke(level, score, stars);

    internal static void RaisePopupOpened(string path) => Current.PopupOpened?.Invoke(path);

    internal static void RaisePopupClosed(string path) => Current.PopupClosed?.Invoke(path);

    internal static void RaiseLeaderboardRowsShown(string board, string tab, IReadOnlyList<LeaderboardRow> rows) => Current.LeaderboardRowsShown?.Invoke(board, tab, rows);
}
