using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Rules;

namespace Quobbin.Game.Scenes;

/// <summary>The scene's bridge to the rules: its board read as the rules' bytes, and the booster patterns worked out there.</summary>
public partial class GameScene
{
    private readonly GroupFinder hintFinder = new();
    private readonly int[] boosterNeeded = new int[Piece.BoosterCount];
    private byte[] ruleCells = [];
    private bool[] ruleIce = [];
    private int[] patternCells = [];
    private int[] cellScratch = [];

    /// <summary>
    /// Cells where the board differed from the rules' result after the scene carried out the steps
    /// of a rule (gravity, collecting, regeneration); 0 while the board follows the rules. A debug
    /// build stops at the first difference.
    /// </summary>
    public int MirrorMismatches { get; private set; }

    /// <summary>How often the board has been compared with the rules' result.</summary>
    public int MirrorChecks { get; private set; }

    /// <summary>Compares the board with <see cref="ruleCells"/>, which a rule has just worked on.</summary>
    private void CheckMirror()
    {
        var differing = 0;
        for (var idx = 0; idx < ruleCells.Length && idx < tileEntities.Count; idx++)
        {
            if (PieceOf(tileEntities[idx]) != ruleCells[idx])
            {
                differing++;
            }
        }

        MirrorChecks++;
        MirrorMismatches += differing;
        System.Diagnostics.Debug.Assert(differing == 0, $"the board differs from the rules' result in {differing} cells");
    }

    /// <summary>The rules' byte of a piece of the board (<see cref="Piece.Vacant"/> for none).</summary>
    public static byte PieceOf(TileEntity? piece) => piece switch
    {
        Booster booster => Piece.Booster((int)booster.type),
        Block block => (byte)block.type,
        _ => Piece.Vacant,
    };

    /// <summary>The board as it stands, a byte a cell; the buffer is reused by the next call.</summary>
    public ReadOnlySpan<byte> ReadRuleCells()
    {
        var cells = tileEntities.Count;
        if (ruleCells.Length != cells)
        {
            ruleCells = new byte[cells];
            patternCells = new int[BoosterPattern.MaxCells(cells)];
        }

        for (var idx = 0; idx < cells; idx++)
        {
            ruleCells[idx] = PieceOf(tileEntities[idx]);
        }

        return ruleCells;
    }

    /// <summary>The cells under ice, a flag a cell; the buffer is reused by the next call.</summary>
    public ReadOnlySpan<bool> ReadRuleIce()
    {
        var cells = blockers.Count;
        if (ruleIce.Length != cells)
        {
            ruleIce = new bool[cells];
        }

        for (var idx = 0; idx < cells; idx++)
        {
            ruleIce[idx] = blockers[idx] is not null;
        }

        return ruleIce;
    }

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
