namespace Quobbin.Platform.UI;

/// <summary>
/// The characters the game's font holds. Sharp ones are rasterised at the full size: every letter
/// of the shipped languages (Latin with its accents, Cyrillic) and the symbols the texts use. Soft
/// ones, for names from outside, are rasterised at half the size to keep the atlas small.
/// </summary>
public static class GlyphSets
{
    /// <summary>How much smaller than the full size the soft glyphs are rasterised.</summary>
    public const int SoftFactor = 2;

    public static int[] Sharp()
    {
        var list = new List<int>();
        AddRange(list, 32, 126);
        foreach (var c in "•…×÷–—‘’‚“”„′″€™←↑→↓↺↻∞−≤≥★☆♥♡♪♫✓✔✕✖●○■□▲▶▼◀◆◇«»¡¿°·\u00A0\u202F")
        {
            list.Add(c);
        }

        AddRange(list, 0xC0, 0xFF);
        list.Add(0x0152);
        list.Add(0x0153);
        AddRange(list, 0x0410, 0x044F);
        list.Add(0x0401);
        list.Add(0x0451);
        return list.ToArray();
    }

    /// <summary>The rest of Latin-1 and Latin Extended-A.</summary>
    public static int[] Soft()
    {
        var sharp = new HashSet<int>(Sharp());
        var list = new List<int>();
        for (var c = 160; c <= 383; c++)
        {
            if (!sharp.Contains(c))
            {
                list.Add(c);
            }
        }

        return list.ToArray();
    }

    /// <summary>Characters drawn as blank space.</summary>
    public static bool IsBlank(int c) => c is ' ' or '\t' or 0xA0 or 0x202F;

    private static void AddRange(List<int> list, int first, int last)
    {
        for (var c = first; c <= last; c++)
        {
            list.Add(c);
        }
    }
}
