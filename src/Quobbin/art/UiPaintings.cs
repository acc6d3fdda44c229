/*
 * Composes the interface pictures from shapes painted back to front on a Painter: usually a
 * shadow, a slightly grown outline, a gradient fill, then shades and highlights, so a later call
 * covers an earlier one. A shape is only geometry until a Draw or Shadow call colours it. The
 * methods share no changing state; the caller supplies the Painter and picks a variant through the
 * bool arguments. Coordinates are fixed around a centre near 64, with y growing downwards, except
 * in Backdrop, which works from the painter's height. The icon methods combine their parts into
 * one shape and leave the painting to Icon.
 */
using Quobbin.Platform;
using static Quobbin.Art.Shapes;

namespace Quobbin.Art;

/// <summary>Pictures of the screens: stars, coins, lives, faces and the white icons.</summary>
internal static class UiPaintings
{
    private static readonly Color ShadowColor = Palette.Shadow;

    public static void Star(Painter p, bool lit)
    {
        // The Shapes prefix is needed because a plain Star would find this class's own method
        // before the static import. Both states draw the same outline, so lighting a star does not
        // shift or resize it.
        var star = Grow(Shapes.Star(64f, 68f, 50f, 24f, 5), 6f);
        p.Shadow(star, 0f, 4f, 5f, ShadowColor);
        if (lit)
        {
            // The rim is a larger copy of the star painted first; the fill then hides all but its
            // outer 4 units.
            p.Draw(Grow(star, 4f), Palette.Darken(Palette.GoldDark, 0.25f));
            p.Draw(star, Fills.Vertical(14f, Palette.GoldLight, 112f, Palette.Gold));
            p.InnerShade(star, 8f, Palette.GoldDark.WithAlpha(0.7f));
            p.Gloss(star, 9f, 64f, 34f, 24f, 64f, 0.7f);
        }
        else
        {
            p.Draw(Grow(star, 4f), Palette.Darken(Palette.StarDim, 0.45f));
            p.Draw(star, Fills.Vertical(14f, Palette.Darken(Palette.StarDim, 0.15f), 112f, Palette.StarDim));
            p.InnerShade(star, 10f, Palette.Darken(Palette.StarDim, 0.5f).WithAlpha(0.6f));
        }
    }

    public static void Coin(Painter p)
    {
        var coin = Circle(64f, 64f, 54f);
        p.Shadow(coin, 0f, 4f, 5f, ShadowColor);
        p.Draw(Grow(coin, 3f), Palette.Darken(Palette.GoldDark, 0.3f));
        p.Draw(coin, Fills.Vertical(10f, Palette.GoldLight, 118f, Palette.GoldDark));
        var inner = Circle(64f, 64f, 42f);
        // This gradient runs dark to light, against the light to dark of the coin around it, which
        // makes the centre look sunken. The raised rim left over is 54 - 42 = 12 units wide.
        p.Draw(inner, Fills.Vertical(22f, Palette.GoldDark, 106f, Palette.Gold));
        p.Draw(Ring(64f, 64f, 42f, 2.5f), Palette.Darken(Palette.GoldDark, 0.2f).WithAlpha(0.8f));
        var star = Grow(Shapes.Star(64f, 66f, 26f, 12f, 5), 2.5f);
        // A dark copy 2.5 units lower has to come before the star, so that just its lower edges
        // show and the star seems to stand out.
        p.Draw(Translate(star, 0f, 2.5f), Palette.Darken(Palette.GoldDark, 0.3f).WithAlpha(0.8f));
        p.Draw(star, Fills.Vertical(38f, Color.FromHex(0xfffbe0), 92f, Palette.Gold));
        p.Gloss(coin, 6f, 64f, 44f, 10f, 50f, 0.55f);
    }

    public static void Heart(Painter p)
    {
        var heart = Grow(Shapes.Heart(64f, 66f, 104f), 2f);
        var red = Palette.Heart;
        p.Shadow(heart, 0f, 4f, 5f, ShadowColor);
        p.Draw(Grow(heart, 4f), Palette.Darken(red, 0.5f));
        p.Draw(heart, Fills.Vertical(16f, Palette.Lighten(red, 0.35f), 116f, Palette.Darken(red, 0.1f)));
        p.InnerShade(heart, 9f, Palette.Darken(red, 0.3f).WithAlpha(0.5f));
        // The pivot is the ellipse's own centre, so the highlight tilts in place instead of
        // swinging around the heart.
        p.Draw(Rotate(Ellipse(40f, 40f, 13f, 8f), 40f, 40f, -35f), Color.white.WithAlpha(0.75f));
        p.Draw(Circle(56f, 32f, 3.5f), Color.white.WithAlpha(0.6f));
    }

    /// <summary>
    /// Uses the same outline as Heart, so the two can replace each other without a jump.
    /// </summary>
    public static void HeartEmpty(Painter p)
    {
        var heart = Grow(Shapes.Heart(64f, 66f, 104f), 2f);
        p.Shadow(heart, 0f, 4f, 5f, ShadowColor);
        p.Draw(Grow(heart, 4f), Palette.Darken(Palette.StarDim, 0.45f));
        p.Draw(heart, Fills.Vertical(16f, Palette.Darken(Palette.StarDim, 0.15f), 116f, Palette.StarDim));
        p.InnerShade(heart, 10f, Palette.Darken(Palette.StarDim, 0.5f).WithAlpha(0.6f));
    }

    public static void Avatar(Painter p, bool girl)
    {
        var disc = Circle(64f, 64f, 60f);
        // Cuts a part to the disc. The shirt needs this: its ellipse reaches down to 126 + 28 =
        // 154, while the disc ends at 64 + 60 = 124.
        Shape Clip(Shape s) => Intersect(s, disc);

        p.Shadow(disc, 0f, 3f, 4f, ShadowColor);
        p.Draw(Grow(disc, 3.5f), Color.white);
        p.Draw(disc, girl
            ? Fills.Vertical(4f, Color.FromHex(0xffa6c9), 124f, Color.FromHex(0xe85b9a))
            : Fills.Vertical(4f, Color.FromHex(0x8fd0ff), 124f, Color.FromHex(0x3f86e8)));

        var skin = Color.FromHex(0xffd3ad);
        var hair = girl ? Color.FromHex(0x8a3f1e) : Color.FromHex(0x5a3524);
        var shirt = girl ? Color.FromHex(0xffd23f) : Color.FromHex(0x3cc466);

        if (girl)
        {
            // The back hair is painted before the neck, ears and face, so it shows only around
            // them; the fringe comes after the face to lie on top.
            var back = Union(Ellipse(64f, 62f, 41f, 42f), RoundRect(64f, 86f, 40f, 22f, 16f));
            p.Draw(Clip(back), Fills.Vertical(20f, Palette.Lighten(hair, 0.15f), 108f, Palette.Darken(hair, 0.2f)));
        }

        p.Draw(Clip(Ellipse(64f, 126f, 46f, 28f)), Fills.Vertical(98f, Palette.Lighten(shirt, 0.2f), 124f, shirt));
        p.Draw(RoundRect(64f, 94f, 9f, 9f, 4f), Palette.Darken(skin, 0.12f));
        p.Draw(Circle(32f, 66f, 7.5f), Palette.Darken(skin, 0.06f));
        p.Draw(Circle(96f, 66f, 7.5f), Palette.Darken(skin, 0.06f));
        var face = Ellipse(64f, 64f, 31f, 32f);
        p.Draw(face, Fills.Vertical(34f, Palette.Lighten(skin, 0.25f), 96f, skin));

        var hairFill = Fills.Vertical(24f, Palette.Lighten(hair, 0.2f), 60f, hair);
        if (girl)
        {
            // The two circles bite away the lower part of the ellipse and leave a parted fringe.
            // Their tops are at 80 - 26 = 54 and 78 - 24 = 54, above the eyes, which start at 66 -
            // 6 = 60.
            var bangs = Subtract(Ellipse(64f, 56f, 34f, 30f), Union(Circle(46f, 80f, 26f), Circle(80f, 78f, 24f)));
            p.Draw(bangs, hairFill);
            // The bow is not clipped: its corner at (106, 24) is 58 units from the disc's centre,
            // so once grown it pokes over the edge at 60.
            var bow = Union(Grow(Polygon(92f, 32f, 78f, 22f, 80f, 42f), 3f), Grow(Polygon(92f, 32f, 106f, 24f, 104f, 44f), 3f));
            p.Draw(Grow(bow, 2f), Palette.Darken(Palette.Heart, 0.4f));
            p.Draw(bow, Palette.Heart);
            p.Draw(Circle(92f, 33f, 5f), Palette.Lighten(Palette.Heart, 0.3f));
        }
        else
        {
            var cap = Subtract(Ellipse(64f, 52f, 34f, 26f), Union(Circle(48f, 76f, 24f), Circle(76f, 72f, 23f)));
            var tuft = Rotate(Ellipse(66f, 28f, 10f, 6f), 66f, 28f, -25f);
            p.Draw(Union(cap, tuft), hairFill);
        }

        p.Draw(Subtract(Ellipse(50f, 39f, 10f, 4f), Circle(50f, 46f, 5f)), Color.white.WithAlpha(0.3f));

        var eye = Color.FromHex(0x35243f);
        p.Draw(Ellipse(52f, 66f, 4.5f, 6f), eye);
        p.Draw(Ellipse(76f, 66f, 4.5f, 6f), eye);
        // Both glints sit 1.5 left of and 2.5 above their eye's centre; keep the offsets equal or
        // the eyes seem to look different ways.
        p.Draw(Circle(50.5f, 63.5f, 1.8f), Color.white);
        p.Draw(Circle(74.5f, 63.5f, 1.8f), Color.white);
        if (girl)
        {
            p.Draw(Capsule(48f, 62f, 44.5f, 59f, 1.2f), eye);
            p.Draw(Capsule(80f, 62f, 83.5f, 59f, 1.2f), eye);
        }

        // With no offset and no shape drawn over it, the blurred shadow itself becomes the soft
        // blush.
        p.Shadow(Circle(44f, 78f, 4f), 0f, 0f, 4f, Color.FromHex(0xff6f8a, 0.55f));
        p.Shadow(Circle(84f, 78f, 4f), 0f, 0f, 4f, Color.FromHex(0xff6f8a, 0.55f));
        // Arc angles count from the top, as the lock's shackle at 0 shows, so 180 takes the bottom
        // of the circle and gives a smile.
        p.Draw(Arc(64f, 72f, 10f, 3.5f, 180f, 62f), Color.FromHex(0xb8324a));
    }

    /// <summary>
    /// The background gradient with a few large soft lights and faint sparkles, for a picture of any
    /// shape: sizes follow its shorter side and the sparkles its area, so a wide copy looks like a tall one.
    /// </summary>
    public static void Backdrop(Painter p)
    {
        var h = p.DesignHeight;
        const float w = Painter.DesignSize;
        // Equals 1 when the picture is at least as high as wide, else h / w. Turning the tall
        // picture on its side shrinks the area and unit * unit in step, so the sparkle count stays
        // 14.
        var unit = MathF.Min(w, h) / w;
        var all = RoundRect(w / 2f, h / 2f, w, h, 0f);
        p.Draw(all, Fills.Vertical(0f, Palette.BackgroundTop, h, Palette.BackgroundBottom));
        // Lights are white shadows without a body. Their centres are fractions of width and
        // height, but radius and blur use unit, so they stay round in a wide picture.
        p.Shadow(Circle(w * 0.14f, h * 0.16f, 30f * unit), 0f, 0f, 24f * unit, Color.white.WithAlpha(0.16f));
        p.Shadow(Circle(w * 0.875f, h * 0.42f, 38f * unit), 0f, 0f, 30f * unit, Color.white.WithAlpha(0.10f));
        p.Shadow(Circle(w * 0.23f, h * 0.78f, 34f * unit), 0f, 0f, 28f * unit, Color.white.WithAlpha(0.09f));
        p.Shadow(Circle(w * 0.78f, h * 0.95f, 30f * unit), 0f, 0f, 26f * unit, Color.FromHex(0xff8ad8, 0.10f));

        // 14 sparkles on the tall picture's area, as many more on a larger one.
        var sparkles = (int)MathF.Round(14f * w * h / (w * w * GameArt.BackdropHeight / GameArt.BackdropWidth * unit * unit));
        var edge = 6f * unit;
        for (var i = 0; i < sparkles; i++)
        {
            // A hash of 0 puts the centre at edge and a hash of 1 at w - edge. The second argument
            // differs for x, y, size and alpha, so these vary independently.
            var x = edge + ((w - (2f * edge)) * Noise.Hash(i, 0, 51));
            var y = edge + ((h - (2f * edge)) * Noise.Hash(i, 1, 51));
            var r = (1.2f + (2.2f * Noise.Hash(i, 2, 51))) * unit;
            p.Draw(Shapes.Star(x, y, r * 2.2f, r * 0.6f, 4), Color.white.WithAlpha(0.18f + (0.2f * Noise.Hash(i, 3, 51))));
        }
    }

    // Icons: white on transparent with a light shadow, so a tint colours them.

    public static void Settings(Painter p)
    {
        var tooth = RoundRect(64f, 22f, 9f, 12f, 3f);
        // Each tooth spans 22 - 12 = 10 to 34 and the wheel starts at 64 - 36 = 28, so they
        // overlap without a gap. The hole is cut last, from the joined gear.
        var gear = Subtract(Union(Circle(64f, 64f, 36f), RepeatAround(tooth, 64f, 64f, 8)), Circle(64f, 64f, 14f));
        Icon(p, gear);
    }

    public static void Sound(Painter p, bool on)
    {
        var speaker = Grow(Polygon(20f, 50f, 38f, 50f, 62f, 28f, 62f, 100f, 38f, 78f, 20f, 78f), 3f);
        // Both waves are centred on the speaker's mouth at x 62 and face right; the muted state
        // puts a cross in the same place.
        var mark = on
            ? Union(Arc(62f, 64f, 20f, 8f, 90f, 42f), Arc(62f, 64f, 38f, 8f, 90f, 45f))
            : Union(Capsule(80f, 50f, 106f, 78f, 5f), Capsule(106f, 50f, 80f, 78f, 5f));
        Icon(p, Union(speaker, mark));
    }

    public static void Music(Painter p, bool on)
    {
        var heads = Union(Rotate(Ellipse(40f, 96f, 14f, 10f), 40f, 96f, -20f), Rotate(Ellipse(88f, 86f, 14f, 10f), 88f, 86f, -20f));
        var stems = Union(Capsule(52f, 94f, 52f, 34f, 4.5f), Capsule(100f, 84f, 100f, 22f, 4.5f));
        var beam = Grow(Polygon(52f, 28f, 100f, 14f, 100f, 28f, 52f, 42f), 2f);
        Shape note = Union(heads, stems, beam);
        if (!on)
        {
            var slash = Capsule(22f, 18f, 108f, 110f, 5f);
            // The icon has a single colour, so the slash would vanish into the note. Cutting a
            // copy grown by 6 first leaves a clear gap on both sides of it.
            note = Union(Subtract(note, Grow(slash, 6f)), slash);
        }

        Icon(p, note);
    }

    public static void Close(Painter p) => Icon(p, Union(Capsule(32f, 32f, 96f, 96f, 11f), Capsule(96f, 32f, 32f, 96f, 11f)));

    public static void Play(Painter p) => Icon(p, Grow(Polygon(42f, 28f, 100f, 64f, 42f, 100f), 8f));

    public static void Pause(Painter p) => Icon(p, Union(RoundRect(44f, 64f, 12f, 38f, 6f), RoundRect(84f, 64f, 12f, 38f, 6f)));

    public static void Lock(Painter p)
    {
        // The legs continue the arc's ends: 64 - 24 = 40 and 64 + 24 = 88, with radius 5 matching
        // half the arc's thickness of 10.
        var shackle = Union(Arc(64f, 52f, 24f, 10f, 0f, 90f), Capsule(40f, 52f, 40f, 66f, 5f), Capsule(88f, 52f, 88f, 66f, 5f));
        var keyhole = Union(Circle(64f, 78f, 7.5f), Polygon(60f, 80f, 68f, 80f, 71f, 98f, 57f, 98f));
        // The keyhole is a real hole, so whatever lies behind the icon shows through it.
        var body = Subtract(RoundRect(64f, 84f, 38f, 30f, 9f), keyhole);
        Icon(p, Union(shackle, body));
    }

    public static void Plus(Painter p) => Icon(p, Union(Capsule(64f, 30f, 64f, 98f, 13f), Capsule(30f, 64f, 98f, 64f, 13f)));

    /// <summary>
    /// Expects the whole icon as one shape. Painting the parts one by one would let the shadow of a
    /// later part fall on an earlier one.
    /// </summary>
    private static void Icon(Painter p, Shape shape)
    {
        p.Shadow(shape, 0f, 4f, 4f, Color.FromHex(0x1a103a, 0.35f));
        p.Draw(shape, Color.white);
    }
}
