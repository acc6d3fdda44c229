/*
 * Checks when level goals count as met and how they read as text, and what GameState.Reset leaves
 * behind. Each named row pairs a goal with an action that plays on a new GameState by writing its
 * score or counters directly; the theory then asks the goal for IsComplete and ToString. No board
 * is involved, so a goal's result rests on the state alone.
 */
using Quobbin.Game.Common;
using Xunit;

namespace Quobbin.Tests.Game.Common;

public class GoalTests
{
    private static readonly Dictionary<string, (Goal Goal, Action<GameState> Play, bool Complete, string Text)> Table = new()
    {
        ["a score goal is not met one point short"] = (new ReachScoreGoal { score = 1000 }, s => s.score = 999, false, "Reach 1000 points"),
        ["a score goal is met at exactly its score"] = (new ReachScoreGoal { score = 1000 }, s => s.score = 1000, true, "Reach 1000 points"),
        ["a collect goal of 0 is met from the start"] = (new CollectBlockGoal { blockType = BlockType.Block2, amount = 0 }, _ => { }, true, "Collect 0 Block2"),
        ["a collect goal counts only its own kind"] = (new CollectBlockGoal { blockType = BlockType.Stone, amount = 2 }, s =>
        {
            s.collectedBlocks[BlockType.Stone] = 1;
            s.collectedBlocks[BlockType.Ball] = 5;
        }, false, "Collect 2 Stone"),
        ["a collect goal is met at its amount"] = (new CollectBlockGoal { blockType = BlockType.Stone, amount = 2 }, s => s.collectedBlocks[BlockType.Stone] = 2, true, "Collect 2 Stone"),
        ["a RandomBlock goal is not met by coloured blocks"] = (new CollectBlockGoal { blockType = BlockType.RandomBlock, amount = 1 }, s =>
        {
            // Stepping with ++ relies on Block1 to Block6 having consecutive values. Sixty blocks
            // are collected here, yet the goal reads the count of RandomBlock itself, which stays
            // below 1.
            for (var b = BlockType.Block1; b <= BlockType.Block6; b++)
            {
                s.collectedBlocks[b] = 10;
            }
        }, false, "Collect 1 RandomBlock"),
        ["a blocker goal is met at its amount"] = (new CollectBlockerGoal { blockerType = BlockerType.Ice, amount = 3 }, s => s.collectedBlockers[BlockerType.Ice] = 3, true, "Collect 3 Ice"),
        ["a blocker goal is not met by collected blocks"] = (new CollectBlockerGoal { blockerType = BlockerType.Ice, amount = 1 }, s => s.collectedBlocks[BlockType.Block2] = 9, false, "Collect 1 Ice"),
    };

    public static TheoryData<string> Cases => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_goal_is_complete_when_the_state_reaches_it_and_reads_as_text(string name)
    {
        var (goal, play, complete, text) = Table[name];
        // A new state for each row keeps the counts of one case out of the next.
        var state = new GameState();
        play(state);

        Assert.Equal(complete, goal.IsComplete(state));
        Assert.Equal(text, goal.ToString());
    }

    [Fact]
    public void Reset_zeroes_the_score_and_has_a_zero_count_for_every_kind_in_enumeration_order()
    {
        var state = new GameState { score = 420 };
        state.collectedBlocks[BlockType.Stone] = 3;
        // With one key gone, a Reset that only zeroed the keys present would leave Empty out; the
        // key comparison below catches that.
        state.collectedBlocks.Remove(BlockType.Empty);
        state.collectedBlockers[BlockerType.Ice] = 2;

        state.Reset();

        Assert.Equal(0, state.score);
        // Compares the keys in sequence, so a missing, extra or misplaced kind fails.
        Assert.Equal(Enum.GetValues<BlockType>(), state.collectedBlocks.Keys);
        Assert.Equal(Enum.GetValues<BlockerType>(), state.collectedBlockers.Keys);
        Assert.All(state.collectedBlocks.Values.Concat(state.collectedBlockers.Values), count => Assert.Equal(0, count));
    }
}
