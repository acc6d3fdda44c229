namespace Quobbin.Art;

/// <summary>
/// Signed-distance shapes and their combinations, in design units with y growing downwards.
/// Angles are degrees, clockwise, 0 pointing up. Exact distances where cheap, close bounds otherwise
/// (enough for one pixel of anti-aliasing and for soft shadows).
/// </summary>
public static class Shapes
{
    private const float Deg = MathF.PI / 180f;

    public static Shape Circle(float cx, float cy, float r)
        => (x, y) => Length(x - cx, y - cy) - r;

    /// <summary>An ellipse; its distance is a close estimate, exact on the axes.</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        var px = x - cx;
        var py = y - cy;
        var k0 = Length(px / rx, py / ry);
        var k1 = Length(px / (rx * rx), py / (ry * ry));
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    };

    /// <summary>A rectangle of half size (<paramref name="hw"/>, <paramref name="hh"/>) with round corners.</summary>
    public static Shape RoundRect(float cx, float cy, float hw, float hh, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(hw, hh));
        return (x, y) =>
        {
            var qx = MathF.Abs(x - cx) - hw + radius;
            var qy = MathF.Abs(y - cy) - hh + radius;
            return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        };
    }

    /// <summary>A line from a to b with round ends of radius <paramref name="r"/>.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        var pax = x - ax;
        var pay = y - ay;
        var bax = bx - ax;
        var bay = by - ay;
        var len2 = (bax * bax) + (bay * bay);
        var h = len2 > 0f ? Math.Clamp(((pax * bax) + (pay * bay)) / len2, 0f, 1f) : 0f;
        return Length(pax - (bax * h), pay - (bay * h)) - r;
    };

    /// <summary>Round-jointed line through the points given as x0, y0, x1, y1, ...</summary>
    public static Shape Polyline(float r, params float[] points)
    {
        var parts = new Shape[(points.Length / 2) - 1];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = Capsule(points[i * 2], points[(i * 2) + 1], points[(i * 2) + 2], points[(i * 2) + 3], r);
        }

        return Union(parts);
    }

    /// <summary>A band of <paramref name="thickness"/> whose middle is the circle of radius <paramref name="r"/>.</summary>
    public static Shape Ring(float cx, float cy, float r, float thickness)
        => (x, y) => MathF.Abs(Length(x - cx, y - cy) - r) - (thickness / 2f);

    /// <summary>
    /// Part of a ring with round ends: centred on <paramref name="direction"/>, reaching
    /// <paramref name="halfAngle"/> to each side.
    /// </summary>
    public static Shape Arc(float cx, float cy, float r, float thickness, float direction, float halfAngle)
    {
        var dx = MathF.Sin(direction * Deg);
        var dy = -MathF.Cos(direction * Deg);
        var sa = MathF.Sin(halfAngle * Deg);
        var ca = MathF.Cos(halfAngle * Deg);
        return (x, y) =>
        {
            var px = x - cx;
            var py = y - cy;
            var ly = (px * dx) + (py * dy);
            var lx = MathF.Abs((px * -dy) + (py * dx));
            var d = ca * lx > sa * ly ? Length(lx - (sa * r), ly - (ca * r)) : MathF.Abs(Length(lx, ly) - r);
            return d - (thickness / 2f);
        };
    }

    /// <summary>A closed polygon through the points x0, y0, x1, y1, ... (any simple outline).</summary>
    public static Shape Polygon(params float[] points)
    {
        var n = points.Length / 2;
        return (x, y) =>
        {
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                var vix = points[i * 2];
                var viy = points[(i * 2) + 1];
                var ex = points[j * 2] - vix;
                var ey = points[(j * 2) + 1] - viy;
                var wx = x - vix;
                var wy = y - viy;
                var h = Math.Clamp(((wx * ex) + (wy * ey)) / ((ex * ex) + (ey * ey)), 0f, 1f);
                var bx = wx - (ex * h);
                var by = wy - (ey * h);
                d = MathF.Min(d, (bx * bx) + (by * by));
                var c1 = y >= viy;
                var c2 = y < points[(j * 2) + 1];
                var c3 = ex * wy > ey * wx;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                {
                    inside = !inside;
                }
            }

            var dist = MathF.Sqrt(d);
            return inside ? -dist : dist;
        };
    }

    /// <summary>The corners of a regular polygon with a corner at <paramref name="rotation"/>.</summary>
    public static float[] RegularPoints(float cx, float cy, float r, int sides, float rotation = 0f)
    {
        var pts = new float[sides * 2];
        for (var i = 0; i < sides; i++)
        {
            var a = (rotation + (i * 360f / sides)) * Deg;
            pts[i * 2] = cx + (r * MathF.Sin(a));
            pts[(i * 2) + 1] = cy - (r * MathF.Cos(a));
        }

        return pts;
    }

    public static Shape RegularPolygon(float cx, float cy, float r, int sides, float rotation = 0f)
        => Polygon(RegularPoints(cx, cy, r, sides, rotation));

    /// <summary>A star of <paramref name="points"/> tips, one tip at <paramref name="rotation"/>.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float rotation = 0f)
    {
        var pts = new float[points * 4];
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (rotation + (i * 180f / points)) * Deg;
            pts[i * 2] = cx + (r * MathF.Sin(a));
            pts[(i * 2) + 1] = cy - (r * MathF.Cos(a));
        }

        return Polygon(pts);
    }

    /// <summary>A heart <paramref name="width"/> wide, centred on (cx, cy), its tip pointing down.</summary>
    public static Shape Heart(float cx, float cy, float width)
    {
        // The unit heart spans x in [-0.604, 0.604] and y (upwards) in [0, 1.104].
        var s = width / 1.208f;
        return (x, y) =>
        {
            var px = MathF.Abs((x - cx) / s);
            var py = ((cy - y) / s) + 0.552f;
            float d;
            if (py + px > 1f)
            {
                d = Length(px - 0.25f, py - 0.75f) - 0.35355339f;
            }
            else
            {
                var m = 0.5f * MathF.Max(px + py, 0f);
                var d1 = ((px * px) + ((py - 1f) * (py - 1f)));
                var d2 = ((px - m) * (px - m)) + ((py - m) * (py - m));
                d = MathF.Sqrt(MathF.Min(d1, d2)) * MathF.Sign(px - py);
            }

            return d * s;
        };
    }

    /// <summary>The side of a line through (x0, y0) away from the normal (nx, ny) counts as inside.</summary>
    public static Shape HalfPlane(float x0, float y0, float nx, float ny)
    {
        var len = Length(nx, ny);
        nx /= len;
        ny /= len;
        return (x, y) => ((x - x0) * nx) + ((y - y0) * ny);
    }

    public static Shape Union(Shape a, Shape b) => (x, y) => MathF.Min(a(x, y), b(x, y));

    public static Shape Union(params Shape[] shapes) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes)
        {
            d = MathF.Min(d, s(x, y));
        }

        return d;
    };

    /// <summary>A union that melts the shapes together over <paramref name="k"/> units.</summary>
    public static Shape SmoothUnion(Shape a, Shape b, float k) => (x, y) =>
    {
        var da = a(x, y);
        var db = b(x, y);
        var h = Math.Clamp(0.5f + (0.5f * (db - da) / k), 0f, 1f);
        return (db + ((da - db) * h)) - (k * h * (1f - h));
    };

    public static Shape Intersect(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    /// <summary><paramref name="a"/> with <paramref name="b"/> cut out.</summary>
    public static Shape Subtract(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>The shape grown (or shrunk, when negative) by <paramref name="r"/>, rounding its corners.</summary>
    public static Shape Grow(Shape a, float r) => (x, y) => a(x, y) - r;

    /// <summary>A band of half width <paramref name="r"/> along the shape's edge.</summary>
    public static Shape Annulus(Shape a, float r) => (x, y) => MathF.Abs(a(x, y)) - r;

    public static Shape Translate(Shape a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    /// <summary>The shape turned clockwise by <paramref name="degrees"/> about (cx, cy).</summary>
    public static Shape Rotate(Shape a, float cx, float cy, float degrees)
    {
        var c = MathF.Cos(degrees * Deg);
        var s = MathF.Sin(degrees * Deg);
        return (x, y) =>
        {
            var px = x - cx;
            var py = y - cy;
            return a(cx + (px * c) + (py * s), cy - (px * s) + (py * c));
        };
    }

    /// <summary>The shape scaled by <paramref name="factor"/> about (cx, cy).</summary>
    public static Shape Scale(Shape a, float cx, float cy, float factor)
        => (x, y) => a(cx + ((x - cx) / factor), cy + ((y - cy) / factor)) * factor;

    /// <summary>The shape mirrored in the diagonal through (cx, cy): rows become columns.</summary>
    public static Shape Transpose(Shape a, float cx, float cy) => (x, y) => a(cx + (y - cy), cy + (x - cx));

    /// <summary>
    /// <paramref name="count"/> copies of a shape drawn above (cx, cy), turned evenly around it
    /// (gear teeth, sun rays). Exact while each copy stays inside its own sector.
    /// </summary>
    public static Shape RepeatAround(Shape a, float cx, float cy, int count)
    {
        var step = 2f * MathF.PI / count;
        return (x, y) =>
        {
            var px = x - cx;
            var py = y - cy;
            var k = MathF.Round(MathF.Atan2(px, -py) / step);
            var c = MathF.Cos(k * step);
            var s = MathF.Sin(k * step);
            return a(cx + (px * c) + (py * s), cy - (px * s) + (py * c));
        };
    }

    public static float Length(float x, float y) => MathF.Sqrt((x * x) + (y * y));
}
