/*
 * Decides whether a level's targets are met by comparing the counts in a GameState with the
 * thresholds stored here. A goal keeps no progress of its own, so it can be asked again after any
 * change.
 */
using System.Globalization;

namespace Quobbin.Game.Common;

/// <summary>A level goal: a condition on what the player has achieved so far.</summary>
public abstract class Goal
{
    public abstract bool IsComplete(GameState state);
}

public class ReachScoreGoal : Goal
{
    public int score;

    public override bool IsComplete(GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Reaching the score exactly is enough: a goal of 500 is met at 500.
        return state.score >= score;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Reach {score} points");
}

public class CollectBlockGoal : Goal
{
    public BlockType blockType = BlockType.Block1;
    public int amount;

    public override bool IsComplete(GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // A kind without an entry counts as 0, so the goal stays open unless the amount is 0 or
        // less.
        return state.collectedBlocks.GetValueOrDefault(blockType) >= amount;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Collect {amount} {blockType}");
}

public class CollectBlockerGoal : Goal
{
    public BlockerType blockerType = BlockerType.None;
    public int amount;

    public override bool IsComplete(GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        return state.collectedBlockers.GetValueOrDefault(blockerType) >= amount;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Collect {amount} {blockerType}");
}
