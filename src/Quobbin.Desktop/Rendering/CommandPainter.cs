using System.Numerics;
using Quobbin.Platform;
using Quobbin.Platform.Effects;
using Quobbin.Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quobbin.Desktop.Rendering;

/// <summary>Draws the steps of a <see cref="DrawList"/> with the library: shapes, textures, text and clips.</summary>
internal sealed class CommandPainter : IDisposable
{
    // Soft shadow under shapes: layers spreading outwards, shifted down (canvas units).
    private const int ShadowLayers = 5;
    private const float ShadowSpread = 5f;
    private const float ShadowDrop = 10f;
    private const float ShadowAlpha = 0.07f;

    private readonly ShapeDrawer shapes = new();
    private readonly TextDrawer text = new();
    private readonly ScissorStack clip = new();

    /// <summary>Loads the font and picks up the library's textures; needs the window.</summary>
    public void Initialize(ILogSink log)
    {
        shapes.Initialize();
        text.Load(log);
    }

    public void Dispose() => text.Dispose();

    public void Draw(DrawList list)
    {
        // 2D only: shapes are sent in whichever winding they were built.
        Rlgl.DisableBackfaceCulling();
        clip.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var step = ref list[i];
            switch (step.Kind)
            {
                case DrawKind.Clear:
                    Raylib.ClearBackground(ToRl(step.Top));
                    break;
                case DrawKind.FillRect:
                    Raylib.DrawRectangleRec(step.Rect, ToRl(step.Top));
                    break;
                case DrawKind.PushClip:
                    clip.Push(step.Rect);
                    break;
                case DrawKind.PopClip:
                    clip.Pop();
                    break;
                case DrawKind.Sprite:
                    Raylib.DrawTexturePro(step.Texture, step.Source, step.Rect, step.Point, step.Rotation, ToRl(step.Top));
                    break;
                case DrawKind.Particle:
                    DrawParticle(in step);
                    break;
                case DrawKind.Image:
                    DrawImage(in step);
                    break;
                case DrawKind.Text:
                    text.Draw(step.Text!, step.Rect, step.Size, step.Anchor, step.Top, step.Outline, step.ShadowAlpha);
                    break;
            }
        }

        clip.Clear();
    }

    private void DrawParticle(in DrawCommand step)
    {
        var center = step.Point;
        var r = step.Size;
        switch ((ParticleShape)step.Shape)
        {
            case ParticleShape.Square:
                shapes.TurnedSquare(center, r, step.Rotation);
                break;
            case ParticleShape.Star:
                shapes.Star(center, r * 1.25f, r * 0.5f, step.Rotation);
                break;
            case ParticleShape.Spark:
                var v = step.Direction;
                var len = v.Length();
                if (len > 1e-4f)
                {
                    v /= len;
                }
                else
                {
                    var (sin, cos) = MathF.SinCos(step.Rotation * MathF.PI / 180f);
                    v = new Vector2(cos, sin);
                }

                shapes.Streak(center, v, r * 2.2f, r * 0.45f);
                break;
            default:
                shapes.Ellipse(center, r, r);
                break;
        }

        shapes.Fill(Paint.Flat(step.Top));
    }

    private void DrawImage(in DrawCommand step)
    {
        var dest = step.Rect;
        var shape = (ImageShape)step.Shape;
        var radius = step.Size;
        if (step.Shadow)
        {
            DrawShadow(shape, dest, radius, step.ShadowAlpha, step.Scale);
        }

        if (step.Body)
        {
            BuildShape(shape, dest, radius, 0);
            var paint = Paint.Vertical(step.Top, step.Bottom, dest.Y, dest.Height);
            if (step.Texture.Id != 0)
            {
                paint.MapTexture(step.Texture.Id, dest);
            }

            var fill = step.Fill;
            if (fill < 1f)
            {
                switch (step.Method)
                {
                    case FillMethod.Horizontal:
                        shapes.ClipHalfPlane(new Vector2(1f, 0f), dest.X + (dest.Width * fill));
                        shapes.Fill(in paint);
                        break;
                    case FillMethod.Vertical:
                        shapes.ClipHalfPlane(new Vector2(0f, -1f), -(dest.Y + (dest.Height * (1f - fill))));
                        shapes.Fill(in paint);
                        break;
                    default:
                        shapes.FillSweep(new Vector2(dest.X + (dest.Width / 2f), dest.Y + (dest.Height / 2f)), fill * MathF.Tau, in paint);
                        break;
                }
            }
            else
            {
                shapes.Fill(in paint);
            }
        }

        if (step.OutlineWidth > 0f)
        {
            var w = step.OutlineWidth;
            var inset = new Rectangle(dest.X + w, dest.Y + w, dest.Width - (2f * w), dest.Height - (2f * w));
            BuildShape(shape, inset, MathF.Max(0f, radius - w), RingSegments(shape, dest, radius));
            shapes.KeepAsInner();
            BuildShape(shape, dest, radius, RingSegments(shape, dest, radius));
            shapes.FillRing(Paint.Flat(step.Outline));
        }
    }

    private static int RingSegments(ImageShape shape, Rectangle r, float radius) => shape switch
    {
        ImageShape.RoundedRectangle => ShapeDrawer.SegmentsFor(MathF.Max(radius, 1f)),
        ImageShape.Circle => ShapeDrawer.PointsFor(r.Width / 2f, r.Height / 2f),
        _ => 0,
    };

    /// <summary>Builds the outline of a shape; <paramref name="detail"/> fixes the point count (0: automatic).</summary>
    private void BuildShape(ImageShape shape, Rectangle r, float radius, int detail)
    {
        switch (shape)
        {
            case ImageShape.Circle:
                var center = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
                if (detail > 0)
                {
                    shapes.Ellipse(center, r.Width / 2f, r.Height / 2f, detail);
                }
                else
                {
                    shapes.Ellipse(center, r.Width / 2f, r.Height / 2f);
                }

                break;
            case ImageShape.RoundedRectangle:
                if (detail > 0)
                {
                    shapes.RoundedRect(r, radius, detail);
                }
                else
                {
                    shapes.RoundedRect(r, radius);
                }

                break;
            default:
                shapes.Rect(r);
                break;
        }
    }

    private void DrawShadow(ImageShape shape, Rectangle r, float radius, float alpha, float canvasScale)
    {
        var spread = ShadowSpread * canvasScale;
        var drop = ShadowDrop * canvasScale;
        var paint = Paint.Flat(new Vector4(0.05f, 0.02f, 0.12f, ShadowAlpha * alpha));
        for (var i = ShadowLayers; i >= 1; i--)
        {
            var grow = spread * i * 0.6f;
            var layer = new Rectangle(r.X - grow, r.Y - grow + drop, r.Width + (2f * grow), r.Height + (2f * grow));
            BuildShape(shape == ImageShape.Rectangle ? ImageShape.RoundedRectangle : shape, layer, radius + grow, 0);
            shapes.Fill(in paint);
        }
    }

    private static RlColor ToRl(Vector4 c) => new(
        (byte)Math.Clamp((int)((c.X * 255f) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.Y * 255f) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.Z * 255f) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.W * 255f) + 0.5f), 0, 255));
}
