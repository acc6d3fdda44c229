using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.Common;

namespace Quobbin.Game.Scenes;

/// <summary>Ice overlays, balls and stones next to a group, and collectables taken off the bottom of the board.</summary>
public partial class GameScene
{
    /// <summary>A collectable gives this many points whatever the configuration says.</summary>
    public const int COLLECTABLE_SCORE = 100;

    private readonly List<TileEntity> collectedBuffer = new();
    private readonly List<int> collectedCells = new();

    /// <summary>Breaks the ice of cell <paramref name="idx"/>; the effect plays at <paramref name="blocker"/>, the piece in the cell.</summary>
    public int DestroyIce(TileEntity blocker, int idx)
    {
        ArgumentNullException.ThrowIfNull(blocker);
        var points = gameConfig.GetBlockerScore(BlockerType.Ice);
        if (blockers[idx] is { } ice)
        {
            ice.GetComponent<PooledObject>()?.Return();
        }

        gameState.collectedBlockers[BlockerType.Ice] = course.BreakIce(idx);
        blockers[idx] = null;
        PlayFragments(gamePools?.iceParticlesPool?.GetObject(), blocker.transform.position);
        SoundManager.instance?.PlaySound("IceBreak");
        return points;
    }

    /// <summary>Destroys the balls and stones next to cell <paramref name="idx"/> and returns their points. Their cells' ice stays.</summary>
    public int DestroyConnectedStones(int idx)
    {
        var points = 0;
        for (var k = 0; k < 4; k++)
        {
            var n = Neighbour(idx, k);
            if (n >= 0 && tileEntities[n] is Block { type: BlockType.Ball or BlockType.Stone } piece)
            {
                points += DestroyTileEntity(piece, n, true);
            }
        }

        return points;
    }

    /// <summary>
    /// Takes every collectable that is the lowest piece of its column (holes and vacant cells do
    /// not count) and returns how many. Unless <paramref name="late"/>, gravity runs again so that the
    /// columns close up, and the check follows it; collecting goes on until a check finds none.
    /// </summary>
    public int CheckForCollectables(bool late)
    {
        collectedBuffer.Clear();
        collectedCells.Clear();
        var taken = CellScratch();
        var count = Rules.Gravity.TakeBottomCollectables(course.Cells, level.width, taken);
        for (var i = 0; i < count; i++)
        {
            collectedBuffer.Add(tileEntities[taken[i]]!);
            collectedCells.Add(taken[i]);
            tileEntities[taken[i]] = null;
        }

        CheckMirror();

        if (collectedBuffer.Count == 0)
        {
            currentlyAwardingCollectables = false;
            return 0;
        }

        currentlyAwardingCollectables = true;
        for (var i = 0; i < collectedBuffer.Count; i++)
        {
            var piece = collectedBuffer[i];
            var position = piece.transform.position;
            var total = gameState.collectedBlocks[BlockType.Collectable] = course.Collect(Rules.Piece.Collectable);
            ShowScoreText(COLLECTABLE_SCORE, new Vector2(position.X, position.Y));
            UpdateScore(COLLECTABLE_SCORE);
            PlayFragments(gamePools?.GetParticles(piece), position);
            SoundManager.instance?.PlaySound("Collectable");
            piece.Explode();
            ReturnPiece(piece);
            GameEvents.RaiseCollectableCollected(collectedCells[i], total);
        }

        var collected = collectedBuffer.Count;
        collectedBuffer.Clear();
        collectedCells.Clear();
        if (!late)
        {
            PerformMove(false);
            StartGravity();
        }

        gameUi?.goalUi?.UpdateGoals(gameState);
        return collected;
    }
}
