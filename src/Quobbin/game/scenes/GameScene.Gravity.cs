using System.Numerics;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Tweening;
using Quobbin.Rules;

namespace Quobbin.Game.Scenes;

/// <summary>Gravity and refill after a move, and the follow-up checks that every move ends with.</summary>
public partial class GameScene
{
    /// <summary>Pause between a move and its gravity pass.</summary>
    public const float GRAVITY_DELAY = LevelTiming.GRAVITY_DELAY;

    /// <summary>Pause after a gravity pass for the falls to land, before the follow-up checks.</summary>
    public const float LANDING_TIME = LevelTiming.LANDING_TIME;

    private static readonly BlockTile RefillTile = new() { type = BlockType.RandomBlock };
    private static readonly BlockTile CollectableTile = new() { type = BlockType.Collectable };

    /// <summary>The level tile of each piece a refill can bring, by the rules' byte.</summary>
    private static readonly BlockTile[] RefillTiles = Enumerable.Range(0, Piece.Collectable + 1).Select(k => new BlockTile { type = (BlockType)k }).ToArray();

    private readonly StepLog gravitySteps = new(64) { Enabled = true };
    private byte[] ruleColours = [];

    /// <summary>Gravity routines started and not yet through their checks.</summary>
    private int runningGravity;

    /// <summary>Game time by which every fall started so far has landed.</summary>
    private double fallsEndAt;

    /// <summary>
    /// True when nothing on the board is pending: no gravity routine, no fall, no collecting and no
    /// regeneration. A bot waits for this before it looks for its next move.
    /// </summary>
    public bool IsBoardSettled => runningGravity == 0 && !currentlyAwardingCollectables && !regeneratingMatch
        && Engine.Current.GameTime >= fallsEndAt;

    /// <summary>Starts a gravity action; several may run at once, each on the board as it is when it steps.</summary>
    public void StartGravity() => ApplyGravityAsync();

    /// <summary>Starts the gravity action: 0.1 s, a gravity pass, 0.5 s for the falls, then the collectables check and the end check.</summary>
    public AgendaHandle ApplyGravityAsync() => agenda.Start(AgendaKind.Gravity);

    private void RunGravity(ref AgendaAction action)
    {
        switch (action.Phase)
        {
            case 0:
                runningGravity++;
                action.Wait(1, GRAVITY_DELAY);
                return;
            case 1:
                ApplyGravity();
                action.Wait(2, LANDING_TIME);
                return;
            default:
                runningGravity--;
                CheckForCollectables(false);
                CheckEndGame();
                if (runningGravity == 0)
                {
                    GameEvents.RaiseBoardSettled();
                }

                return;
        }
    }

    /// <summary>
    /// One pass: pieces drop to the lowest vacant cell above the next stone, passing through holes;
    /// then new pieces fall in from above the board into the vacant cells above each column's first stone.
    /// The board lists change at once; the moves on screen follow.
    /// </summary>
    public void ApplyGravity()
    {
        var cells = course.Cells;
        gravitySteps.Clear();
        Rules.Gravity.Pass(cells, level.width, ref Rng.Gameplay.Generator, RuleColours(), level.collectableChance, gravitySteps);
        var steps = gravitySteps.Steps;
        for (var i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            if (step.Kind == StepKind.Fall && tileEntities[step.Cell] is { } piece)
            {
                tileEntities[step.To] = piece;
                tileEntities[step.Cell] = null;
                StartFall(piece, step.To);
            }
            else if (step.Kind == StepKind.Spawn)
            {
                // A column's new pieces come in a row, top down; they stack above the board in that order, the topmost highest.
                var column = step.Cell % level.width;
                var end = i;
                while (end < steps.Length && steps[end].Kind == StepKind.Spawn && steps[end].Cell % level.width == column)
                {
                    end++;
                }

                SpawnColumn(steps[i..end], column, cells);
                i = end - 1;
            }
        }

        CheckMirror();
    }

    /// <summary>The refill of one column: each new piece placed above the board and falling to its cell; then the column's drawing order.</summary>
    private void SpawnColumn(ReadOnlySpan<Step> spawns, int column, ReadOnlySpan<byte> cells)
    {
        var pitch = blockHeight + verticalSpacing;
        var top = tilePositions[column];
        var vacant = spawns.Length;
        foreach (var spawn in spawns)
        {
            if (spawn.Piece != Piece.Vacant && gamePools?.GetTileEntity(level, RefillTiles[spawn.Piece]) is { } piece)
            {
                CreateBlock(piece.gameObject);
                piece.transform.position = new Vector3(top.X, top.Y + (pitch * vacant), piece.transform.position.Z);
                tileEntities[spawn.Cell] = piece;
                StartFall(piece, spawn.Cell);
            }

            vacant--;
        }

        var height = level.height;
        for (var y = 0; y < height; y++)
        {
            var idx = ToIndex(column, y);
            if (Piece.Has(cells[idx], PieceTraits.StopsFall))
            {
                break;
            }

            if (tileEntities[idx]?.GetComponent<SpriteRenderer>() is { } spriteRenderer)
            {
                spriteRenderer.sortingOrder = height - y;
            }
        }
    }

    /// <summary>The level's colours as the rules' bytes; the buffer is reused.</summary>
    private ReadOnlySpan<byte> RuleColours()
    {
        var colours = level.availableColors;
        if (ruleColours.Length != colours.Count)
        {
            ruleColours = new byte[colours.Count];
        }

        for (var k = 0; k < colours.Count; k++)
        {
            ruleColours[k] = (byte)colours[k];
        }

        return ruleColours;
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

    /// <summary>Stops what the previous board still had running: gravity, falls, a penalty, a regeneration, the countdown, the finale, the delayed popups, the hint.</summary>
    private void StopBoardPlay()
    {
        agenda.Clear();
        runningGravity = 0;
        fallsEndAt = 0;
        applyingPenalty = false;
        regeneratingMatch = false;
        countdownRoutine = default;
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
