using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.UI;
using Quobbin.Platform;

namespace Quobbin.Game.Scenes;

/// <summary>
/// Play from the keyboard: the arrow keys move a cursor over the board (it first appears on the
/// hinted move), Enter or Space presses the cell under it as a tap would, and 1 to 4 press the
/// in-game booster buttons; a gamepad's shoulder buttons step through them. The mouse takes over
/// again as soon as it moves.
/// </summary>
public partial class GameScene
{
    /// <summary>The cell the keyboard cursor is on, or -1 before it first appears.</summary>
    public int cursorCell = -1;

    /// <summary>Whether the cursor is shown (keys were used since the pointer last moved).</summary>
    public bool cursorShown;

    private Vector2 lastPointerPosition;

    /// <summary>Without a popup the arrow keys belong to the board's cursor, not to a focus ring.</summary>
    public override bool KeyboardMenu => false;

    /// <summary>The cell the player is pointing at: the cursor's when it is shown, else the one under the pointer; -1 for none.</summary>
    public int FocusedCell => cursorShown ? cursorCell : CellUnderPointer();

    private void UpdateKeyboardPlay()
    {
        var pointer = Input.mousePosition;
        if (pointer != lastPointerPosition)
        {
            lastPointerPosition = pointer;
            cursorShown = false;
        }

        var dx = (Input.GetKeyDown(KeyCode.Right) ? 1 : 0) - (Input.GetKeyDown(KeyCode.Left) ? 1 : 0);
        var dy = (Input.GetKeyDown(KeyCode.Down) ? 1 : 0) - (Input.GetKeyDown(KeyCode.Up) ? 1 : 0);
        var press = Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space);
        if (dx != 0 || dy != 0 || press)
        {
            if (!cursorShown || cursorCell < 0 || cursorCell >= tileEntities.Count)
            {
                // The first key shows the cursor where the player is likely to want it; it does not press yet.
                cursorCell = cursorCell >= 0 && cursorCell < tileEntities.Count ? cursorCell : CursorStartCell();
                cursorShown = true;
                return;
            }

            cursorCell = MoveCursor(cursorCell, dx, dy);
        }

        if (press)
        {
            var piece = TappablePieceAt(cursorCell);
            if (boosterMode)
            {
                PlaceBoosterFromStock(piece, cursorCell);
            }
            else if (currentLimit > 0)
            {
                PressBoard(piece, cursorCell);
            }

            return;
        }

        var shoulder = (Input.GetKeyDown(KeyCode.PadRightShoulder) ? 1 : 0) - (Input.GetKeyDown(KeyCode.PadLeftShoulder) ? 1 : 0);
        if (shoulder != 0)
        {
            StepBoosterButton(shoulder);
            return;
        }

        if (!boosterMode)
        {
            PressBoosterKey(KeyCode.Alpha1, buyBooster1Button);
            PressBoosterKey(KeyCode.Alpha2, buyBooster2Button);
            PressBoosterKey(KeyCode.Alpha3, buyBooster3Button);
            PressBoosterKey(KeyCode.Alpha4, buyBooster4Button);
        }
    }

    /// <summary>
    /// The pieces a press on <paramref name="idx"/> would act on, into <paramref name="group"/>: the
    /// group of a block with a partner, a booster alone, the pressed piece in booster mode; nothing
    /// for a lone block, an iced cell or a cell without a tappable piece.
    /// </summary>
    public void GroupAt(int idx, List<TileEntity> group)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.Clear();
        if (TappablePieceAt(idx) is not { } piece || blockers[idx] is not null)
        {
            return;
        }

        if (boosterMode || piece is Booster)
        {
            group.Add(piece);
            return;
        }

        GetMatchesAt(idx, group);
    }

    /// <summary>The cell one step from <paramref name="cell"/>, kept on the board.</summary>
    public int MoveCursor(int cell, int dx, int dy)
    {
        var x = Math.Clamp((cell % level.width) + dx, 0, level.width - 1);
        var y = Math.Clamp((cell / level.width) + dy, 0, level.height - 1);
        return ToIndex(x, y);
    }

    /// <summary>
    /// Where the cursor first appears: on the hinted move when one is shown, else on the first
    /// playable cell in reading order (a booster or a block with a partner, free of ice), else the
    /// middle of the board. Reads no random numbers, so showing it changes nothing of the play.
    /// </summary>
    public int CursorStartCell()
    {
        foreach (var hinted in suggestedMatchBlocks)
        {
            if (hinted.gameObject.activeInHierarchy && CellOf(hinted) is var hintedCell and >= 0 && blockers[hintedCell] is null)
            {
                return hintedCell;
            }
        }

        for (var idx = 0; idx < tileEntities.Count; idx++)
        {
            if (blockers[idx] is not null)
            {
                continue;
            }

            var piece = tileEntities[idx];
            if (IsBoosterBlock(piece) || (piece is Block { IsColorBlock: true } block && HasPartner(idx, block.type)))
            {
                return idx;
            }
        }

        return ToIndex(level.width / 2, level.height / 2);
    }

    private static void PressBoosterKey(KeyCode key, BuyBoosterButton? button)
    {
        if (Input.GetKeyDown(key))
        {
            PressBoosterButton(button);
        }
    }

    private static void PressBoosterButton(BuyBoosterButton? button)
    {
        if (button is not null && button.gameObject.activeInHierarchy && button.GetComponent<AnimatedButton>() is { } animated)
        {
            animated.OnPointerClick(button.gameObject.rectTransform.CanvasRect.center);
        }
    }

    /// <summary>
    /// The booster button <paramref name="step"/> places after (or before) the one in hand, as its
    /// press would pick it; a step past either end puts the booster in hand back, so no booster is
    /// ever picked by mistake.
    /// </summary>
    private void StepBoosterButton(int step)
    {
        var shown = new List<BuyBoosterButton>(4);
        foreach (var button in (BuyBoosterButton?[])[buyBooster1Button, buyBooster2Button, buyBooster3Button, buyBooster4Button])
        {
            if (button is not null && button.gameObject.activeInHierarchy)
            {
                shown.Add(button);
            }
        }

        // The slots are the shown buttons and one for "none", between the last and the first.
        var current = currentBoosterButton is { } inHand && shown.IndexOf(inHand) is var i and >= 0 ? i : shown.Count;
        var slot = (((current + step) % (shown.Count + 1)) + shown.Count + 1) % (shown.Count + 1);
        CancelBoosterMode();
        if (slot < shown.Count)
        {
            PressBoosterButton(shown[slot]);
        }
    }
}
