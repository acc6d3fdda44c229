/*
 * Paints each game piece, and a few board marks, by stacking filled shapes on a Painter. `Of` and
 * `Burst` turn a kind byte into a painting or a set of particle settings; Ice, BackgroundTile,
 * Tick and Cross have no entry in `Of` and are called directly. The shapes are functions giving a
 * signed distance, negative inside, and are combined before being drawn. Later calls cover earlier
 * ones, so each painting runs from back to front: shadow, outline or lip, body, shading, then
 * highlights. No state is kept between calls, and y grows downwards.
 */
using Quobbin.Platform;
using Quobbin.Platform.Effects;
using static Quobbin.Art.Shapes;
using Kinds = Quobbin.Rules.Piece;

namespace Quobbin.Art;

/// <summary>
/// The board's pieces, painted in the 128-unit design square. Every piece sits on a soft shadow
/// below it and carries a darker lip at its bottom edge, so the board reads as one set of toys.
/// </summary>
internal static class PiecePaintings
{
    /// <summary>
    /// The shadow under a whole piece or mark. Details lying on a piece, such as a block's symbol
    /// or the sprinkles, use their own colours instead.
    /// </summary>
    private static readonly Color ShadowColor = Palette.Shadow;

    /// <summary>
    /// The painting of each kind of piece in the rules' table, by its byte (the picture takes the
    /// row's name); null for a byte that is no piece. A new kind adds its painting here.
    /// </summary>
    public static Action<Painter>? Of(byte kind) => kind switch
    {
        < Kinds.ColourCount => p => Block(p, kind),
        Kinds.Empty => static _ => { },
        Kinds.Ball => Ball,
        Kinds.Stone => Stone,
        Kinds.Collectable => Collectable,
        Kinds.HorizontalBomb => static p => LineBomb(p, vertical: false),
        Kinds.VerticalBomb => static p => LineBomb(p, vertical: true),
        Kinds.Dynamite => Dynamite,
        Kinds.ColorBomb => ColorBomb,
        _ => null,
    };

    /// <summary>
    /// The burst of each kind of piece: the fragments of a block as it breaks, the flash of a booster
    /// as it fires; null for a piece that leaves nothing (a hole).
    /// </summary>
    public static BurstLook? Burst(byte kind) => kind switch
    {
        < Kinds.ColourCount => new BurstLook(Palette.Block(kind)),
        Kinds.Ball => new BurstLook(Color.FromHex(0xf2f2f2), Color.FromHex(0x9fd0ff), ParticleShape.Circle),
        Kinds.Stone => new BurstLook(Color.FromHex(0x8a8f99), Color.FromHex(0x5b606b)),
        Kinds.Collectable => new BurstLook(Palette.Gold, Color.white, ParticleShape.Star, Count: 18, Gravity: -4f),
        Kinds.HorizontalBomb => LineSparks(EmitShape.HorizontalLine),
        Kinds.VerticalBomb => LineSparks(EmitShape.VerticalLine),
        Kinds.Dynamite => new BurstLook(Color.FromHex(0xffd166), Color.FromHex(0xef476f), ParticleShape.Circle, 36, EmitShape.Ring, 0.6f, 4f, 9f, -3f, 0.7f),
        Kinds.ColorBomb => new BurstLook(Palette.Block(4), Palette.Block(1), ParticleShape.Star, 30, EmitShape.Ring, 0.3f, 1.5f, 6f, 0f, 0.8f),
        _ => null,
    };

    /// <summary>Sparks along a row or a column (the line's length is set when it fires).</summary>
    private static BurstLook LineSparks(EmitShape line)
        => new(Color.FromHex(0xfff3b0), Color.FromHex(0xff9d2e), ParticleShape.Spark, 40, line, 10f, 0.5f, 2.5f, 0f, 0.6f);

    public static void Block(Painter p, int colour)
    {
        var c = Palette.Block(colour);
        // Body and face share their top edge at y = 9, but the body reaches 119 and the face 112.
        // The 7 units left showing are the darker lip, and the gradient stops below repeat these
        // edges, so move them together.
        var body = RoundRect(64f, 64f, 55f, 55f, 25f);
        var face = RoundRect(64f, 60.5f, 55f, 51.5f, 25f);

        p.Shadow(body, 0f, 4f, 6f, ShadowColor);
        p.Draw(body, Fills.Vertical(60f, Palette.Darken(c, 0.22f), 119f, Palette.Darken(c, 0.42f)));
        p.Draw(face, Fills.Vertical(9f, Palette.Lighten(c, 0.32f), 112f, c));
        p.InnerShade(face, 9f, Palette.Darken(c, 0.1f).WithAlpha(0.35f));
        // Cutting the face, moved down 3.5 units, out of itself leaves a thin crescent along the
        // top edge. This is the rim light used throughout; an upward shift, as on the symbol
        // below, leaves the crescent at the bottom.
        p.Draw(Subtract(face, Translate(face, 0f, 3.5f)), Color.white.WithAlpha(0.45f));
        p.Gloss(face, 6f, 64f, 50f, 9f, 44f, 0.55f);

        var symbol = Symbol(colour);
        p.Shadow(symbol, 0f, 3f, 2.5f, Palette.Darken(c, 0.45f).WithAlpha(0.55f));
        p.Draw(symbol, Fills.Vertical(34f, Color.white, 92f, Palette.Lighten(c, 0.72f)));
        p.Draw(Subtract(symbol, Translate(symbol, 0f, -2.5f)), Palette.Lighten(c, 0.35f).WithAlpha(0.6f));

        // A small glint in the upper left corner.
        p.Draw(Star(27f, 26f, 6f, 1.8f, 4), Color.white.WithAlpha(0.85f));
    }

    /// <summary>The white mark of each colour: heart, diamond, triangle, star, moon, ring.</summary>
    public static Shape Symbol(int colour) => colour switch
    {
        0 => Heart(64f, 63f, 54f),
        1 => Grow(Polygon(64f, 34f, 87f, 63f, 64f, 92f, 41f, 63f), 2.5f),
        2 => Grow(RegularPolygon(64f, 67f, 27f, 3), 4.5f),
        3 => Grow(Star(64f, 64.5f, 29f, 13f, 5), 2.5f),
        4 => Rotate(Subtract(Circle(64f, 63f, 27f), Circle(77f, 55f, 22f)), 64f, 63f, -10f),
        _ => Ring(64f, 63f, 19f, 13f),
    };

    public static void Ball(Painter p)
    {
        const float Cx = 64f, Cy = 62f, R = 51f;
        var ball = Circle(Cx, Cy, R);
        // Smaller than the ball and set 4 units lower, so its top stays hidden behind the ball.
        p.Shadow(Circle(Cx, Cy + 4f, R - 2f), 0f, 3f, 7f, ShadowColor);

        // Segments around a pole in the upper left, curved a little so the ball looks round, their
        // borders blended over about a unit.
        const float PoleX = 50f, PoleY = 42f;
        var cream = Palette.Lighten(Palette.Yellow, 0.85f);
        // Six entries, matching the factor 6 and the `% 6` in the fill below. Cream at every
        // second place keeps two strong colours from meeting, also where the last entry meets the
        // first.
        Color[] segment = [Palette.Red, cream, Palette.Blue, cream, Palette.Yellow, cream];
        Fill stripes = (x, y) =>
        {
            // At least 1, because the border width below divides by it and would blow up at the
            // pole. The white hub drawn later covers this spot.
            var d = MathF.Max(Length(x - PoleX, y - PoleY), 1f);
            // Atan2 gives -0.5 to 0.5 turns; adding 1 keeps the value positive, so `k % 6` is a
            // valid index. The last term bends the borders with distance: 50 units straight right
            // of the pole gives 1.13 turns, f = 6.78 and k = 6, which is red. Where the angle
            // wraps, f jumps by exactly 6, so no seam shows.
            var turns = (MathF.Atan2(y - PoleY, x - PoleX) / (2f * MathF.PI)) + 1f + (d * 0.0026f);
            var f = turns * 6f;
            var k = (int)MathF.Floor(f);
            var frac = f - k;
            // The share of a segment that 1.2 units cover at this distance. A segment's arc is 2πd
            // / 6 long, so at d = 50 the share is about 0.023; dividing by d keeps the blend
            // equally wide all along a border.
            var w = 1.2f / d * 6f / (2f * MathF.PI);
            var c = segment[k % 6];
            // Exactly 0.5 on the border and 1 from half a blend width inwards. The segment on the
            // other side does the same through `above`, so both reach an even mix at the border
            // and the colours join without a step.
            var below = Math.Clamp((frac / w) + 0.5f, 0f, 1f);
            var above = Math.Clamp(((1f - frac) / w) + 0.5f, 0f, 1f);
            // Adding 5 rather than subtracting 1 picks the previous segment without a negative
            // index.
            c = Color.Lerp(segment[(k + 5) % 6], c, below);
            return Color.Lerp(segment[(k + 1) % 6], c, above);
        };
        // Shades the stripes as a sphere: the offset from the centre gives a surface normal, which
        // is compared with a light from the upper left front. The factor runs from 0.55 in shade
        // to 1.1 in full light; the centre, with lit = 0.7, gets 0.935.
        p.Draw(ball, Fills.Modulate(stripes, (x, y) =>
        {
            var nx = (x - Cx) / R;
            var ny = (y - Cy) / R;
            // Points just outside the circle would give a negative number here, and its root would
            // be NaN; the Max turns them into rim points instead.
            var nz = MathF.Sqrt(MathF.Max(0f, 1f - (nx * nx) - (ny * ny)));
            var lit = (-0.42f * nx) + (-0.58f * ny) + (0.7f * nz);
            return 0.55f + (0.55f * Math.Clamp(lit, 0f, 1f));
        }));
        p.InnerShade(ball, 10f, Palette.Darken(Palette.Blue, 0.6f).WithAlpha(0.35f));
        p.Draw(Circle(PoleX, PoleY, 8f), Fills.Vertical(34f, Color.white, 50f, Color.FromHex(0xdcdcf0)));
        p.Stroke(Circle(PoleX, PoleY, 8f), 1.5f, Color.FromHex(0x9a9ab8, 0.8f));
        p.Draw(Rotate(Ellipse(38f, 30f, 13f, 7f), 38f, 30f, -40f), Color.white.WithAlpha(0.75f));
        p.Draw(Circle(88f, 92f, 4f), Color.white.WithAlpha(0.25f));
    }

    public static void Stone(Painter p)
    {
        const int Corners = 10;
        var outline = new float[Corners * 2];
        for (var i = 0; i < Corners; i++)
        {
            // Corners sit 36 degrees apart, each pushed on by up to 0.35 of a step for hashes from
            // 0 to 1, so they stay in order round the centre and the outline can't cross itself.
            // The hash inputs are constants, and changing them reshapes the rock.
            var a = ((i + (0.35f * Noise.Hash(i, 7, 71))) / Corners * 2f * MathF.PI) + 0.3f;
            var r = 43f * (0.86f + (0.14f * Noise.Hash(i, 3, 71)));
            outline[i * 2] = 64f + (r * MathF.Cos(a) * 1.06f);
            outline[(i * 2) + 1] = 61f + (r * MathF.Sin(a) * 0.96f);
        }

        // Polygon keeps this array and reads it whenever the shape is sampled, so `outline` must
        // not change from here on. Growing by 8 rounds the corners and adds to the radius chosen
        // above.
        var rock = Grow(Polygon(outline), 8f);
        var body = Translate(rock, 0f, 6f);
        var grey = Palette.Stone;
        p.Shadow(body, 0f, 3f, 6f, ShadowColor);
        p.Draw(body, Palette.Darken(grey, 0.45f));
        var face = Fills.Vertical(10f, Palette.Lighten(grey, 0.42f), 110f, Palette.Darken(grey, 0.1f));
        p.Draw(rock, Fills.Modulate(face, (x, y) => 0.82f + (0.3f * Noise.Fractal(x * 0.09f, y * 0.09f, 5))));
        // The glow fades to nothing at 34 units, the radius of the circle it fills, so the
        // circle's edge doesn't show. The intersection keeps it on the rock.
        p.Draw(Intersect(rock, Circle(46f, 40f, 34f)), Fills.Radial(46f, 40f, 34f, Color.white.WithAlpha(0.3f), Color.white.WithAlpha(0f)));
        p.InnerShade(rock, 9f, Palette.Darken(grey, 0.4f).WithAlpha(0.45f));
        p.Draw(Subtract(rock, Translate(rock, 1.5f, 4f)), Color.white.WithAlpha(0.45f));

        // Speckles, then cracks running in from the edge with a lit lower lip.
        var inside = Grow(rock, -5f);
        for (var i = 0; i < 10; i++)
        {
            // The middle hash argument differs for x, y and size, so the three don't move
            // together.
            var sx = 28f + (72f * Noise.Hash(i, 1, 9));
            var sy = 28f + (66f * Noise.Hash(i, 2, 9));
            var dot = Intersect(Circle(sx, sy, 1.4f + (1.8f * Noise.Hash(i, 3, 9))), inside);
            p.Draw(dot, i % 3 == 0 ? Color.white.WithAlpha(0.35f) : Palette.Darken(grey, 0.5f).WithAlpha(0.4f));
        }

        // Each crack lists its start and end radius, then its points. The second and fourth branch
        // off at a point of the crack before them, (42, 28) and (96, 80), so move a shared point
        // in both. Starts may lie beyond the rock, as the loop below clips them.
        Shape[] cracks =
        [
            Crack(2.4f, 0.7f, 34f, 16f, 42f, 28f, 38f, 38f, 48f, 48f, 46f, 58f, 54f, 66f),
            Crack(1.4f, 0.5f, 42f, 28f, 52f, 31f, 57f, 40f),
            Crack(2.4f, 0.7f, 120f, 66f, 104f, 70f, 96f, 80f, 84f, 82f, 76f, 90f),
            Crack(1.3f, 0.5f, 96f, 80f, 99f, 90f),
            Crack(1.9f, 0.6f, 50f, 118f, 52f, 104f, 60f, 96f),
        ];
        var crackEdge = Grow(rock, -1.5f);
        foreach (var crack in cracks)
        {
            var clipped = Intersect(crack, crackEdge);
            // The light copy must go first: the dark crack then covers all but a sliver at the
            // lower right, which reads as the lit lip.
            p.Draw(Translate(clipped, 0.6f, 1.4f), Color.white.WithAlpha(0.5f));
            p.Draw(clipped, Palette.Darken(grey, 0.68f).WithAlpha(0.9f));
        }
    }

    /// <summary>A line through the points that thins from <paramref name="r0"/> to <paramref name="r1"/>.</summary>
    private static Shape Crack(float r0, float r1, params float[] points)
    {
        // One segment fewer than there are points, so two points are the least that draw anything.
        // A single point gives an empty shape, and none at all makes the array length negative,
        // which throws.
        var count = (points.Length / 2) - 1;
        var parts = new Shape[count];
        for (var i = 0; i < count; i++)
        {
            // Thickness changes in steps, one radius for each segment: 2.4 to 0.7 over five
            // segments gives 2.4, 1.975, 1.55, 1.125 and 0.7. The Max avoids 0 / 0 with a single
            // segment, which then keeps `r0`.
            var r = r0 + ((r1 - r0) * i / Math.Max(1, count - 1));
            parts[i] = Capsule(points[i * 2], points[(i * 2) + 1], points[(i * 2) + 2], points[(i * 2) + 3], r);
        }

        return Union(parts);
    }

    public static void Collectable(Painter p)
    {
        // A golden acorn with a brown cap: the treasure to bring down.
        var nut = SmoothUnion(Ellipse(64f, 74f, 35f, 31f), Capsule(64f, 86f, 64f, 112f, 3f), 16f);
        // The half plane keeps what lies above y = 60, leaving the upper half of the ellipse as a
        // dome. The capsule melted onto it forms the thick rim.
        var cap = SmoothUnion(Intersect(Ellipse(64f, 60f, 44f, 34f), HalfPlane(0f, 60f, 0f, 1f)), Capsule(22f, 58f, 106f, 58f, 7f), 5f);
        var stem = Capsule(63f, 28f, 72f, 12f, 5f);
        var all = Union(nut, cap, stem);

        p.Shadow(all, 0f, 5f, 6f, ShadowColor);
        // Drawn under all the parts and 3 units larger, so one dark outline surrounds the whole
        // acorn with no lines between its parts.
        p.Draw(Grow(all, 3f), Palette.Darken(Palette.GoldDark, 0.55f));

        p.Draw(nut, Fills.Sphere(56f, 70f, 48f, Palette.Darken(Palette.GoldDark, 0.2f), Palette.Gold, Palette.GoldLight));
        p.InnerShade(nut, 8f, Palette.GoldDark.WithAlpha(0.5f));
        p.Draw(Rotate(Ellipse(46f, 80f, 7f, 13f), 46f, 80f, 20f), Color.white.WithAlpha(0.55f));

        var brown = Color.FromHex(0x9a5a2c);
        p.Draw(stem, Fills.Cylinder(63f, 28f, 72f, 12f, 5f, Palette.Darken(brown, 0.4f), brown, Palette.Lighten(brown, 0.3f)));
        Fill scales = (x, y) =>
        {
            // `u` and `v` are zero along two sets of diagonals, about 5.3 units apart, and the
            // smaller size is the closeness to the nearest one. Planish turns 0 into full groove
            // colour and anything from 0.25 up into plain scale, so the grooves stay under a unit
            // wide.
            var u = MathF.Sin((x + y) * 0.42f);
            var v = MathF.Sin((x - y) * 0.42f);
            var grid = MathF.Min(MathF.Abs(u), MathF.Abs(v));
            var baseColor = Color.Lerp(Palette.Lighten(brown, 0.28f), Palette.Darken(brown, 0.1f), Math.Clamp((y - 26f) / 40f, 0f, 1f));
            return Color.Lerp(Palette.Darken(brown, 0.45f), baseColor, Planish(grid));
        };
        // Painted after the nut and the stem to hide the nut's top and the stem's foot.
        p.Draw(cap, scales);
        p.InnerShade(cap, 6f, Palette.Darken(brown, 0.5f).WithAlpha(0.5f));
        p.Draw(Subtract(cap, Translate(cap, 0f, 3f)), Color.white.WithAlpha(0.35f));

        p.Draw(Star(104f, 30f, 10f, 2.6f, 4), Color.white.WithAlpha(0.95f));
        p.Draw(Star(22f, 96f, 7f, 2f, 4), Color.white.WithAlpha(0.85f));
    }

    /// <summary>Glassy ice laid over a cell: mostly see-through, with a frosted rim, streaks and cracks.</summary>
    public static void Ice(Painter p, float opacity)
    {
        var sq = RoundRect(64f, 64f, 61f, 61f, 22f);
        var tint = Palette.Ice;
        // `opacity` scales only this tint. Frost, rim, streaks and cracks keep their strength, so
        // the ice still shows at 0.
        p.Draw(sq, Fills.Linear(0f, 0f, tint.WithAlpha(0.26f * opacity), 128f, 128f, Color.FromHex(0x7cc8ff, 0.46f * opacity)));
        // Noise up to 0.45 leaves the ice clear, and frost then thickens until it is full at about
        // 0.78, which gives patches instead of an even haze.
        p.Draw(sq, (x, y) => Color.white.WithAlpha(0.22f * Math.Clamp((Noise.Fractal(x * 0.07f, y * 0.07f, 21) - 0.45f) * 3f, 0f, 1f)));
        p.InnerShade(sq, 13f, Color.white.WithAlpha(0.55f));
        p.Stroke(Grow(sq, -2f), 3f, Color.white.WithAlpha(0.85f));
        p.Stroke(Grow(sq, -6f), 1.5f, Palette.Darken(tint, 0.25f).WithAlpha(0.35f));

        p.Draw(Intersect(Capsule(14f, 72f, 72f, 14f, 8f), Grow(sq, -5f)), Color.white.WithAlpha(0.4f));
        p.Draw(Intersect(Capsule(32f, 92f, 92f, 32f, 3.5f), Grow(sq, -5f)), Color.white.WithAlpha(0.35f));
        p.Draw(Intersect(Capsule(74f, 112f, 112f, 74f, 2.5f), Grow(sq, -5f)), Color.white.WithAlpha(0.3f));

        var crack = Union(
            Polyline(1.3f, 118f, 96f, 100f, 92f, 92f, 80f, 80f, 76f),
            Polyline(1.1f, 100f, 92f, 96f, 106f, 104f, 116f),
            Polyline(1f, 92f, 80f, 94f, 68f));
        p.Draw(Intersect(crack, sq), Color.white.WithAlpha(0.9f));
        p.Draw(Intersect(Translate(crack, 1f, 1.2f), sq), Palette.Darken(tint, 0.3f).WithAlpha(0.35f));

        p.Draw(Star(28f, 27f, 8f, 2f, 4), Color.white.WithAlpha(0.95f));
        p.Draw(Star(108f, 22f, 4.5f, 1.3f, 4), Color.white.WithAlpha(0.8f));
    }

    /// <summary>A double rocket with arrowheads at both ends; <paramref name="vertical"/> turns it upright.</summary>
    public static void LineBomb(Painter p, bool vertical)
    {
        // S and F swap x and y for the upright rocket, so the art is laid out once, lying down:
        // the left tip at (10, 64) lands on (64, 10). A fill that varies by position needs F along
        // with S, or its shading would run across the turned shape; a plain colour needs S alone.
        // Shadow offsets stay unswapped, so both rockets get the same one.
        Shape S(Shape s) => vertical ? Transpose(s, 64f, 64f) : s;
        Fill F(Fill f) => vertical ? (x, y) => f(y, x) : f;

        var left = Grow(Polygon(10f, 64f, 38f, 38f, 38f, 90f), 3f);
        var right = Grow(Polygon(118f, 64f, 90f, 38f, 90f, 90f), 3f);
        var body = Capsule(40f, 64f, 88f, 64f, 19f);
        var all = Union(left, right, body);
        var dark = Color.FromHex(0x4a1030);

        p.Shadow(S(all), 0f, 5f, 6f, ShadowColor);
        p.Draw(S(Grow(all, 3.5f)), dark);

        var gold = Fills.Cylinder(0f, 64f, 128f, 64f, 26f, Palette.GoldDark, Palette.Gold, Palette.GoldLight);
        p.Draw(S(left), F(gold));
        p.Draw(S(right), F(gold));
        p.InnerShade(S(Union(left, right)), 5f, Palette.GoldDark.WithAlpha(0.6f));

        var red = Palette.Red;
        p.Draw(S(body), F(Fills.Cylinder(0f, 64f, 128f, 64f, 19f, Palette.Darken(red, 0.45f), red, Palette.Lighten(red, 0.55f))));
        // The bands are taller than the body and are cut to it, so they follow its outline.
        var band = Intersect(body, Union(RoundRect(52f, 64f, 4f, 30f, 2f), RoundRect(76f, 64f, 4f, 30f, 2f)));
        p.Draw(S(band), F(Fills.Cylinder(0f, 64f, 128f, 64f, 19f, Color.FromHex(0xb9b0d0), Color.white, Color.white)));
        p.Draw(S(Circle(64f, 64f, 7f)), F(Fills.Vertical(57f, Palette.GoldLight, 71f, Palette.GoldDark)));
        p.Draw(S(Capsule(46f, 54f, 82f, 54f, 3f)), Color.white.WithAlpha(0.55f));
    }

    public static void Dynamite(Painter p)
    {
        float[] xs = [40f, 64f, 88f];
        float[] tops = [44f, 36f, 44f];
        // Sticks stand 24 units apart but are 25 wide, so neighbours overlap by one unit and leave
        // no gap.
        const float Bottom = 108f, R = 12.5f;
        var sticks = new Shape[3];
        for (var i = 0; i < 3; i++)
        {
            sticks[i] = RoundRect(xs[i], (tops[i] + Bottom) / 2f, R, (Bottom - tops[i]) / 2f, 5f);
        }

        // Union keeps the array itself, so its entries must not be replaced after this.
        var bundle = Union(sticks);
        var fuse = Polyline(2.6f, 64f, 37f, 66f, 28f, 72f, 20f, 82f, 17f, 90f, 19f);
        var dark = Color.FromHex(0x4a1020);

        p.Shadow(bundle, 0f, 5f, 6f, ShadowColor);
        p.Draw(Grow(Union(bundle, fuse), 3.5f), dark);
        p.Draw(fuse, Color.FromHex(0x6b5a4a));
        // Repeats the fuse's points with a thinner line, moved up and left as a highlight. A
        // change to the fuse's path has to be made in both places.
        p.Draw(Translate(Polyline(1f, 64f, 37f, 66f, 28f, 72f, 20f, 82f, 17f, 90f, 19f), -0.8f, -0.8f), Color.FromHex(0xb8a48a));

        var red = Color.FromHex(0xe8343f);
        for (var i = 0; i < 3; i++)
        {
            p.Draw(sticks[i], Fills.Cylinder(xs[i], 0f, xs[i], 128f, R, Palette.Darken(red, 0.5f), red, Palette.Lighten(red, 0.5f)));
            p.Draw(Ellipse(xs[i], tops[i] + 4f, R - 2.5f, 3.2f), Color.FromHex(0xf7d9b0));
            p.Stroke(Ellipse(xs[i], tops[i] + 4f, R - 2.5f, 3.2f), 1.2f, Color.FromHex(0x9a4020, 0.7f));
        }

        var tape = RoundRect(64f, 84f, 40f, 7f, 3f);
        p.Draw(tape, Fills.Vertical(77f, Color.FromHex(0x5a4636), 91f, Color.FromHex(0x2d2018)));
        p.Draw(Capsule(28f, 80f, 100f, 80f, 1.2f), Color.white.WithAlpha(0.3f));

        // The spark sits at the fuse's end and is layered from large to small. The second star is
        // turned 22 degrees from the first, nearly half the 45 between tips, so its points fall
        // between the larger ones.
        p.Glow(Circle(92f, 18f, 6f), 16f, Color.FromHex(0xffb030, 0.85f));
        p.Draw(Star(92f, 18f, 15f, 5f, 8, 10f), Color.FromHex(0xffd23a));
        p.Draw(Star(92f, 18f, 9f, 3.5f, 8, 32f), Color.FromHex(0xfff4b0));
        p.Draw(Circle(92f, 18f, 3.5f), Color.white);
    }

    public static void ColorBomb(Painter p)
    {
        const float Cx = 64f, Cy = 64f, R = 47f;
        var ball = Circle(Cx, Cy, R);
        p.Shadow(ball, 0f, 5f, 6f, ShadowColor);
        // This band runs from radius 47 to 54, starting right at the ball's edge; the thin ring
        // after it outlines the outer side.
        p.Draw(Ring(Cx, Cy, R + 3.5f, 7f), Fills.Rainbow(Cx, Cy, 0.7f, 1f));
        p.Draw(Ring(Cx, Cy, R + 7f, 1.2f), Color.FromHex(0x1d1436, 0.6f));
        p.Draw(ball, Fills.Sphere(Cx, Cy, R, Color.FromHex(0x110c22), Color.FromHex(0x2e2550), Color.FromHex(0x6a5aa6)));

        // Sprinkles spread evenly on a sunflower spiral, each turned its own way.
        const int Sprinkles = 24;
        for (var i = 0; i < Sprinkles; i++)
        {
            // 2.39996 radians is the golden angle, about 137.5 degrees, which keeps successive
            // sprinkles from lining up in spokes. The hash loosens the pattern a little.
            var a = (i * 2.39996f) + (0.4f * Noise.Hash(i, 0, 33));
            // The square root gives equal areas equal numbers of sprinkles; without it they would
            // crowd the middle. Distances run from about 5.7 to 35.7, and a sprinkle reaches 6.9
            // from its own centre, so the outermost end stays within the ball's radius of 47.
            var d = MathF.Sqrt((i + 0.6f) / Sprinkles) * (R - 11f);
            var sx = Cx + (d * MathF.Cos(a));
            var sy = Cy + (d * MathF.Sin(a));
            // Half a turn is enough, since a capsule looks the same turned by 180 degrees.
            var turn = Noise.Hash(i, 2, 33) * MathF.PI;
            var hx = 4.2f * MathF.Cos(turn);
            var hy = 4.2f * MathF.Sin(turn);
            var sprinkle = Capsule(sx - hx, sy - hy, sx + hx, sy + hy, 2.7f);
            var c = Palette.Block(i % 6);
            p.Shadow(sprinkle, 0f, 1.2f, 1f, Color.black.WithAlpha(0.35f));
            p.Draw(sprinkle, Palette.Lighten(c, 0.15f));
            p.Draw(Subtract(sprinkle, Translate(sprinkle, 0f, 1.6f)), Color.white.WithAlpha(0.55f));
        }

        p.Draw(Rotate(Ellipse(46f, 38f, 16f, 8f), 46f, 38f, -35f), Color.white.WithAlpha(0.55f));
        p.Draw(Circle(32f, 54f, 3f), Color.white.WithAlpha(0.4f));
    }

    public static void BackgroundTile(Painter p)
    {
        var cell = RoundRect(64f, 64f, 62f, 62f, 16f);
        p.Draw(cell, Fills.Vertical(2f, Color.FromHex(0xffffff), 126f, Color.FromHex(0xe6e9f2)));
        p.InnerShade(cell, 8f, Color.FromHex(0x8088a8, 0.22f));
        // The upward shift leaves a 3-unit sliver at the bottom, a faint lower edge in place of a
        // piece's lip.
        p.Draw(Subtract(cell, Translate(cell, 0f, -3f)), Color.FromHex(0x8088a8, 0.25f));
    }

    public static void Tick(Painter p)
    {
        var mark = Polyline(10f, 28f, 66f, 52f, 90f, 100f, 38f);
        p.Shadow(mark, 0f, 4f, 4f, ShadowColor);
        p.Draw(Grow(mark, 6f), Color.white);
        // The stops match the stroke's extent: centres from y = 38 to 90 with radius 10 reach 28
        // and 100. Adjust them if the points or the radius change.
        p.Draw(mark, Fills.Vertical(28f, Palette.Lighten(Palette.Success, 0.3f), 100f, Palette.Darken(Palette.Success, 0.2f)));
        p.Draw(Subtract(mark, Translate(mark, 0f, 3f)), Color.white.WithAlpha(0.45f));
    }

    public static void Cross(Painter p)
    {
        var mark = Union(Capsule(34f, 34f, 94f, 94f, 10f), Capsule(94f, 34f, 34f, 94f, 10f));
        p.Shadow(mark, 0f, 4f, 4f, ShadowColor);
        // The white margin is grown from the joined mark, so it follows the outline of both bars
        // and, drawn first, never cuts across either.
        p.Draw(Grow(mark, 6f), Color.white);
        p.Draw(mark, Fills.Vertical(24f, Palette.Lighten(Palette.Failure, 0.3f), 104f, Palette.Darken(Palette.Failure, 0.2f)));
        p.Draw(Subtract(mark, Translate(mark, 0f, 3f)), Color.white.WithAlpha(0.45f));
    }

    // Keeps the middle of each cap scale flat and darkens only the thin grooves.
    private static float Planish(float grid) => Math.Clamp(grid * 4f, 0f, 1f);
}
