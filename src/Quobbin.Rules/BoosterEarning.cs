namespace Quobbin.Rules;

/// <summary>The booster a blasted group leaves: the kind with the highest threshold the group reaches; kinds with equal thresholds share the chance.</summary>
public static class BoosterEarning
{
    /// <summary>
    /// The kinds a group of <paramref name="groupSize"/> pieces can earn, by the smallest group
    /// each kind needs (int.MaxValue for none, one entry a booster kind), written to
    /// <paramref name="kinds"/> (room for as many); returns how many.
    /// </summary>
    public static int Earnable(ReadOnlySpan<int> needed, int groupSize, Span<int> kinds)
    {
        var count = 0;
        var max = int.MinValue;
        for (var kind = 0; kind < needed.Length; kind++)
        {
            if (needed[kind] == int.MaxValue || groupSize < needed[kind])
            {
                continue;
            }

            if (needed[kind] > max)
            {
                max = needed[kind];
                count = 0;
            }

            if (needed[kind] == max)
            {
                kinds[count++] = kind;
            }
        }

        return count;
    }

    /// <summary>The kind the group earns, drawn when several share the threshold; -1 for none.</summary>
    public static int Pick(ReadOnlySpan<int> needed, int groupSize, ref Pcg32 random)
    {
        Span<int> kinds = stackalloc int[needed.Length];
        var count = Earnable(needed, groupSize, kinds);
        return count == 0 ? -1 : kinds[count == 1 ? 0 : random.Below(count)];
    }
}
