using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.Physics;
using Quobbin.Platform.Storage;

namespace Quobbin.Game.Scenes;

/// <summary>The per-frame step: the back key, the idle timers of the hint and the dead-board check, and presses on the board.</summary>
public partial class GameScene
{
    public const string EXIT_GAME_POPUP = "Popups/ExitGamePopup";

    /// <summary>Tag of the piece objects that a press can hit.</summary>
    public const string BLOCK_TAG = "Block";

    /// <summary>Seconds since the last press or hint; at <see cref="timeBetweenMatchSuggestions"/> a hint is shown.</summary>
    public float accTime;

    /// <summary>Seconds since the last press or dead-board check; at <see cref="timeBetweenMatchChecks"/> the board is checked for moves.</summary>
    public float accTimeMoves;

    /// <summary>The next press places the booster of <see cref="currentBoosterButton"/> instead of playing.</summary>
    public bool boosterMode;

    public BuyBoosterButton? currentBoosterButton;

    /// <summary>Whether a press now would act on the board (in booster mode the limit does not matter).</summary>
    public bool AcceptsTaps => gameStarted && !gameFinished && !currentlyAwardingBoosters && currentPopups.Count == 0 && (boosterMode || currentLimit > 0);

    /// <summary>The next due action of the level; while the board waits for a press, the next hint or dead-board check too.</summary>
    protected override double SecondsUntilRedraw => Math.Min(agenda.SecondsUntilDue(), IdleTimersRun
        ? Math.Max(0f, Math.Min(timeBetweenMatchSuggestions - accTime, timeBetweenMatchChecks - accTimeMoves))
        : double.PositiveInfinity);

    private bool IdleTimersRun => gameStarted && !gameFinished && !currentlyAwardingBoosters && currentPopups.Count == 0 && !regeneratingMatch && !boosterMode;

    protected override void Update()
    {
        // A gamepad's Start opens the settings over the board, and closes them, as the HUD's button does.
        if (Input.GetKeyDown(KeyCode.PadStart))
        {
            OnSettingsButtonPressed();
        }

        // The back key closes the player's popup on top; with none open during play it asks whether to leave.
        var back = BackKeyWithoutPopup();

        // A dead board's notice is on its way from the moment the board is found dead (popups load a
        // frame later); from then on a press would only cost a penalty on a board about to be replaced.
        if (!gameStarted || gameFinished || currentlyAwardingBoosters || currentPopups.Count > 0 || regeneratingMatch)
        {
            return;
        }

        if (back)
        {
            OpenPopup<Popup>(EXIT_GAME_POPUP);
        }

        if (!boosterMode)
        {
            var dt = Time.deltaTime;
            accTimeMoves += dt;
            if (accTimeMoves >= timeBetweenMatchChecks)
            {
                accTimeMoves = 0f;
                HighlightRandomMatch(false);
            }

            accTime += dt;
            if (accTime >= timeBetweenMatchSuggestions)
            {
                accTime = 0f;
                HighlightRandomMatch(true);
            }

            if (Input.GetMouseButtonDown(0) && currentLimit > 0)
            {
                PressBoard(PieceUnderPointer(out var idx), idx);
            }
        }
        else if (Input.GetMouseButtonDown(0))
        {
            PlaceBoosterFromStock(PieceUnderPointer(out var idx), idx);
        }

        UpdateKeyboardPlay();
    }

    /// <summary>A press on the board: <paramref name="piece"/> in cell <paramref name="idx"/>, or null for a press on nothing.</summary>
    private void PressBoard(TileEntity? piece, int idx)
    {
        suggestedMatch = false;
        accTime = 0f;
        accTimeMoves = 0f;
        foreach (var hinted in suggestedMatchBlocks)
        {
            if (hinted.gameObject.activeInHierarchy)
            {
                hinted.GetComponent<Animator>()?.SetTrigger("Reset");
            }
        }

        if (piece is null || blockers[idx] is not null)
        {
            return;
        }

        if (piece is Booster booster)
        {
            DestroyBooster(booster, false);
        }
        else
        {
            DestroyBlock(piece);
        }
    }

    /// <summary>Booster mode: the pressed piece makes way for a booster from stock; any press outside an iced cell ends the mode.</summary>
    private void PlaceBoosterFromStock(TileEntity? piece, int idx)
    {
        if (piece is not null)
        {
            if (blockers[idx] is not null)
            {
                return;
            }

            if (currentBoosterButton is { } button)
            {
                ClearCell(idx);
                CreateBooster(button.boosterType, idx);
                CheckMirror();
                button.UpdateAmount(StoredValues.AddBoosters(button.boosterType, -1));
                AnalyticsManager.ConsumeItem("Booster" + button.boosterType.ToString(), 1);
            }
        }

        boosterMode = false;
        FadeOutInGameBoosterOverlay();
    }

    /// <summary>The board piece under the pointer (a collider of an object tagged "Block" that is in a cell), or null.</summary>
    private TileEntity? PieceUnderPointer(out int idx)
    {
        idx = -1;
        if (Camera.main is not { } camera)
        {
            return null;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(Input.mousePosition, 0f));
        var hit = Physics2D.Raycast(new Vector2(world.X, world.Y), Vector2.Zero);
        if (hit.collider is not { } collider || !collider.gameObject.CompareTag(BLOCK_TAG))
        {
            return null;
        }

        var piece = collider.gameObject.GetComponent<TileEntity>();
        idx = CellOf(piece);
        return idx < 0 ? null : piece;
    }

    /// <summary>
    /// The cell whose square is under the pointer, or -1; for the hover light, every frame. Worked
    /// out on the board's grid rather than by a cast against every piece, which costs far more.
    /// </summary>
    public int CellUnderPointer()
    {
        if (Camera.main is not { } camera || tilePositions.Count == 0 || blockWidth <= 0f || blockHeight <= 0f)
        {
            return -1;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(Input.mousePosition, 0f));
        var origin = tilePositions[0];
        var across = (world.X - origin.X) / (blockWidth + horizontalSpacing);
        var down = (origin.Y - world.Y) / (blockHeight + verticalSpacing);
        var x = (int)MathF.Round(across);
        var y = (int)MathF.Round(down);
        var inside = MathF.Abs(across - x) * (blockWidth + horizontalSpacing) <= blockWidth * 0.5f
                     && MathF.Abs(down - y) * (blockHeight + verticalSpacing) <= blockHeight * 0.5f;
        return inside && IsInside(x, y) ? ToIndex(x, y) : -1;
    }

    /// <summary>The piece of a cell as a press would find it (only tappable pieces), or null.</summary>
    private TileEntity? TappablePieceAt(int idx)
        => idx >= 0 && idx < tileEntities.Count && tileEntities[idx] is { } piece && piece.gameObject.CompareTag(BLOCK_TAG) ? piece : null;
}
