using Quobbin.Game.Common;

namespace Quobbin.Game.Scenes;

/// <summary>
/// What happens on the board, for traces and tools. Every event carries plain values, so raising
/// one makes no garbage. Subscribers must unsubscribe: the events outlive scenes.
/// </summary>
public static class GameEvents
{
    /// <summary>A tap destroyed a group or fired a booster chain: tapped cell, pieces destroyed, points, new score, limit left.</summary>
    public static event Action<int, int, int, int, int>? MoveMade;

    /// <summary>A tap hit a block without a partner: its cell.</summary>
    public static event Action<int>? LoneBlockTapped;

    /// <summary>A booster was resolved (once per booster of a chain, deepest last): its type and cell.</summary>
    public static event Action<BoosterType, int>? BoosterFired;

    /// <summary>A collectable was taken off the bottom of its column: its cell and the level's count so far.</summary>
    public static event Action<int, int>? CollectableCollected;

    /// <summary>A penalty started counting down: the penalty and the limit before it.</summary>
    public static event Action<int, int>? PenaltyApplied;

    /// <summary>A board without moves was regenerated: the number of colour blocks replaced.</summary>
    public static event Action<int>? BoardRegenerated;

    /// <summary>Every goal was met: level id, score, limit left.</summary>
    public static event Action<int, int, int>? LevelWon;

    /// <summary>The moves or the time ran out before the goals were met: level id, score.</summary>
    public static event Action<int, int>? LimitRanOut;

    /// <summary>The last running gravity routine has ended: nothing falls and no follow-up check is pending.</summary>
    public static event Action? BoardSettled;

    internal static void RaiseMoveMade(int cell, int pieces, int points, int score, int limit) => MoveMade?.Invoke(cell, pieces, points, score, limit);

    internal static void RaiseLoneBlockTapped(int cell) => LoneBlockTapped?.Invoke(cell);

    internal static void RaiseBoosterFired(BoosterType type, int cell) => BoosterFired?.Invoke(type, cell);

    internal static void RaiseCollectableCollected(int cell, int total) => CollectableCollected?.Invoke(cell, total);

    internal static void RaisePenaltyApplied(int penalty, int limitBefore) => PenaltyApplied?.Invoke(penalty, limitBefore);

    internal static void RaiseBoardRegenerated(int replaced) => BoardRegenerated?.Invoke(replaced);

    internal static void RaiseLevelWon(int level, int score, int limit) => LevelWon?.Invoke(level, score, limit);

    internal static void RaiseLimitRanOut(int level, int score) => LimitRanOut?.Invoke(level, score);

    internal static void RaiseBoardSettled() => BoardSettled?.Invoke();
}
