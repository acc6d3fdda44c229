using Quobbin.Platform;

namespace Quobbin.Art;

/// <summary>Gradients and shading fills, in design units. Light comes from the upper left.</summary>
public static class Fills
{
    // Unit vector towards the light: left, up and out of the picture.
    private const float LightX = -0.42f;
    private const float LightY = -0.58f;
    private const float LightZ = 0.70f;

    /// <summary>From <paramref name="top"/> at <paramref name="y0"/> to <paramref name="bottom"/> at <paramref name="y1"/>.</summary>
    public static Fill Vertical(float y0, Color top, float y1, Color bottom)
        => (_, y) => Color.Lerp(top, bottom, Math.Clamp((y - y0) / (y1 - y0), 0f, 1f));

    /// <summary>From <paramref name="c0"/> at (x0, y0) to <paramref name="c1"/> at (x1, y1).</summary>
    public static Fill Linear(float x0, float y0, Color c0, float x1, float y1, Color c1)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len2 = (dx * dx) + (dy * dy);
        return (x, y) => Color.Lerp(c0, c1, Math.Clamp((((x - x0) * dx) + ((y - y0) * dy)) / len2, 0f, 1f));
    }

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at radius <paramref name="r"/>.</summary>
    public static Fill Radial(float cx, float cy, float r, Color inner, Color outer)
        => (x, y) => Color.Lerp(inner, outer, Math.Clamp(Shapes.Length(x - cx, y - cy) / r, 0f, 1f));

    /// <summary>
    /// A lit ball: <paramref name="dark"/> on the side away from the light, <paramref name="base"/>
    /// in the middle tones and <paramref name="light"/> facing it.
    /// </summary>
    public static Fill Sphere(float cx, float cy, float r, Color dark, Color @base, Color light)
        => (x, y) =>
        {
            var nx = (x - cx) / r;
            var ny = (y - cy) / r;
            var nz = MathF.Sqrt(MathF.Max(0f, 1f - (nx * nx) - (ny * ny)));
            return Shade((nx * LightX) + (ny * LightY) + (nz * LightZ), dark, @base, light);
        };

    /// <summary>A lit tube along a to b of radius <paramref name="r"/>.</summary>
    public static Fill Cylinder(float ax, float ay, float bx, float by, float r, Color dark, Color @base, Color light)
    {
        var len = Shapes.Length(bx - ax, by - ay);
        var px = -(by - ay) / len;
        var py = (bx - ax) / len;
        var facing = (px * LightX) + (py * LightY);
        if (facing < 0f)
        {
            px = -px;
            py = -py;
            facing = -facing;
        }

        var lz = MathF.Sqrt(1f - (facing * facing));
        return (x, y) =>
        {
            var s = Math.Clamp((((x - ax) * px) + ((y - ay) * py)) / r, -1f, 1f);
            var nz = MathF.Sqrt(1f - (s * s));
            return Shade((s * facing) + (nz * lz * 0.9f), dark, @base, light);
        };
    }

    /// <summary>A colour wheel around (cx, cy), red at the top.</summary>
    public static Fill Rainbow(float cx, float cy, float saturation = 0.75f, float value = 1f, float alpha = 1f)
        => (x, y) => Hsv(((MathF.Atan2(x - cx, cy - y) / (2f * MathF.PI)) + 1f) % 1f, saturation, value, alpha);

    /// <summary>A fill whose colour is scaled by <paramref name="factor"/> (above 1 lightens).</summary>
    public static Fill Modulate(Fill fill, Func<float, float, float> factor) => (x, y) =>
    {
        var c = fill(x, y);
        var k = factor(x, y);
        return k >= 1f
            ? Color.Lerp(c, Color.white.WithAlpha(c.a), Math.Min(k - 1f, 1f))
            : new Color(c.r * k, c.g * k, c.b * k, c.a);
    };

    public static Color Hsv(float h, float s, float v, float a = 1f)
    {
        var r = Channel(5f);
        var g = Channel(3f);
        var b = Channel(1f);
        return new Color(r, g, b, a);

        float Channel(float n)
        {
            var k = (n + (h * 6f)) % 6f;
            return v - (v * s * Math.Clamp(MathF.Min(k, 4f - k), 0f, 1f));
        }
    }

    private static Color Shade(float lit, Color dark, Color @base, Color light)
    {
        // lit is the cosine to the light: 1 facing it, below 0 turned away.
        var t = Math.Clamp((lit + 0.35f) / 1.35f, 0f, 1f);
        return t < 0.62f ? Color.Lerp(dark, @base, t / 0.62f) : Color.Lerp(@base, light, (t - 0.62f) / 0.38f);
    }
}

/// <summary>Smooth value noise from a hash, the same on every machine (no shared random source).</summary>
public static class Noise
{
    /// <summary>A pseudo-random value in [0, 1) for a lattice point.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 1442695041));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xffffff) / 16777216f;
        }
    }

    /// <summary>Value noise in [0, 1] with features about one unit apart.</summary>
    public static float Value(float x, float y, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var ux = fx * fx * (3f - (2f * fx));
        var uy = fy * fy * (3f - (2f * fy));
        var a = Hash(x0, y0, seed);
        var b = Hash(x0 + 1, y0, seed);
        var c = Hash(x0, y0 + 1, seed);
        var d = Hash(x0 + 1, y0 + 1, seed);
        return a + ((b - a) * ux) + ((c - a) * uy) + ((a - b - c + d) * ux * uy);
    }

    /// <summary>Three octaves of value noise, in [0, 1].</summary>
    public static float Fractal(float x, float y, int seed)
        => ((Value(x, y, seed) * 4f) + (Value(x * 2.03f, y * 2.03f, seed + 1) * 2f) + Value(x * 4.1f, y * 4.1f, seed + 2)) / 7f;
}
