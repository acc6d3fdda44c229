using Quobbin.Game.Common;

namespace Quobbin.LevelDesigner.Design;

/// <summary>
/// Brings goals of fixed counts in line with the finished board: later steps (other goals'
/// pieces, the ice cap) may have taken ice, stones or collectables away after a goal was sized.
/// </summary>
internal static class GoalFitter
{
    public static void FitToBoard(LevelDraft draft)
    {
        ArgumentNullException.ThrowIfNull(draft);
        var b = draft.Board;
        for (var i = draft.Goals.Count - 1; i >= 0; i--)
        {
            var available = draft.Goals[i] switch
            {
                CollectBlockerGoal => b.IceCount,
                CollectBlockGoal { blockType: BlockType.Ball or BlockType.Stone } g => b.CountBlocks(g.blockType),
                CollectBlockGoal { blockType: BlockType.Collectable } g when draft.CollectableChance == 0 => b.CountBlocks(BlockType.Collectable),
                _ => int.MaxValue,
            };

            switch (draft.Goals[i])
            {
                case CollectBlockerGoal g:
                    g.amount = Math.Min(g.amount, available);
                    break;
                case CollectBlockGoal g:
                    g.amount = Math.Min(g.amount, available);
                    break;
            }

            if (available == 0)
            {
                draft.Goals.RemoveAt(i);
            }
        }

        if (draft.Goals.Count == 0)
        {
            draft.Score(50 * Math.Max(10, DifficultyPlan.PlannedMoves(draft.Id)));
        }
    }
}
