using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Rules;

namespace Quobbin.Game.Scenes;

/// <summary>Boosters on the board: the one a large group earns, placing one, and firing one with its whole chain.</summary>
public partial class GameScene
{
    /// <summary>Boosters set off by one firing from which the view shakes.</summary>
    public const int BIG_CHAIN = 3;

    private readonly List<TileEntity> blocksToDestroyBuffer = new();
    private readonly List<TileEntity> usedBoostersBuffer = new();
    private readonly BoosterChain boosterChain = new();

    /// <summary>
    /// After a group of <paramref name="numMatchedBlocks"/> pieces went, puts the booster with the
    /// highest threshold the group reaches into the cell; kinds with equal thresholds share the chance.
    /// </summary>
    public void CreateBooster(int numMatchedBlocks, int blockIdx)
    {
        var pick = BoosterEarning.Pick(BoosterNeeded(), numMatchedBlocks, ref Rng.Gameplay.Generator);
        if (pick >= 0 && GetBoosterPool((BoosterType)pick)?.GetObject().GetComponent<Booster>() is { } booster)
        {
            CreateBooster(booster, blockIdx);
        }
    }

    /// <summary>
    /// The kinds a group of <paramref name="numMatchedBlocks"/> pieces can earn (the highest
    /// threshold it reaches; one of them is drawn), written to <paramref name="candidates"/>
    /// (room for one of each booster kind); returns how many.
    /// </summary>
    public int EarnableBoosters(int numMatchedBlocks, Span<BoosterType> candidates)
    {
        Span<int> kinds = stackalloc int[Piece.BoosterCount];
        var count = BoosterEarning.Earnable(BoosterNeeded(), numMatchedBlocks, kinds);
        for (var i = 0; i < count; i++)
        {
            candidates[i] = (BoosterType)kinds[i];
        }

        return count;
    }

    /// <summary>Puts a new booster of <paramref name="type"/> into the cell, with its spawn hook.</summary>
    public void CreateBooster(BoosterType type, int blockIdx)
    {
        if (GetBoosterPool(type)?.GetObject().GetComponent<Booster>() is { } booster)
        {
            CreateBlock(booster.gameObject);
            CreateBooster(booster, blockIdx);
        }
    }

    /// <summary>Places a booster into a cell that the caller has just made vacant, with a burst of sparkles.</summary>
    public void CreateBooster(Booster booster, int blockIdx)
    {
        ArgumentNullException.ThrowIfNull(booster);
        booster.StopFall();
        booster.transform.position = new Vector3(tilePositions[blockIdx], booster.transform.position.Z);
        SetPiece(blockIdx, booster);
        if (booster.GetComponent<SpriteRenderer>() is { } spriteRenderer)
        {
            spriteRenderer.sortingOrder = level.height - (blockIdx / level.width);
        }

        Booster.PlayEffect(gamePools?.boosterSpawnParticlesPool, tilePositions[blockIdx]);
    }

    public ObjectPool? GetBoosterPool(BoosterType type) => gamePools?.GetBoosterPool(type);

    /// <summary>
    /// Fires a booster with its chain and destroys everything hit, for one "+N" at the booster.
    /// Unless <paramref name="late"/>, the chain counts as one move and gravity follows.
    /// </summary>
    public void DestroyBooster(Booster blockToDestroy, bool late)
    {
        ArgumentNullException.ThrowIfNull(blockToDestroy);
        var origin = CellOf(blockToDestroy);
        if (origin < 0)
        {
            return;
        }

        var position = blockToDestroy.transform.position;
        var blocksToDestroy = blocksToDestroyBuffer;
        var usedBoosters = usedBoostersBuffer;
        blocksToDestroy.Clear();
        usedBoosters.Clear();
        DestroyBoosterRecursive(blockToDestroy, blocksToDestroy, usedBoosters);
        if (usedBoosters.Count >= BIG_CHAIN)
        {
            effects?.Shake(0.05f * usedBoosters.Count);
        }

        var destroyedBefore = piecesDestroyed;
        var score = 0;
        foreach (var piece in blocksToDestroy)
        {
            var idx = CellOf(piece);
            if (idx < 0)
            {
                continue;
            }

            if (blockers[idx] is not null)
            {
                score += DestroyIce(piece, idx);
            }

            score += DestroyTileEntity(piece, idx, false);
        }

        blocksToDestroy.Clear();
        usedBoosters.Clear();
        CheckMirror();
        ShowScoreText(score, new Vector2(position.X, position.Y));
        UpdateScore(score);
        if (!late)
        {
            PerformMove(true);
            StartGravity();
        }

        gameUi?.goalUi?.UpdateGoals(gameState);
        GameEvents.RaiseMoveMade(origin, piecesDestroyed - destroyedBefore, score, gameState.score, currentLimit);
    }

    /// <summary>
    /// Resolves one booster on the board as it stands and, depth first, every booster its pattern
    /// holds that has not been resolved in this firing; the deepest booster's cells are listed first.
    /// During the end-of-level bonus the boosters of a pattern are listed without firing.
    /// </summary>
    public void DestroyBoosterRecursive(Booster blockToDestroy, List<TileEntity> blocksToDestroy, List<TileEntity> usedBoosters)
    {
        ArgumentNullException.ThrowIfNull(blockToDestroy);
        ArgumentNullException.ThrowIfNull(blocksToDestroy);
        ArgumentNullException.ThrowIfNull(usedBoosters);
        var cells = ReadRuleCells();
        var used = CellsOf(usedBoosters, 0);
        var listed = CellsOf(blocksToDestroy, used);
        boosterChain.Fire(cells, level.width, level.height, CellOf(blockToDestroy), currentlyAwardingBoosters, ref Rng.Gameplay.Generator, RuleColours(),
            cellScratch.AsSpan(0, used), cellScratch.AsSpan(used, listed - used));

        // Each booster keeps its pattern for its effect; the effects and events follow in firing order.
        foreach (var fired in boosterChain.Fired)
        {
            if (tileEntities[fired.Cell] is not Booster booster)
            {
                continue;
            }

            booster.TakePattern(this, boosterChain.PatternOf(fired), fired.Combination);
            usedBoosters.Add(booster);
            if (gamePools is not null)
            {
                booster.ShowFx(gamePools, this, fired.Cell);
            }

            GameEvents.RaiseBoosterFired(booster.type, fired.Cell);
        }

        foreach (var idx in boosterChain.Destroyed)
        {
            if (tileEntities[idx] is { } piece)
            {
                blocksToDestroy.Add(piece);
            }
        }
    }

    /// <summary>Writes the cells of <paramref name="pieces"/> into the cell scratch from <paramref name="at"/> on; returns where they end.</summary>
    private int CellsOf(List<TileEntity> pieces, int at)
    {
        var scratch = CellScratch();
        foreach (var piece in pieces)
        {
            if (CellOf(piece) is var idx and >= 0 && at < scratch.Length)
            {
                scratch[at++] = idx;
            }
        }

        return at;
    }
}
