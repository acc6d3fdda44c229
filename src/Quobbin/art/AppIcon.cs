using Quobbin.Platform;
using static Quobbin.Art.Shapes;

namespace Quobbin.Art;

/// <summary>
/// The game's icon: four of the board's blocks, one of them in mid-blast, on the sky-coloured tile of
/// the home screen. One painting serves the window and every size the desktop's icon theme asks for.
/// </summary>
public static class AppIcon
{
    /// <summary>The name of the icon and of the desktop entry: the application's id.</summary>
    public const string NAME = "org.quobbin.Quobbin";

    /// <summary>The square sizes of the freedesktop icon theme folders (hicolor/NxN/apps).</summary>
    public static readonly IReadOnlyList<int> ThemeSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The size the window is given; the window system scales it for its title bars and switchers.</summary>
    public const int WindowSize = 64;

    // The blocks' colours, by the board's colour numbers: red, blue, yellow, green.
    private static readonly int[] Colours = [0, 1, 3, 2];

    public static PixelImage Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var p = new Painter(size, size);
        var tile = RoundRect(64f, 64f, 58f, 58f, 26f);
        p.Shadow(tile, 0f, 2.5f, 3f, Palette.Shadow);
        p.Draw(tile, Fills.Vertical(6f, Palette.BackgroundTop, 122f, Palette.BackgroundBottom));
        p.Draw(Subtract(tile, Translate(tile, 0f, 3f)), Color.white.WithAlpha(0.35f));

        for (var i = 0; i < Colours.Length; i++)
        {
            var cx = 40f + (48f * (i % 2));
            var cy = 40f + (48f * (i / 2));
            Block(p, Colours[i], cx, cy, blasting: i == 3);
        }

        return p.ToImage();
    }

    /// <summary>A board block in small: body, lit face and its colour's symbol, centred on (cx, cy).</summary>
    private static void Block(Painter p, int colour, float cx, float cy, bool blasting)
    {
        var c = Palette.Block(colour);
        const float half = 20f;
        var body = RoundRect(cx, cy, half, half, 9f);
        var face = RoundRect(cx, cy - 1.5f, half, half - 1.5f, 9f);
        p.Shadow(body, 0f, 2f, 2.5f, Palette.Shadow);
        p.Draw(body, Fills.Vertical(cy - half, Palette.Darken(c, 0.22f), cy + half, Palette.Darken(c, 0.42f)));
        p.Draw(face, Fills.Vertical(cy - half, Palette.Lighten(c, 0.32f), cy + half, c));

        // The block's own symbol, drawn for the 128-unit piece, shrunk into this block.
        var symbol = Translate(Scale(PiecePaintings.Symbol(colour), 64f, 64f, 0.36f), cx - 64f, cy - 64f - 1f);
        p.Draw(symbol, Color.white);

        if (blasting)
        {
            // A burst of light over the last block says "tap to blast".
            p.Glow(Star(cx + 12f, cy - 12f, 13f, 5f, 4, 45f), 5f, Palette.GoldLight.WithAlpha(0.8f));
            p.Draw(Star(cx + 12f, cy - 12f, 13f, 4.5f, 4, 45f), Color.white);
        }
    }
}
