namespace Quobbin.Game.Common;

/// <summary>What the player has achieved in the current attempt at a level.</summary>
public class GameState
{
    public int score;

    /// <summary>Pieces destroyed or collected, by kind; every kind has an entry.</summary>
    public Dictionary<BlockType, int> collectedBlocks = new();

    /// <summary>Blockers broken, by kind; every kind has an entry.</summary>
    public Dictionary<BlockerType, int> collectedBlockers = new();

    public GameState() => Reset();

    /// <summary>Starts a new attempt: zero score and a zero count for every kind, so lookups never miss.</summary>
    public void Reset()
    {
        score = 0;
        collectedBlocks.Clear();
        collectedBlockers.Clear();
        foreach (var type in Enum.GetValues<BlockType>())
        {
            collectedBlocks.Add(type, 0);
        }

        foreach (var type in Enum.GetValues<BlockerType>())
        {
            collectedBlockers.Add(type, 0);
        }
    }
}
