using System.Collections;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Platform;

namespace Quobbin.Game.Scenes;

/// <summary>The idle searches for a playable move: the hint after 5 s, and the dead-board check every 1.5 s with its regeneration.</summary>
public partial class GameScene
{
    public const string REGEN_LEVEL_POPUP = "Popups/RegenLevelPopup";

    /// <summary>Occupied cells a search examines at most before it gives up.</summary>
    public const int MAX_MATCH_TRIES = 99;

    /// <summary>A regeneration is under way.</summary>
    public bool regeneratingMatch;

    /// <summary>A hint is being shown.</summary>
    public bool suggestedMatch;

    /// <summary>The move found by the last search: a group, or a single booster.</summary>
    public readonly List<TileEntity> suggestedMatchBlocks = new();

    /// <summary>Regenerations that replaced nothing and ended a level as lost when they come twice in a row.</summary>
    public const int MAX_EMPTY_REGENERATIONS = 2;

    private Coroutine? regenerationRoutine;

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

        // A board that is vacant all over is waiting for its refill; drawing occupied cells from it would never end.
        if (!HasAnyPiece())
        {
            return;
        }

        var random = Rng.Idle;
        var tries = 0;
        while (suggestedMatchBlocks.Count == 0)
        {
            int idx;
            do
            {
                idx = random.Range(0, tileEntities.Count);
            }
            while (tileEntities[idx] is null);

            if (++tries > MAX_MATCH_TRIES)
            {
                break;
            }

            var piece = tileEntities[idx];
            if (IsBoosterBlock(piece))
            {
                suggestedMatchBlocks.Add(piece!);
            }
            else if (IsColorBlock(piece))
            {
                GetMatchesAt(idx, suggestedMatchBlocks);
            }

            if (!AnyOutsideIce(suggestedMatchBlocks))
            {
                suggestedMatchBlocks.Clear();
            }
        }

        if (suggestedMatchBlocks.Count == 0)
        {
            if (!highlight)
            {
                regeneratingMatch = true;
                OpenPopup<RegenLevelPopup>(REGEN_LEVEL_POPUP);
                regenerationRoutine = StartCoroutine(RegenerateLevel());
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

    private bool AnyOutsideIce(List<TileEntity> pieces)
    {
        foreach (var piece in pieces)
        {
            if (CellOf(piece) is var idx and >= 0 && blockers[idx] is null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Replaces every colour block with a new refill piece in place, a frame after the notice
    /// opened. Everything else stays. The next dead-board check judges the new board.
    /// </summary>
    public IEnumerator RegenerateLevel()
    {
        yield return null;
        var replaced = 0;
        for (var x = 0; x < level.width; x++)
        {
            for (var y = 0; y < level.height; y++)
            {
                var idx = ToIndex(x, y);
                if (tileEntities[idx] is not { } old || !IsColorBlock(old))
                {
                    continue;
                }

                tileEntities[idx] = null;
                ReturnPiece(old);
                replaced++;
                if (CreateNewBlock() is not { } piece)
                {
                    continue;
                }

                piece.StopFall();
                piece.transform.position = new System.Numerics.Vector3(tilePositions[idx], piece.transform.position.Z);
                if (piece.GetComponent<SpriteRenderer>() is { } spriteRenderer)
                {
                    spriteRenderer.sortingOrder = level.height - y;
                }

                tileEntities[idx] = piece;
            }
        }

        regeneratingMatch = false;
        accTime = 0f;
        accTimeMoves = 0f;
        regenerationRoutine = null;
        GameEvents.RaiseBoardRegenerated(replaced);

        // A board with nothing to redraw stays without a move however often it is regenerated:
        // rather than show the notice forever, the level ends as lost.
        emptyRegenerations = replaced == 0 ? emptyRegenerations + 1 : 0;
        if (emptyRegenerations >= MAX_EMPTY_REGENERATIONS && gameStarted && !gameFinished)
        {
            EndGame();
            GameEvents.RaiseLimitRanOut(level.id, gameState.score);
            AnalyticsManager.LevelFailure(level.id, gameState.score, 0);
            StartCoroutine(OpenLosePopupAsync());
        }
    }

    /// <summary>After <see cref="endGamePopupDelay"/>, the lose popup of a level whose board can never move again.</summary>
    private IEnumerator OpenLosePopupAsync()
    {
        var generation = boardGeneration;
        yield return EndGamePopupWait;
        if (generation == boardGeneration)
        {
            OpenLosePopup();
        }
    }
}
