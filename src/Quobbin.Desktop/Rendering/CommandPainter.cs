/*
 * Replays a frame's recorded steps through raylib, in list order, since later steps paint over
 * earlier ones. Initialize comes first, then PrepareShadows ahead of the frame's other drawing,
 * then Draw for the whole list or a range of it. Draw switches on each step's kind: simple steps
 * go straight to raylib or the text drawer, while images and particles first build an outline in
 * the shared shape drawer and then fill it. That outline and the clip stack are state carried
 * between calls, so the order of build, clip and fill matters. Bounds repeats the size arithmetic
 * of the drawing methods without drawing, so the two have to change together.
 */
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
    internal const int ShadowLayers = 5;
    /// <summary>
    /// Layer i grows by i * 0.6 times this, so the outermost of five reaches 15 canvas units past
    /// the shape. Bounds uses the same product.
    /// </summary>
    internal const float ShadowSpread = 5f;
    internal const float ShadowDrop = 10f;
    /// <summary>
    /// Opacity of a single layer, before the step's own alpha. Layers overlap, so under ordinary
    /// alpha blending five of them build up to about 0.30 in the middle, fading towards the rim.
    /// </summary>
    private const float ShadowAlpha = 0.07f;

    private readonly ShadowCache shadows = new();
    /// <summary>
    /// Kept in a field because converting the method to a delegate at each PrepareShadows call
    /// would allocate one per frame. The cache thereby paints with the same routine that DrawImage
    /// falls back on.
    /// </summary>
    private readonly Action<ImageShape, Rectangle, float, float, float> paintShadow;
    private readonly ShapeDrawer shapes = new();
    private readonly TextDrawer text = new();
    private readonly ScissorStack clip = new();

    /// <summary>Takes the font to the GPU and makes the shapes' texture; needs the window.</summary>
    public void Initialize(FontAtlas? font, ILogSink log)
    {
        shapes.Initialize();
        text.Load(font, log);
    }

    public CommandPainter() => paintShadow = DrawShadow;

    /// <summary>The letter widths of the font loaded, for fitting texts to their boxes.</summary>
    public Quobbin.Platform.UI.ITextMeasure TextMeasure => text;

    /// <summary>Call once the first frame is shown: see <see cref="ShapeDrawer.SampleCheaply"/>.</summary>
    public void AfterFirstFrame() => shapes.SampleCheaply();

    /// <summary>True while the steps are drawn into a layer texture (premultiplied colour) rather than the window.</summary>
    public bool IntoLayer { get; set; }

    public void Dispose()
    {
        shadows.Dispose();
        text.Dispose();
        shapes.Dispose();
    }

    /// <summary>Paints the shadows of the frame that are worth keeping; before any other drawing of the frame.</summary>
    public void PrepareShadows(DrawList list) => shadows.Prepare(list, paintShadow);

    public void Draw(DrawList list) => Draw(list, 0, list.Count);

    /// <summary>Draws the steps from <paramref name="from"/> up to <paramref name="to"/>, under the clips the earlier steps left open and within <paramref name="within"/>.</summary>
    public void Draw(DrawList list, int from, int to, Rectangle? within = null)
    {
        // 2D only: shapes are sent in whichever winding they were built.
        Rlgl.DisableBackfaceCulling();
        // Starts from an empty stack, so a range drawn on its own doesn't depend on what the
        // previous call left behind.
        clip.Clear();
        if (within is { } outer)
        {
            clip.Push(outer);
        }

        // Replays only the clips of the skipped steps, so the step at from meets the same clip as
        // in a full draw. After PushClip, Image, PopClip nothing stays open but the outer
        // rectangle.
        for (var i = 0; i < from; i++)
        {
            if (list[i].Kind == DrawKind.PushClip)
            {
                clip.Push(list[i].Rect);
            }
            else if (list[i].Kind == DrawKind.PopClip)
            {
                clip.Pop();
            }
        }

        // The end is exclusive and has to stay within Count: the list's indexer reads its backing
        // array directly, where steps of an earlier, longer frame may remain.
        for (var i = from; i < to; i++)
        {
            // A reference avoids copying this large struct. Nothing may be added to the list
            // meanwhile, as growing it moves the steps to a new array.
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
                    // Raylib places the origin, here Point, at the rectangle's X and Y and turns
                    // the sprite around it by Rotation in degrees; X and Y are the top left corner
                    // only when Point is zero.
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

        // A range can end between a push and its pop; clearing keeps that clip from cutting
        // whatever is drawn next.
        clip.Clear();
    }

    /// <summary>A rectangle (window pixels) that holds every pixel the step can touch, clips aside.</summary>
    public Rectangle Bounds(in DrawCommand step)
    {
        switch (step.Kind)
        {
            case DrawKind.Sprite:
                // Half the diagonal reaches the corners at any angle, so the rotation needn't be
                // looked at: 30 by 40 gives 25, or 26 with the spare pixel. This relies on X and Y
                // being the sprite's centre, that is, on Point being half its size.
                var half = 0.5f * MathF.Sqrt((step.Rect.Width * step.Rect.Width) + (step.Rect.Height * step.Rect.Height));
                return Around(new Vector2(step.Rect.X, step.Rect.Y), half + 1f, half + 1f);
            case DrawKind.Particle:
                // The factor 2.5 stays above the largest one DrawParticle uses, 2.2 for a spark; a
                // longer particle needs a larger factor here.
                return Around(step.Point, (step.Size * 2.5f) + 1f, (step.Size * 2.5f) + 1f);
            case DrawKind.Image:
                var r = step.Rect;
                // Reach of the outermost shadow layer plus a spare pixel. At scale 2 that is 31
                // pixels at the sides and 51 below, where the drop adds 20. The top keeps the full
                // 31, although the drop moves the shadow away from it.
                var side = step.Shadow ? (ShadowLayers * ShadowSpread * 0.6f * step.Scale) + 1f : 1f;
                var below = step.Shadow ? side + (ShadowDrop * step.Scale) : 1f;
                return new Rectangle(r.X - side, r.Y - side, r.Width + (2f * side), r.Height + side + below);
            case DrawKind.Text:
                return TextBounds(in step);
            case DrawKind.FillRect:
                return step.Rect;
            case DrawKind.Clear:
                // A clear touches everything. The quarter and half keep the far edge finite too: X
                // plus Width comes to a quarter of the largest float instead of overflowing.
                return new Rectangle(float.MinValue / 4f, float.MinValue / 4f, float.MaxValue / 2f, float.MaxValue / 2f);
            default:
                // Clip steps paint nothing themselves, so they get an empty rectangle.
                return default;
        }
    }

    private Rectangle TextBounds(in DrawCommand step)
    {
        var s = step.Text ?? "";
        var width = 0f;
        var lines = 0;
        // The test includes s.Length so that an empty text counts as one line and a trailing line
        // break opens another: "a\n" gives two. After the last line, start is s.Length + 1 and the
        // loop ends.
        for (var start = 0; start <= s.Length; lines++)
        {
            var end = s.IndexOf('\n', start);
            if (end < 0)
            {
                end = s.Length;
            }

            width = MathF.Max(width, text.Measure(s, start, end, step.Size));
            start = end + 1;
        }

        // Whichever the alignment: the rectangle, and the block pushed against either side or centred in it.
        var height = step.Size * (1f + ((lines - 1) * TextDrawer.LineSpacing));
        var r = step.Rect;
        var margin = (step.Size * 0.2f) + 2f;
        // Takes the outermost edge over left, right and centred placing. A text 80 wide in a box
        // 50 wide at x 100 could start at 100, 70 or 85 and end at 180, 150 or 165, so 70 to 180
        // is kept before the margin.
        var x0 = MathF.Min(r.X, MathF.Min(r.X + r.Width - width, r.X + ((r.Width - width) / 2f))) - margin;
        var x1 = MathF.Max(r.X + r.Width, MathF.Max(r.X + width, r.X + ((r.Width + width) / 2f))) + margin;
        var y0 = MathF.Min(r.Y, MathF.Min(r.Y + r.Height - height, r.Y + ((r.Height - height) / 2f))) - margin;
        var y1 = MathF.Max(r.Y + r.Height, MathF.Max(r.Y + height, r.Y + ((r.Height + height) / 2f))) + margin;
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rectangle Around(Vector2 center, float halfWidth, float halfHeight)
        => new(center.X - halfWidth, center.Y - halfHeight, 2f * halfWidth, 2f * halfHeight);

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
                // Dividing by a length near zero would give NaN or a meaningless direction, so a
                // spark that hardly moves points along its rotation instead; 90 degrees is
                // straight down, as y grows downwards.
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
        // The cache gets the first try, and only when it returns false are the layers painted
        // here. Either way this precedes the body, which must cover the shadow.
        if (step.Shadow && !shadows.Draw(in step, IntoLayer))
        {
            DrawShadow(shape, dest, radius, step.ShadowAlpha, step.Scale);
        }

        if (step.Body)
        {
            BuildShape(shape, dest, radius, 0);
            var paint = Paint.Vertical(step.Top, step.Bottom, dest.Y, dest.Height);
            // Texture id 0 means no texture, which leaves the plain vertical gradient.
            if (step.Texture.Id != 0)
            {
                paint.MapTexture(step.Texture, step.Source, dest);
            }

            var fill = step.Fill;
            // A partial fill cuts the outline just built, while the paint still spans the whole of
            // dest, so the gradient and texture don't squeeze as the fill changes.
            if (fill < 1f)
            {
                switch (step.Method)
                {
                    case FillMethod.Horizontal:
                        shapes.ClipHalfPlane(new Vector2(1f, 0f), dest.X + (dest.Width * fill));
                        shapes.Fill(in paint);
                        break;
                    case FillMethod.Vertical:
                        // The normal points up, so the limit is a negated y. With dest.Y 100,
                        // height 40 and fill 0.25 the edge lies at y 130, leaving the lowest 10
                        // pixels.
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
            // The outline grows inwards and dest stays its outer edge: 100 by 40 with width 3
            // leaves a hole of 94 by 34. The radius shrinks by the same width, not below zero, to
            // keep the corners parallel.
            var inset = new Rectangle(dest.X + w, dest.Y + w, dest.Width - (2f * w), dest.Height - (2f * w));
            // Both edges take their point count from the outer size. Counts chosen automatically
            // could differ for the smaller inner shape, and the ring needs matching points.
            BuildShape(shape, inset, MathF.Max(0f, radius - w), RingSegments(shape, dest, radius));
            // Has to come before the next BuildShape, which makes the outer edge the current
            // outline.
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
        // Runs from the widest layer to the narrowest; at scale 1 they grow by 15, 12, 9, 6 and 3
        // pixels.
        for (var i = ShadowLayers; i >= 1; i--)
        {
            var grow = spread * i * 0.6f;
            var layer = new Rectangle(r.X - grow, r.Y - grow + drop, r.Width + (2f * grow), r.Height + (2f * grow));
            // Plain rectangles get rounded shadows, and adding the growth to the radius keeps each
            // layer's edge parallel to the shape: a square corner has radius 15 in the widest
            // layer at scale 1.
            BuildShape(shape == ImageShape.Rectangle ? ImageShape.RoundedRectangle : shape, layer, radius + grow, 0);
            shapes.Fill(in paint);
        }
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step, so 0.5 becomes 128. Clamping precedes
    /// the byte cast because 1.2 gives 306, which would otherwise wrap to 50 rather than stop at
    /// 255.
    /// </summary>
    private static RlColor ToRl(Vector4 c) => new(
        (byte)Math.Clamp((int)((c.X * 255f) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.Y * 255f) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.Z * 255f) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.W * 255f) + 0.5f), 0, 255));
}
