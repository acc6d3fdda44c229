using System.Collections;
using System.Numerics;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Tweening;

namespace Quobbin.Game.Scenes;

/// <summary>Gravity and refill after a move, and the follow-up checks that every move ends with.</summary>
public partial class GameScene
{
    /// <summary>Pause between a move and its gravity pass.</summary>
    public const float GRAVITY_DELAY = 0.1f;

    /// <summary>Pause after a gravity pass for the falls to land, before the follow-up checks.</summary>
    public const float LANDING_TIME = 0.5f;

    private static readonly WaitForSeconds GravityDelay = new(GRAVITY_DELAY);
    private static readonly WaitForSeconds LandingWait = new(LANDING_TIME);
    private static readonly BlockTile RefillTile = new() { type = BlockType.RandomBlock };
    private static readonly BlockTile CollectableTile = new() { type = BlockType.Collectable };

    /// <summary>Gravity routines started and not yet through their checks.</summary>
    private int runningGravity;

    /// <summary>Bumped when the board is laid out again, so that routines of the old board stop at their next step.</summary>
    private int boardGeneration;

    /// <summary>Game time by which every fall started so far has landed.</summary>
    private double fallsEndAt;

    /// <summary>
    /// True when nothing on the board is pending: no gravity routine, no fall, no collecting and no
    /// regeneration. A bot waits for this before it looks for its next move.
    /// </summary>
    public bool IsBoardSettled => runningGravity == 0 && !currentlyAwardingCollectables && !regeneratingMatch
        && Engine.Current.GameTime >= fallsEndAt;

    /// <summary>Starts a gravity routine; several may run at once, each on the board as it is when it steps.</summary>
    public void StartGravity() => StartCoroutine(ApplyGravityAsync());

    /// <summary>0.1 s, a gravity pass, 0.5 s for the falls, then the collectables check and the end check.</summary>
    public IEnumerator ApplyGravityAsync()
    {
        var generation = boardGeneration;
        runningGravity++;
        yield return GravityDelay;
        if (generation != boardGeneration)
        {
            yield break;
        }

        ApplyGravity();
        yield return LandingWait;
        if (generation != boardGeneration)
        {
            yield break;
        }

        runningGravity--;
        CheckForCollectables(false);
        CheckEndGame();
        if (runningGravity == 0)
        {
            GameEvents.RaiseBoardSettled();
        }
    }

    /// <summary>
    /// One pass: pieces drop to the lowest vacant cell above the next stone, passing through holes;
    /// then new pieces fall in from above the board into the vacant cells above each column's first stone.
    /// The board lists change at once; the moves on screen follow.
    /// </summary>
    public void ApplyGravity()
    {
        var width = level.width;
        var height = level.height;
        for (var x = 0; x < width; x++)
        {
            for (var y = height - 1; y >= 0; y--)
            {
                var idx = ToIndex(x, y);
                var piece = tileEntities[idx];
                if (piece is null || IsEmptyBlock(piece) || IsStoneBlock(piece))
                {
                    continue;
                }

                var target = -1;
                for (var below = y; below < height; below++)
                {
                    var cell = tileEntities[ToIndex(x, below)];
                    if (cell is null)
                    {
                        target = below;
                    }
                    else if (IsStoneBlock(cell))
                    {
                        break;
                    }
                }

                if (target != -1)
                {
                    var targetIdx = ToIndex(x, target);
                    tileEntities[targetIdx] = piece;
                    tileEntities[idx] = null;
                    StartFall(piece, targetIdx);
                }
            }
        }

        var pitch = blockHeight + verticalSpacing;
        for (var x = 0; x < width; x++)
        {
            var vacant = 0;
            for (var y = 0; y < height; y++)
            {
                var cell = tileEntities[ToIndex(x, y)];
                if (IsStoneBlock(cell))
                {
                    break;
                }

                if (cell is null)
                {
                    vacant++;
                }
            }

            if (vacant == 0)
            {
                continue;
            }

            var top = tilePositions[x];
            for (var y = 0; y < height; y++)
            {
                var idx = ToIndex(x, y);
                if (IsStoneBlock(tileEntities[idx]))
                {
                    break;
                }

                if (tileEntities[idx] is null)
                {
                    // Stacked above the board in the order of their cells, the topmost highest.
                    if (CreateNewBlock() is { } piece)
                    {
                        piece.transform.position = new Vector3(top.X, top.Y + (pitch * vacant), piece.transform.position.Z);
                        tileEntities[idx] = piece;
                        StartFall(piece, idx);
                    }

                    vacant--;
                }

                if (tileEntities[idx]?.GetComponent<SpriteRenderer>() is { } spriteRenderer)
                {
                    spriteRenderer.sortingOrder = height - y;
                }
            }
        }
    }

    /// <summary>A fall to the centre of cell <paramref name="idx"/>, with weight, squashing as it lands.</summary>
    private void StartFall(TileEntity piece, int idx)
    {
        piece.StopFall();
        var target = new Vector3(tilePositions[idx], piece.transform.position.Z);
        piece.fallTween = Engine.Current.Tweens.Move(piece.gameObject, target, blockFallSpeed).SetEase(Ease.InQuad).SetOnComplete(piece.FallEnded);
        fallsEndAt = Math.Max(fallsEndAt, Engine.Current.GameTime + blockFallSpeed);
    }

    /// <summary>A new piece for a refill: a collectable with the level's chance, otherwise a block of a random available colour.</summary>
    public TileEntity? CreateNewBlock()
    {
        var r = Rng.Gameplay.Range(0, 100);
        var tile = r < level.collectableChance ? CollectableTile : RefillTile;
        if (gamePools?.GetTileEntity(level, tile) is not { } piece)
        {
            return null;
        }

        CreateBlock(piece.gameObject);
        return piece;
    }

    /// <summary>Stops what the previous board still had running: gravity, falls, a penalty, a regeneration, the countdown, the hint.</summary>
    private void StopBoardPlay()
    {
        boardGeneration++;
        runningGravity = 0;
        fallsEndAt = 0;
        StopCoroutine(penaltyRoutine);
        penaltyRoutine = null;
        applyingPenalty = false;
        StopCoroutine(regenerationRoutine);
        regenerationRoutine = null;
        regeneratingMatch = false;
        StopCoroutine(countdownRoutine);
        countdownRoutine = null;
        suggestedMatch = false;
        suggestedMatchBlocks.Clear();
        accTime = 0f;
        accTimeMoves = 0f;
        foreach (var piece in tileEntities)
        {
            piece?.StopFall();
        }
    }
}
