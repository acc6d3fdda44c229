using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Platform;
using Quobbin.Rules;

namespace Quobbin.Game.Scenes;

/// <summary>The idle searches for a playable move: the hint after 5 s, and the dead-board check every 1.5 s with its regeneration.</summary>
public partial class GameScene
{
    public const string REGEN_LEVEL_POPUP = "Popups/RegenLevelPopup";

    /// <summary>Occupied cells a search examines at most before it gives up.</summary>
    public const int MAX_MATCH_TRIES = DeadBoard.MAX_TRIES;

    /// <summary>A regeneration is under way.</summary>
    public bool regeneratingMatch;

    /// <summary>A hint is being shown.</summary>
    public bool suggestedMatch;

    /// <summary>The move found by the last search: a group, or a single booster.</summary>
    public readonly List<TileEntity> suggestedMatchBlocks = new();

    /// <summary>Regenerations that replaced nothing and ended a level as lost when they come twice in a row.</summary>
    public const int MAX_EMPTY_REGENERATIONS = 2;

    private readonly StepLog regenerationSteps = new(64) { Enabled = true };

    /// <summary>Regenerations in a row since the last move that found no colour block to replace.</summary>
    private int emptyRegenerations;

    /// <summary>
    /// Samples occupied cells at random (at most 99) for a playable move: a booster, or a colour
    /// block with a partner, with at least one piece outside ice. The hint animates the move it
    /// finds; the dead-board check regenerates the board when it finds none.
    /// </summary>
    public void HighlightRandomMatch(bool highlight)
    {
        if (suggestedMatch || regeneratingMatch)
        {
            return;
        }

        suggestedMatchBlocks.Clear();

        // A board that is vacant all over is waiting for its refill: the search draws nothing from it.
        Span<int> single = stackalloc int[1];
        var move = DeadBoard.SampleMove(ReadRuleCells(), ReadRuleIce(), level.width, ref Rng.Idle.Generator, hintFinder, single);
        if (move.Length == 0 && !HasAnyPiece())
        {
            return;
        }

        foreach (var idx in move)
        {
            suggestedMatchBlocks.Add(tileEntities[idx]!);
        }

        if (suggestedMatchBlocks.Count == 0)
        {
            if (!highlight)
            {
                regeneratingMatch = true;
                OpenPopup<RegenLevelPopup>(REGEN_LEVEL_POPUP);
                RegenerateLevel();
            }

            return;
        }

        if (!highlight)
        {
            return;
        }

        foreach (var piece in suggestedMatchBlocks)
        {
            piece.GetComponent<Animator>()?.SetTrigger("SuggestedMatch");
        }

        suggestedMatch = true;
    }

    private bool HasAnyPiece()
    {
        foreach (var piece in tileEntities)
        {
            if (piece is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Starts the regeneration: a frame after the notice was asked for, every colour block is
    /// replaced with a new refill piece in place. Everything else stays. The next dead-board check
    /// judges the new board.
    /// </summary>
    public AgendaHandle RegenerateLevel() => agenda.Start(AgendaKind.Regeneration);

    private void RunRegeneration(ref AgendaAction action)
    {
        if (action.Phase == 0)
        {
            action.WaitFrame(1);
            return;
        }

        regenerationSteps.Clear();
        var replaced = Rules.Gravity.Regenerate(course.Cells, level.width, ref Rng.Gameplay.Generator, RuleColours(), level.collectableChance, regenerationSteps);
        foreach (var step in regenerationSteps.Steps)
        {
            var idx = step.Cell;
            if (tileEntities[idx] is { } old)
            {
                tileEntities[idx] = null;
                ReturnPiece(old);
            }

            if (step.Piece == Piece.Vacant || gamePools?.GetTileEntity(level, RefillTiles[step.Piece]) is not { } piece)
            {
                continue;
            }

            CreateBlock(piece.gameObject);
            piece.StopFall();
            piece.transform.position = new System.Numerics.Vector3(tilePositions[idx], piece.transform.position.Z);
            if (piece.GetComponent<SpriteRenderer>() is { } spriteRenderer)
            {
                spriteRenderer.sortingOrder = level.height - (idx / level.width);
            }

            tileEntities[idx] = piece;
        }

        CheckMirror();
        regeneratingMatch = false;
        accTime = 0f;
        accTimeMoves = 0f;
        GameEvents.RaiseBoardRegenerated(replaced);

        // A board with nothing to redraw stays without a move however often it is regenerated:
        // rather than show the notice forever, the level ends as lost.
        emptyRegenerations = replaced == 0 ? emptyRegenerations + 1 : 0;
        if (emptyRegenerations >= MAX_EMPTY_REGENERATIONS && gameStarted && !gameFinished)
        {
            EndGame();
            course.GiveUp();
            RaiseCourseEvents();
            AnalyticsManager.LevelFailure(level.id, gameState.score, 0);
            agenda.Start(AgendaKind.LosePopup);
        }
    }
}
