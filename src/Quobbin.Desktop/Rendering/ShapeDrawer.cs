using System.Numerics;
using Raylib_cs;

namespace Quobbin.Desktop.Rendering;

/// <summary>
/// How the vertices of a shape are coloured and textured: a vertical gradient between two
/// colours over a band of rows, and texture coordinates as a linear function of the position.
/// </summary>
internal struct Paint
{
    public Vector4 Top;
    public Vector4 Bottom;
    public float GradientY;
    public float GradientInvHeight;
    public uint TextureId;
    public Vector2 PixelOrigin;
    public Vector2 UvOrigin;
    public Vector2 UvPerPixel;

    public static Paint Flat(Vector4 color) => new() { Top = color, Bottom = color };

    public static Paint Vertical(Vector4 top, Vector4 bottom, float y, float height) => new()
    {
        Top = top,
        Bottom = bottom,
        GradientY = y,
        GradientInvHeight = height > 0f ? 1f / height : 0f,
    };

    /// <summary>Maps the part <paramref name="picture"/> of the texture (texture pixels) onto <paramref name="dest"/> (window pixels).</summary>
    public void MapTexture(Texture2D texture, Rectangle picture, Rectangle dest)
    {
        TextureId = texture.Id;
        PixelOrigin = new Vector2(dest.X, dest.Y);
        var size = new Vector2(MathF.Max(texture.Width, 1), MathF.Max(texture.Height, 1));
        UvOrigin = new Vector2(picture.X, picture.Y) / size;
        var extent = new Vector2(picture.Width, picture.Height) / size;
        UvPerPixel = new Vector2(dest.Width > 0f ? extent.X / dest.Width : 0f, dest.Height > 0f ? extent.Y / dest.Height : 0f);
    }
}

/// <summary>
/// Draws filled shapes from a polygon in window pixels: rectangles, rounded rectangles, ellipses,
/// stars, clipped by a half plane or a clockwise sweep, as a fan of quads with a one-pixel ramp
/// of alpha along the outline so that edges are smooth without multisampling. Only quads are
/// sent to the batch, like the library's own 2D calls, so its texture bookkeeping stays right;
/// back-face culling must be off (the host turns it off each frame).
/// </summary>
internal sealed class ShapeDrawer : IDisposable
{
    private const float HalfFeather = 0.5f;
    private const float MaxMiter = 3f;

    private Vector2[] points = new Vector2[256];
    private Vector2[] scratch = new Vector2[256];
    private Vector2[] inner = new Vector2[256];
    private Vector2[] offsets = new Vector2[256];
    private Vector2[] offsetsB = new Vector2[256];
    private int count;
    private int innerCount;
    private Texture2D ownWhite;
    private uint whiteTexture;
    private Vector2 whiteUv;

    /// <summary>
    /// Makes the plain white texture that shapes are filled through; call once the window exists.
    /// It starts out sampled like the pictures, so that the first frame needs a single shading
    /// program (a software renderer takes a tenth of a second to build each); see <see cref="SampleCheaply"/>.
    /// </summary>
    public void Initialize()
    {
        Span<byte> white = [255, 255, 255, 255];
        ownWhite = UniformTexture.Make(white, 1, 1);
        Raylib.SetShapesTexture(ownWhite, new Rectangle(1, 1, 1, 1));
        var tex = Raylib.GetShapesTexture();
        var rect = Raylib.GetShapesTextureRectangle();
        whiteTexture = tex.Id;
        whiteUv = tex.Width > 0 && tex.Height > 0
            ? new Vector2((rect.X + (rect.Width / 2f)) / tex.Width, (rect.Y + (rect.Height / 2f)) / tex.Height)
            : new Vector2(0.5f, 0.5f);
    }

    /// <summary>
    /// From now on the white texture is read without filtering: the same white, for a tenth less
    /// work per frame on a software renderer, at the cost of one more shading program built now,
    /// after the first frame is on screen.
    /// </summary>
    public void SampleCheaply()
    {
        if (ownWhite.Id != 0)
        {
            // Nearest, and without mip levels: no level of detail to work out either.
            const int MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600;
            Rlgl.DrawRenderBatchActive();
            Rlgl.TextureParameters(ownWhite.Id, MinFilter, Nearest);
            Rlgl.TextureParameters(ownWhite.Id, MagFilter, Nearest);
        }
    }

    /// <summary>Gives the library back its own white texture and frees ours.</summary>
    public void Dispose()
    {
        if (ownWhite.Id == 0)
        {
            return;
        }

        // An empty texture puts the library back on its default one.
        Raylib.SetShapesTexture(default, default);
        Raylib.UnloadTexture(ownWhite);
        ownWhite = default;
    }

    // ---- building -------------------------------------------------------------------------

    public void Rect(Rectangle r)
    {
        count = 0;
        Add(new Vector2(r.X, r.Y));
        Add(new Vector2(r.X + r.Width, r.Y));
        Add(new Vector2(r.X + r.Width, r.Y + r.Height));
        Add(new Vector2(r.X, r.Y + r.Height));
    }

    /// <summary>A square of half side <paramref name="half"/> turned by <paramref name="degrees"/> clockwise on screen.</summary>
    public void TurnedSquare(Vector2 center, float half, float degrees)
    {
        count = 0;
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var ax = new Vector2(cos, sin) * half;
        var ay = new Vector2(-sin, cos) * half;
        Add(center - ax - ay);
        Add(center + ax - ay);
        Add(center + ax + ay);
        Add(center - ax + ay);
    }

    /// <summary>A rounded rectangle; the radius is limited to half the short side.</summary>
    public void RoundedRect(Rectangle r, float radius)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f);
        if (radius < 0.25f)
        {
            Rect(r);
            return;
        }

        RoundedRect(r, radius, SegmentsFor(radius));
    }

    /// <summary>A rounded rectangle with a given number of segments per corner (two outlines with one count match point for point).</summary>
    public void RoundedRect(Rectangle r, float radius, int segments)
    {
        count = 0;
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f);
        var x0 = r.X + radius;
        var x1 = r.X + r.Width - radius;
        var y0 = r.Y + radius;
        var y1 = r.Y + r.Height - radius;
        Corner(x0, y0, radius, MathF.PI, segments);
        Corner(x1, y0, radius, MathF.PI * 1.5f, segments);
        Corner(x1, y1, radius, 0f, segments);
        Corner(x0, y1, radius, MathF.PI * 0.5f, segments);
    }

    public static int SegmentsFor(float radius) => Math.Clamp((int)MathF.Ceiling(radius * 0.35f) + 2, 3, 24);

    public void Ellipse(Vector2 center, float rx, float ry) => Ellipse(center, rx, ry, PointsFor(rx, ry));

    public void Ellipse(Vector2 center, float rx, float ry, int n)
    {
        count = 0;
        for (var i = 0; i < n; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / n);
            Add(new Vector2(center.X + (cos * rx), center.Y + (sin * ry)));
        }
    }

    public static int PointsFor(float rx, float ry) => Math.Clamp((int)(MathF.PI * (rx + ry) / 5f), 12, 160);

    /// <summary>A five-pointed star turned by <paramref name="degrees"/> clockwise on screen.</summary>
    public void Star(Vector2 center, float outerRadius, float innerRadius, float degrees)
    {
        count = 0;
        var start = (degrees * MathF.PI / 180f) - (MathF.PI / 2f);
        for (var i = 0; i < 10; i++)
        {
            var rr = (i & 1) == 0 ? outerRadius : innerRadius;
            var (sin, cos) = MathF.SinCos(start + (i * MathF.PI / 5f));
            Add(new Vector2(center.X + (cos * rr), center.Y + (sin * rr)));
        }
    }

    /// <summary>A thin diamond around <paramref name="center"/>, long along <paramref name="direction"/> (a unit vector).</summary>
    public void Streak(Vector2 center, Vector2 direction, float halfLength, float halfWidth)
    {
        count = 0;
        var side = new Vector2(-direction.Y, direction.X);
        Add(center + (direction * halfLength));
        Add(center + (side * halfWidth));
        Add(center - (direction * halfLength));
        Add(center - (side * halfWidth));
    }

    /// <summary>Keeps the part of the (convex) polygon where dot(normal, p) &lt;= limit.</summary>
    public void ClipHalfPlane(Vector2 normal, float limit)
    {
        if (count < 3)
        {
            return;
        }

        Ensure(ref scratch, (count * 2) + 2);
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % count];
            var da = Vector2.Dot(normal, a) - limit;
            var db = Vector2.Dot(normal, b) - limit;
            if (da <= 0f)
            {
                scratch[n++] = a;
            }

            if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
            {
                scratch[n++] = a + ((b - a) * (da / (da - db)));
            }
        }

        (points, scratch) = (scratch, points);
        count = n;
    }

    /// <summary>Saves the current polygon as the inner edge of a later <see cref="FillRing"/>.</summary>
    public void KeepAsInner()
    {
        Ensure(ref inner, count);
        Array.Copy(points, inner, count);
        innerCount = count;
    }

    // ---- drawing --------------------------------------------------------------------------

    /// <summary>Fills the current polygon (convex, or star-shaped around its centroid).</summary>
    public void Fill(in Paint paint)
    {
        Dedupe();
        if (count < 3)
        {
            return;
        }

        var c = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            c += points[i];
        }

        FanAndRamp(c / count, points, count, closed: true, in paint);
    }

    /// <summary>Fills the clockwise sector of the current polygon that starts at the top of <paramref name="center"/> and sweeps <paramref name="sweep"/> radians.</summary>
    public void FillSweep(Vector2 center, float sweep, in Paint paint)
    {
        Dedupe();
        if (count < 3 || sweep <= 0f)
        {
            return;
        }

        if (sweep >= MathF.Tau - 1e-4f)
        {
            Fill(in paint);
            return;
        }

        // The polygon runs clockwise on screen, so its angles from the top rise along it; start
        // at the point of smallest angle and walk.
        var first = 0;
        var best = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var phi = AngleFromTop(points[i] - center);
            if (phi < best)
            {
                best = phi;
                first = i;
            }
        }

        Ensure(ref scratch, count + 2);
        var n = 0;
        scratch[n++] = RayHit(center, 0f, first);
        for (var k = 0; k < count; k++)
        {
            var p = points[(first + k) % count];
            var phi = AngleFromTop(p - center);
            if (phi <= 0f || phi >= sweep)
            {
                if (phi >= sweep)
                {
                    break;
                }

                continue;
            }

            scratch[n++] = p;
        }

        scratch[n++] = RayHit(center, sweep, first);
        FanAndRamp(center, scratch, n, closed: false, in paint);
    }

    /// <summary>Fills the band between the saved inner polygon and the current (outer) one; both must have the same number of points.</summary>
    public void FillRing(in Paint paint)
    {
        if (innerCount != count || count < 3)
        {
            return;
        }

        Ensure(ref offsets, count);
        Ensure(ref offsetsB, count);
        Miters(points, count, true, offsets);
        Miters(inner, count, true, offsetsB);
        Rlgl.CheckRenderBatchLimit(count * 12);
        Begin(paint.TextureId);
        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            var o0 = points[i] - (offsets[i] * HalfFeather);
            var o1 = points[j] - (offsets[j] * HalfFeather);
            var i0 = inner[i] + (offsetsB[i] * HalfFeather);
            var i1 = inner[j] + (offsetsB[j] * HalfFeather);
            Quad(in paint, i0, 1f, o0, 1f, o1, 1f, i1, 1f);
            Quad(in paint, o0, 1f, points[i] + (offsets[i] * HalfFeather), 0f, points[j] + (offsets[j] * HalfFeather), 0f, o1, 1f);
            Quad(in paint, i0, 1f, i1, 1f, inner[j] - (offsetsB[j] * HalfFeather), 0f, inner[i] - (offsetsB[i] * HalfFeather), 0f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- internals ------------------------------------------------------------------------

    private void FanAndRamp(Vector2 center, Vector2[] chain, int n, bool closed, in Paint paint)
    {
        Ensure(ref offsets, n);
        Miters(chain, n, closed, offsets);
        var edges = closed ? n : n - 1;
        Rlgl.CheckRenderBatchLimit(edges * 8);
        Begin(paint.TextureId);
        for (var i = 0; i < edges; i++)
        {
            var j = closed ? (i + 1) % n : i + 1;
            var a = chain[i];
            var b = chain[j];
            var ai = a - (offsets[i] * HalfFeather);
            var bi = b - (offsets[j] * HalfFeather);
            Quad(in paint, center, 1f, ai, 1f, bi, 1f, bi, 1f);
            Quad(in paint, ai, 1f, a + (offsets[i] * HalfFeather), 0f, b + (offsets[j] * HalfFeather), 0f, bi, 1f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Begin(uint textureId)
    {
        // Texture first, then the quads mode: the same order as the library's own 2D calls.
        Rlgl.SetTexture(textureId != 0 ? textureId : whiteTexture);
        Rlgl.Begin(DrawMode.Quads);
    }

    private void Quad(in Paint paint, Vector2 a, float fa, Vector2 b, float fb, Vector2 c, float fc, Vector2 d, float fd)
    {
        Vertex(in paint, a, fa);
        Vertex(in paint, b, fb);
        Vertex(in paint, c, fc);
        Vertex(in paint, d, fd);
    }

    private void Vertex(in Paint paint, Vector2 p, float alphaFactor)
    {
        var t = Math.Clamp((p.Y - paint.GradientY) * paint.GradientInvHeight, 0f, 1f);
        var col = paint.Top + ((paint.Bottom - paint.Top) * t);
        Rlgl.Color4ub(ToByte(col.X), ToByte(col.Y), ToByte(col.Z), ToByte(col.W * alphaFactor));
        if (paint.TextureId != 0)
        {
            var uv = paint.UvOrigin + ((p - paint.PixelOrigin) * paint.UvPerPixel);
            Rlgl.TexCoord2f(uv.X, uv.Y);
        }
        else
        {
            Rlgl.TexCoord2f(whiteUv.X, whiteUv.Y);
        }

        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);

    /// <summary>Outward offset of each point for a ramp of unit width (mitred, limited at sharp corners).</summary>
    private static void Miters(Vector2[] chain, int n, bool closed, Vector2[] result)
    {
        // Clockwise on screen means a positive signed area with y down; the outward normal of an
        // edge e is then (e.y, -e.x).
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = chain[i];
            var b = chain[(i + 1) % n];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        var sign = area >= 0f ? 1f : -1f;
        for (var i = 0; i < n; i++)
        {
            var hasPrev = closed || i > 0;
            var hasNext = closed || i < n - 1;
            var prev = chain[(i - 1 + n) % n];
            var next = chain[(i + 1) % n];
            var p = chain[i];
            var n0 = hasPrev ? EdgeNormal(prev, p, sign) : Vector2.Zero;
            var n1 = hasNext ? EdgeNormal(p, next, sign) : Vector2.Zero;

            // An end of an open chain, or a repeated point, takes the normal of its one real edge.
            if (n0 == Vector2.Zero)
            {
                n0 = n1;
            }

            if (n1 == Vector2.Zero)
            {
                n1 = n0;
            }

            var m = n0 + n1;
            var len = m.Length();
            if (len < 1e-5f)
            {
                result[i] = n0;
                continue;
            }

            m /= len;
            var cos = Vector2.Dot(m, n0);
            result[i] = m * MathF.Min(1f / MathF.Max(cos, 1e-3f), MaxMiter);
        }
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float sign)
    {
        var e = b - a;
        var len = e.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(e.Y, -e.X) * (sign / len);
    }

    private static float AngleFromTop(Vector2 d)
    {
        // Clockwise on screen from straight up, in [0, tau).
        var a = MathF.Atan2(d.X, -d.Y);
        return a < 0f ? a + MathF.Tau : a;
    }

    /// <summary>Where the ray from <paramref name="center"/> at <paramref name="phi"/> (from the top, clockwise) leaves the polygon.</summary>
    private Vector2 RayHit(Vector2 center, float phi, int first)
    {
        var (sin, cos) = MathF.SinCos(phi);
        var d = new Vector2(sin, -cos);
        for (var k = 0; k < count; k++)
        {
            var a = points[(first + k) % count];
            var b = points[(first + k + 1) % count];
            var e = b - a;
            var denom = Cross(e, d);
            if (MathF.Abs(denom) < 1e-9f)
            {
                continue;
            }

            var s = Cross(center - a, d) / denom;
            if (s < -1e-4f || s > 1f + 1e-4f)
            {
                continue;
            }

            var hit = a + (e * Math.Clamp(s, 0f, 1f));
            if (Vector2.Dot(hit - center, d) > 0f)
            {
                return hit;
            }
        }

        return points[first];
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private void Corner(float cx, float cy, float radius, float startAngle, int segments)
    {
        for (var i = 0; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos(startAngle + (MathF.PI / 2f * i / segments));
            Add(new Vector2(cx + (cos * radius), cy + (sin * radius)));
        }
    }

    private void Dedupe()
    {
        if (count == 0)
        {
            return;
        }

        var n = 1;
        for (var i = 1; i < count; i++)
        {
            if (Vector2.DistanceSquared(points[i], points[n - 1]) > 1e-4f)
            {
                points[n++] = points[i];
            }
        }

        while (n > 1 && Vector2.DistanceSquared(points[n - 1], points[0]) <= 1e-4f)
        {
            n--;
        }

        count = n;
    }

    private void Add(Vector2 p)
    {
        if (count == points.Length)
        {
            Array.Resize(ref points, points.Length * 2);
        }

        points[count++] = p;
    }

    private static void Ensure(ref Vector2[] buffer, int size)
    {
        if (buffer.Length < size)
        {
            Array.Resize(ref buffer, Math.Max(size, buffer.Length * 2));
        }
    }
}
