namespace Quobbin.Rules;

/// <summary>One booster of a firing: its cell, how it met its neighbours, and where its pattern lies in <see cref="BoosterChain.PatternCells"/>.</summary>
public readonly record struct FiredBooster(int Cell, Combination Combination, int PatternStart, int PatternLength);

/// <summary>
/// A booster fired with its chain, on the board as it stands: its pattern (each cell once, in
/// the order listed), then, depth first, every booster in it not fired yet in this firing (none
/// while the finale awards boosters); each booster's cells join the cells to destroy after those of
/// the boosters it set off, so the deepest booster's cells come first. Lone colour bombs draw their
/// colour as they fire. Nothing is destroyed here. The buffers are reused from firing to firing.
/// </summary>
public sealed class BoosterChain
{
    private readonly List<int[]> patterns = new();
    private FiredBooster[] fired = new FiredBooster[8];
    private int[] patternCells = new int[64];
    private int[] destroyed = [];
    private int[] usedMarks = [];
    private int[] destroyMarks = [];
    private int[] listMarks = [];
    private int generation;
    private int listGeneration;
    private int patternCount;

    /// <summary>The boosters fired, in the order they fired.</summary>
    public ReadOnlySpan<FiredBooster> Fired => fired.AsSpan(0, FiredCount);

    public int FiredCount { get; private set; }

    /// <summary>The cells to destroy, each once.</summary>
    public ReadOnlySpan<int> Destroyed => destroyed.AsSpan(0, DestroyedCount);

    public int DestroyedCount { get; private set; }

    /// <summary>The pattern of a fired booster.</summary>
    public ReadOnlySpan<int> PatternOf(in FiredBooster booster) => patternCells.AsSpan(booster.PatternStart, booster.PatternLength);

    /// <summary>Every fired booster's pattern, one after another.</summary>
    public ReadOnlySpan<int> PatternCells => patternCells.AsSpan(0, patternCount);

    /// <summary>
    /// Fires the booster of <paramref name="origin"/>; boosters in <paramref name="usedBefore"/>
    /// count as fired already and cells in <paramref name="destroyedBefore"/> as listed already.
    /// </summary>
    public void Fire(ReadOnlySpan<byte> pieces, int width, int height, int origin, bool awarding, ref Pcg32 random, ReadOnlySpan<byte> colours,
        ReadOnlySpan<int> usedBefore = default, ReadOnlySpan<int> destroyedBefore = default)
    {
        var cells = pieces.Length;
        if (usedMarks.Length != cells)
        {
            usedMarks = new int[cells];
            destroyMarks = new int[cells];
            listMarks = new int[cells];
            destroyed = new int[cells];
            generation = 0;
            listGeneration = 0;
        }

        if (++generation == int.MaxValue)
        {
            Array.Clear(usedMarks);
            Array.Clear(destroyMarks);
            generation = 1;
        }

        foreach (var cell in usedBefore)
        {
            usedMarks[cell] = generation;
        }

        foreach (var cell in destroyedBefore)
        {
            destroyMarks[cell] = generation;
        }

        FiredCount = 0;
        DestroyedCount = 0;
        patternCount = 0;
        Resolve(pieces, width, height, origin, 0, awarding, ref random, colours);
    }

    private void Resolve(ReadOnlySpan<byte> pieces, int width, int height, int idx, int depth, bool awarding, ref Pcg32 random, ReadOnlySpan<byte> colours)
    {
        if (patterns.Count <= depth)
        {
            patterns.Add(new int[BoosterPattern.MaxCells(pieces.Length)]);
        }

        var raw = patterns[depth];
        var pattern = new BoosterPattern(pieces, width, height);
        var colour = pattern.NeedsColour(idx) && colours.Length > 0 ? colours[random.Below(colours.Length)] : Piece.Vacant;
        var listed = pattern.Collect(idx, colour, raw, out var combination);

        // The pattern once per cell, in the order listed, kept with the booster.
        var start = patternCount;
        if (++listGeneration == int.MaxValue)
        {
            Array.Clear(listMarks);
            listGeneration = 1;
        }

        var mark = listGeneration;
        for (var i = 0; i < listed; i++)
        {
            var cell = raw[i];
            if (listMarks[cell] != mark)
            {
                listMarks[cell] = mark;
                AddPatternCell(cell);
            }
        }

        var length = patternCount - start;
        usedMarks[idx] = generation;
        if (FiredCount == fired.Length)
        {
            Array.Resize(ref fired, fired.Length * 2);
        }

        fired[FiredCount++] = new FiredBooster(idx, combination, start, length);
        if (!awarding)
        {
            for (var i = 0; i < length; i++)
            {
                var cell = patternCells[start + i];
                if (Piece.IsBooster(pieces[cell]) && usedMarks[cell] != generation)
                {
                    Resolve(pieces, width, height, cell, depth + 1, awarding, ref random, colours);
                }
            }
        }

        for (var i = 0; i < length; i++)
        {
            var cell = patternCells[start + i];
            if (destroyMarks[cell] != generation)
            {
                destroyMarks[cell] = generation;
                destroyed[DestroyedCount++] = cell;
            }
        }
    }

    private void AddPatternCell(int cell)
    {
        if (patternCount == patternCells.Length)
        {
            Array.Resize(ref patternCells, patternCells.Length * 2);
        }

        patternCells[patternCount++] = cell;
    }
}
