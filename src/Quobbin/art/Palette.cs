/*
 * Holds the fixed colours that the painting code draws with, plus two blends that derive lighter
 * and darker shades from them. Block turns a block number into its colour by indexing a private
 * array, after checking the number against BlockColourCount. Lighten and Darken blend towards a
 * target that is given the input's own alpha, so a translucent colour stays equally translucent.
 * The fields are set once when the type is initialised, in the order they are written.
 */
using Quobbin.Platform;

namespace Quobbin.Art;

/// <summary>The game's colours: the pieces and every screen take theirs from here.</summary>
public static class Palette
{
    // Six block colours, far apart in hue and in lightness.
    public static readonly Color Red = Color.FromHex(0xf2384f);
    public static readonly Color Blue = Color.FromHex(0x2f86f6);
    public static readonly Color Green = Color.FromHex(0x3cc43f);
    public static readonly Color Yellow = Color.FromHex(0xffc21c);
    public static readonly Color Purple = Color.FromHex(0xa24cf0);
    public static readonly Color Orange = Color.FromHex(0xff7d1a);

    /// <summary>
    /// Index is the block number, so the order here must match the one Block documents and the
    /// marks in PiecePaintings.Symbol. It has to stay below the six fields it reads: static fields
    /// initialise from top to bottom, and placed above them it would be filled with default
    /// colours.
    /// </summary>
    private static readonly Color[] Blocks = [Red, Blue, Green, Yellow, Purple, Orange];

    // Screens.
    public static readonly Color BackgroundTop = Color.FromHex(0x4f7df0);
    public static readonly Color BackgroundBottom = Color.FromHex(0x7a4fd6);
    public static readonly Color Panel = Color.FromHex(0xfff7ea);
    public static readonly Color PanelDark = Color.FromHex(0xf0dcc0);
    public static readonly Color PanelBorder = Color.FromHex(0xc9a77c);
    public static readonly Color BoardBackground = Color.FromHex(0x2a2466, 0.55f);
    public static readonly Color HudBar = Color.FromHex(0x3a2f8a);
    public static readonly Color HudBarDark = Color.FromHex(0x261d63);

    // Buttons: a light top and a darker bottom each.
    public static readonly Color ButtonPrimary = Color.FromHex(0x4cd15a);
    public static readonly Color ButtonPrimaryDark = Color.FromHex(0x27a03a);
    public static readonly Color ButtonSecondary = Color.FromHex(0x3fa2ff);
    public static readonly Color ButtonSecondaryDark = Color.FromHex(0x2068d8);
    public static readonly Color ButtonDanger = Color.FromHex(0xff5a5f);
    public static readonly Color ButtonDangerDark = Color.FromHex(0xd42f45);
    /// <summary>
    /// Stands alone, with no darker partner in this group.
    /// </summary>
    public static readonly Color ButtonDisabled = Color.FromHex(0xa9a6bd);

    public static readonly Color TextDark = Color.FromHex(0x3b2a66);
    public static readonly Color TextLight = Color.FromHex(0xffffff);
    public static readonly Color TextMuted = Color.FromHex(0x8a7fa8);
    public static readonly Color TextOutline = Color.FromHex(0x2b1f55);

    public static readonly Color Gold = Color.FromHex(0xffc629);
    public static readonly Color GoldLight = Color.FromHex(0xfff1a0);
    public static readonly Color GoldDark = Color.FromHex(0xd9821b);
    public static readonly Color StarDim = Color.FromHex(0x6d6396);

    public static readonly Color Success = Color.FromHex(0x3ccf4e);
    public static readonly Color Failure = Color.FromHex(0xf03e4f);
    public static readonly Color Heart = Color.FromHex(0xff3d6a);

    public static readonly Color Stone = Color.FromHex(0x9096a3);
    public static readonly Color Ice = Color.FromHex(0xbfe9ff);
    /// <summary>
    /// PiecePaintings casts the pieces' drop shadows in this colour; Painter.Shadow scales its
    /// alpha by the blurred coverage.
    /// </summary>
    public static readonly Color Shadow = Color.FromHex(0x1a103a, 0.45f);

    /// <summary>
    /// Must equal the length of Blocks, because Block checks its argument against this number and
    /// not against the array.
    /// </summary>
    public const int BlockColourCount = 6;

    /// <summary>The colour of block <paramref name="colour"/> (0 red, 1 blue, 2 green, 3 yellow, 4 purple, 5 orange).</summary>
    public static Color Block(int colour)
    {
        // Numbers such as -1 or 6 throw ArgumentOutOfRangeException here instead of reaching the
        // array.
        ArgumentOutOfRangeException.ThrowIfNegative(colour);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(colour, BlockColourCount);
        return Blocks[colour];
    }

    /// <summary>Towards white by <paramref name="t"/>, keeping alpha.</summary>
    public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.white.WithAlpha(c.a), t);

    /// <summary>Towards a deep violet-black by <paramref name="t"/>, keeping alpha (shadows stay warm).</summary>
    public static Color Darken(Color c, float t) => Color.Lerp(c, new Color(0.09f, 0.04f, 0.18f, c.a), t);
}
