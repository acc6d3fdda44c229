using Quobbin.Platform;
using static Quobbin.Art.Shapes;

namespace Quobbin.Art;

/// <summary>Pictures of the home screen and the level map: level buttons, the map's ground and a few icons.</summary>
internal static class MapPaintings
{
    private static readonly Color ShadowColor = Palette.Shadow;

    /// <summary>
    /// A round level button: a thick coloured rim, a glossy face and a darker lip below, in the
    /// colours of a played level, the level to play or a locked level.
    /// </summary>
    public static void LevelButton(Painter p, Color face, bool locked)
    {
        var rim = Circle(64f, 62f, 54f);
        var body = Circle(64f, 62f, 46f);
        p.Shadow(rim, 0f, 5f, 6f, ShadowColor);
        p.Draw(Translate(rim, 0f, 4f), Palette.Darken(face, 0.5f));
        p.Draw(rim, Fills.Vertical(8f, Color.white, 116f, Palette.Lighten(face, 0.55f)));
        p.Draw(Ring(64f, 62f, 54f, 1.5f), Palette.Darken(face, 0.35f).WithAlpha(0.6f));
        p.Draw(body, Fills.Vertical(16f, Palette.Lighten(face, 0.3f), 108f, Palette.Darken(face, 0.12f)));
        p.InnerShade(body, 8f, Palette.Darken(face, 0.35f).WithAlpha(0.5f));
        if (!locked)
        {
            p.Gloss(body, 4f, 64f, 40f, 16f, 56f, 0.55f);
            p.Draw(Star(38f, 36f, 6f, 1.8f, 4), Color.white.WithAlpha(0.85f));
        }
    }

    /// <summary>
    /// The ground of the map, light grey so that a tint colours it: soft clouds and hills and faint
    /// sparkles. Everything wraps top to bottom and side to side, so copies stack and line up without a seam.
    /// </summary>
    public static void MapGround(Painter p)
    {
        var h = p.DesignHeight;
        const float w = Painter.DesignSize;
        p.Draw(RoundRect(w / 2f, h / 2f, w, h, 0f), Color.FromHex(0xd8d8e6));
        for (var down = -1; down <= 1; down++)
        {
            for (var across = -1; across <= 1; across++)
            {
                GroundCopy(p, across * w, down * h, h);
            }
        }
    }

    private static void GroundCopy(Painter p, float dx, float dy, float h)
    {
        // Large soft hills near the edges, away from the path in the middle of a tall window.
        p.Shadow(Ellipse(-6f + dx, (h * 0.18f) + dy, 34f, 46f), 0f, 0f, 18f, Color.white.WithAlpha(0.55f));
        p.Shadow(Ellipse(134f + dx, (h * 0.46f) + dy, 36f, 52f), 0f, 0f, 20f, Color.white.WithAlpha(0.5f));
        p.Shadow(Ellipse(-4f + dx, (h * 0.74f) + dy, 30f, 40f), 0f, 0f, 16f, Color.white.WithAlpha(0.5f));
        p.Shadow(Ellipse(70f + dx, (h * 0.60f) + dy, 30f, 22f), 0f, 0f, 26f, Color.white.WithAlpha(0.18f));
        p.Shadow(Ellipse(124f + dx, (h * 0.90f) + dy, 30f, 36f), 0f, 0f, 18f, Color.FromHex(0xb4b4cc, 0.5f));
        p.Shadow(Ellipse(8f + dx, (h * 0.44f) + dy, 22f, 26f), 0f, 0f, 14f, Color.FromHex(0xb4b4cc, 0.45f));

        // Little clouds: three puffs on a flat base.
        Cloud(p, 20f + dx, (h * 0.06f) + dy, 1f);
        Cloud(p, 108f + dx, (h * 0.32f) + dy, 0.8f);
        Cloud(p, 24f + dx, (h * 0.58f) + dy, 0.7f);
        Cloud(p, 104f + dx, (h * 0.80f) + dy, 0.9f);

        for (var i = 0; i < 22; i++)
        {
            var x = 4f + (120f * Noise.Hash(i, 0, 77)) + dx;
            var y = 4f + ((h - 8f) * Noise.Hash(i, 1, 77)) + dy;
            var r = 1f + (1.8f * Noise.Hash(i, 2, 77));
            p.Draw(Star(x, y, r * 2.2f, r * 0.6f, 4), Color.white.WithAlpha(0.35f + (0.35f * Noise.Hash(i, 3, 77))));
        }
    }

    private static void Cloud(Painter p, float cx, float cy, float s)
    {
        var cloud = Union(
            Circle(cx - (9f * s), cy + (2f * s), 7f * s),
            Circle(cx, cy - (3f * s), 9.5f * s),
            Circle(cx + (9f * s), cy + (2f * s), 6.5f * s),
            RoundRect(cx, cy + (5f * s), 15f * s, 4.5f * s, 4.5f * s));
        p.Shadow(cloud, 0f, 2.5f * s, 3f, Color.FromHex(0x8c8cae, 0.35f));
        p.Draw(cloud, Fills.Vertical(cy - (12f * s), Color.white, cy + (10f * s), Color.FromHex(0xeeeef6)));
    }

    public static void Back(Painter p)
    {
        var arrow = Union(Capsule(40f, 64f, 94f, 64f, 10f), Capsule(40f, 64f, 66f, 38f, 10f), Capsule(40f, 64f, 66f, 90f, 10f));
        Icon(p, arrow);
    }

    public static void Trophy(Painter p)
    {
        var cup = Union(
            Intersect(Circle(64f, 36f, 36f), HalfPlane(0f, 36f, 0f, -1f)),
            RoundRect(64f, 30f, 30f, 10f, 2f));
        var handles = Union(Ring(30f, 44f, 12f, 6f), Ring(98f, 44f, 12f, 6f));
        var stem = Union(RoundRect(64f, 80f, 7f, 12f, 2f), RoundRect(64f, 98f, 24f, 7f, 3f));
        Icon(p, Subtract(Union(cup, handles, stem), Star(64f, 44f, 12f, 5f, 5)));
    }

    public static void Podium(Painter p)
    {
        var blocks = Union(RoundRect(64f, 74f, 16f, 30f, 3f), RoundRect(32f, 86f, 15f, 18f, 3f), RoundRect(96f, 92f, 15f, 12f, 3f));
        Icon(p, Union(blocks, Star(64f, 26f, 14f, 6f, 5)));
    }

    /// <summary>A white star outline with a filled centre, for the rate button.</summary>
    public static void RateStar(Painter p) => Icon(p, Grow(Star(64f, 68f, 48f, 21f, 5), 5f));

    /// <summary>Two heads and shoulders: friends.</summary>
    public static void Friends(Painter p)
    {
        var front = Union(Circle(72f, 48f, 17f), Intersect(Ellipse(72f, 106f, 34f, 30f), HalfPlane(0f, 104f, 0f, 1f)));
        var back = Union(Circle(42f, 42f, 14f), Intersect(Ellipse(42f, 92f, 28f, 26f), HalfPlane(0f, 92f, 0f, 1f)));
        Icon(p, Union(Subtract(back, Grow(front, 5f)), front));
    }

    private static void Icon(Painter p, Shape shape)
    {
        p.Shadow(shape, 0f, 4f, 4f, Color.FromHex(0x1a103a, 0.35f));
        p.Draw(shape, Color.white);
    }
}
