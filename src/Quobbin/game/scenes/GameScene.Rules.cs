using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Rules;

namespace Quobbin.Game.Scenes;

/// <summary>The scene's bridge to the rules: the rules' board that its pieces mirror, and the booster patterns worked out there.</summary>
public partial class GameScene
{
    private readonly GroupFinder hintFinder = new();
    private readonly int[] boosterNeeded = new int[Piece.BoosterCount];
    private int[] patternCells = [];
    private int[] cellScratch = [];

    /// <summary>
    /// Cells where the board's pieces differed from the rules' board after an animated step (a
    /// group or a booster chain destroyed, a gravity pass, collecting, regeneration, a booster
    /// placed); 0 while the pieces mirror the rules. A debug build stops at the first difference.
    /// </summary>
    public int MirrorMismatches { get; private set; }

    /// <summary>How often the board has been compared with the rules' board.</summary>
    public int MirrorChecks { get; private set; }

    /// <summary>Compares the pieces and the ice on the board with the rules' board.</summary>
    private void CheckMirror()
    {
        var cells = course.Cells;
        var ice = course.Ice;
        var differing = 0;
        for (var idx = 0; idx < tileEntities.Count; idx++)
        {
            if (idx >= cells.Length || PieceOf(tileEntities[idx]) != cells[idx] || (blockers[idx] is not null) != ice[idx])
            {
                differing++;
            }
        }

        MirrorChecks++;
        MirrorMismatches += differing;
        System.Diagnostics.Debug.Assert(differing == 0, $"the board differs from the rules' board in {differing} cells");
    }

    /// <summary>The rules' byte of a piece of the board (<see cref="Piece.Vacant"/> for none).</summary>
    public static byte PieceOf(TileEntity? piece) => piece switch
    {
        Booster booster => Piece.Booster((int)booster.type),
        Block block => (byte)block.type,
        _ => Piece.Vacant,
    };

    /// <summary>The rules' board as the pieces were laid out: a byte a cell and the ice, read once.</summary>
    private void LayRuleBoard()
    {
        course.LayBoard(tileEntities.Count);
        var cells = course.Cells;
        var ice = course.Ice;
        for (var idx = 0; idx < cells.Length; idx++)
        {
            cells[idx] = PieceOf(tileEntities[idx]);
            ice[idx] = blockers[idx] is not null;
        }

        if (patternCells.Length != BoosterPattern.MaxCells(cells.Length))
        {
            patternCells = new int[BoosterPattern.MaxCells(cells.Length)];
        }
    }

    /// <summary>Puts <paramref name="piece"/> (or nothing) into a cell, on the board and on the rules' board.</summary>
    public void SetPiece(int idx, TileEntity? piece)
    {
        tileEntities[idx] = piece;
        course.Cells[idx] = PieceOf(piece);
    }

    /// <summary>Gives the piece of a cell back to its pool and leaves the cell vacant, on the board and on the rules' board.</summary>
    public void ClearCell(int idx)
    {
        if (tileEntities[idx] is { } piece)
        {
            SetPiece(idx, null);
            ReturnPiece(piece);
        }
    }

    /// <summary>The board as the rules keep it, a byte a cell.</summary>
    public ReadOnlySpan<byte> ReadRuleCells() => course.Cells;

    /// <summary>The cells under ice, as the rules keep them.</summary>
    public ReadOnlySpan<bool> ReadRuleIce() => course.Ice;

    /// <summary>A buffer of two boards' worth of cells, for the rules to list cells into; reused.</summary>
    private Span<int> CellScratch()
    {
        if (cellScratch.Length < 2 * tileEntities.Count)
        {
            cellScratch = new int[2 * tileEntities.Count];
        }

        return cellScratch;
    }

    /// <summary>The smallest group that earns each booster kind, as the configuration says now; int.MaxValue for none.</summary>
    private ReadOnlySpan<int> BoosterNeeded()
    {
        for (var kind = 0; kind < Piece.BoosterCount; kind++)
        {
            boosterNeeded[kind] = gameConfig.boosterNeededMatches.TryGetValue((BoosterType)kind, out var needed) ? needed : int.MaxValue;
        }

        return boosterNeeded;
    }

    /// <summary>
    /// Appends the pieces the booster of cell <paramref name="idx"/> clears on the board as it
    /// stands, each once, in the order its pattern lists them; a lone colour bomb draws its colour
    /// from the gameplay stream now.
    /// </summary>
    public Combination ListBoosterPattern(int idx, List<TileEntity> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var pattern = new BoosterPattern(ReadRuleCells(), level.width, level.height);
        var colours = level.availableColors;
        var colour = pattern.NeedsColour(idx) && colours.Count > 0 ? (byte)colours[Rng.Gameplay.Range(0, colours.Count)] : Piece.Vacant;
        var count = pattern.Collect(idx, colour, patternCells, out var combination);
        for (var i = 0; i < count; i++)
        {
            if (tileEntities[patternCells[i]] is { } piece && !into.Contains(piece))
            {
                into.Add(piece);
            }
        }

        return combination;
    }
}
