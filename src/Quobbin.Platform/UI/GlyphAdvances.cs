using System.Globalization;

namespace Quobbin.Platform.UI;

/// <summary>
/// The advances of the game's font (DejaVu Sans Bold, as the desktop rasterises it at
/// <see cref="PixelSize"/>) for every character it holds, shipped as a table so that text is laid
/// out the same with or without a window. A character outside the table measures as '?' does,
/// since that is the glyph drawn for it.
/// </summary>
public sealed class GlyphAdvances : ITextMeasure
{
    public const int PixelSize = 96;

    public const string ResourceName = "Quobbin.Platform.UI.font-advances.txt";

    private readonly Dictionary<int, float> advances;
    private readonly float unknown;

    public GlyphAdvances(IReadOnlyDictionary<int, int> pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        advances = pixels.ToDictionary(p => p.Key, p => p.Value / (float)PixelSize);
        unknown = advances.GetValueOrDefault('?', 0.6f);
    }

    /// <summary>The shipped table.</summary>
    public static GlyphAdvances Shipped { get; } = new(ReadShipped());

    public float Advance(int codepoint) => advances.TryGetValue(codepoint, out var a) ? a : unknown;

    /// <summary>The table's text: "codepoint advance" a line, in pixels at <see cref="PixelSize"/>.</summary>
    public static string Write(IReadOnlyDictionary<int, int> pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        return string.Concat(pixels.OrderBy(p => p.Key).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value}\n")));
    }

    public static Dictionary<int, int> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var table = new Dictionary<int, int>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ');
            table[int.Parse(parts[0], CultureInfo.InvariantCulture)] = int.Parse(parts[1], CultureInfo.InvariantCulture);
        }

        return table;
    }

    private static Dictionary<int, int> ReadShipped()
    {
        using var stream = typeof(GlyphAdvances).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"missing resource {ResourceName}");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }
}
