using System.Numerics;
using Quobbin.Platform;
using Quobbin.Platform.Effects;
using Quobbin.Platform.UI;
using Raylib_cs;
using Color = Quobbin.Platform.Color;
using Image = Quobbin.Platform.Image;
using RlColor = Raylib_cs.Color;
using Transform = Quobbin.Platform.Transform;

namespace Quobbin.Desktop.Rendering;

/// <summary>
/// Draws a frame of the engine: letterbox bars, the camera's background, the world's sprites and
/// particles in sorting order, then the canvases. Works from reused buffers so that a frame
/// makes no garbage.
/// </summary>
internal sealed class Renderer : IDisposable
{
    // Soft shadow under shapes: layers spreading outwards, shifted down (canvas units).
    private const int ShadowLayers = 5;
    private const float ShadowSpread = 5f;
    private const float ShadowDrop = 10f;
    private const float ShadowAlpha = 0.07f;

    // How much of the camera's background colour the letterbox bars keep, and their colour without a camera.
    private const float LetterboxShade = 0.45f;
    private static readonly RlColor LetterboxFallback = new(20, 14, 38, 255);

    private static readonly Comparison<WorldItem> WorldOrder = CompareWorld;
    private static readonly Comparison<CanvasItem> CanvasOrder = CompareCanvas;

    private readonly Engine engine;
    private readonly TextureCache textures = new();
    private readonly ShapeDrawer shapes = new();
    private readonly TextDrawer text = new();
    private readonly ScissorStack clip = new();
    private readonly List<WorldItem> world = new();
    private readonly List<CanvasItem> canvases = new();

    private UiRect viewport;
    private float canvasScale;
    private Vector2 cameraPosition;
    private float pixelsPerUnit;

    public Renderer(Engine engine) => this.engine = engine;

    /// <summary>Loads the font and picks up the library's textures; needs the window.</summary>
    public void Initialize()
    {
        shapes.Initialize();
        text.Load(engine.Log);
    }

    public void Dispose()
    {
        text.Dispose();
        textures.Dispose();
    }

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        // 2D only: shapes are sent in whichever winding they were built.
        Rlgl.DisableBackfaceCulling();
        var camera = engine.MainCamera;

        // The bars beside a window of another shape than the game's take a deep shade of the scene's own backdrop.
        Raylib.ClearBackground(camera is null ? LetterboxFallback : ToRl(Color.Lerp(Color.black, camera.backgroundColor, LetterboxShade)));
        var screen = engine.Screen;
        viewport = screen.Viewport;
        canvasScale = screen.CanvasScale;
        var vp = new Rectangle(viewport.x, viewport.y, viewport.width, viewport.height);
        clip.Clear();
        clip.Push(vp);

        if (camera is not null)
        {
            Raylib.DrawRectangleRec(vp, ToRl(camera.backgroundColor));
            var cp = camera.transform.position;
            cameraPosition = new Vector2(cp.X, cp.Y);
            pixelsPerUnit = viewport.height / (2f * MathF.Max(camera.orthographicSize, 1e-4f));
            DrawWorld();
        }

        DrawCanvases();
        clip.Clear();
    }

    // ---- world ----------------------------------------------------------------------------

    private void DrawWorld()
    {
        world.Clear();
        var sprites = engine.Renderables.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var sr = sprites[i];
            world.Add(new WorldItem(SortingLayers.IndexOf(sr.sortingLayerName), sr.sortingOrder, i, sr, null));
        }

        var particles = engine.Renderables.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var ps = particles[i];
            world.Add(new WorldItem(SortingLayers.IndexOf(ps.sortingLayerName), ps.sortingOrder, sprites.Count + i, null, ps));
        }

        world.Sort(WorldOrder);
        var masks = engine.Renderables.Masks;
        var mask = masks.Count > 0 ? WorldToScreen(masks[0].area) : default;
        var masked = false;
        for (var i = 0; i < world.Count; i++)
        {
            var item = world[i];
            if (item.Sprite is { } sr)
            {
                // The clip changes only where masked and unmasked sprites meet in the drawing order.
                var wantsMask = masks.Count > 0 && sr.maskInteraction == SpriteMaskInteraction.VisibleInsideMask;
                if (wantsMask != masked)
                {
                    masked = wantsMask;
                    if (masked)
                    {
                        clip.Push(mask);
                    }
                    else
                    {
                        clip.Pop();
                    }
                }

                DrawSprite(sr);
            }
            else if (item.Particles is { } ps)
            {
                if (masked)
                {
                    masked = false;
                    clip.Pop();
                }

                DrawParticles(ps);
            }
        }

        if (masked)
        {
            clip.Pop();
        }

        world.Clear();
    }

    private Rectangle WorldToScreen(Bounds area)
    {
        var topLeft = WorldToScreen(new Vector2(area.min.X, area.max.Y));
        var bottomRight = WorldToScreen(new Vector2(area.max.X, area.min.Y));
        return new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    private static int CompareWorld(WorldItem a, WorldItem b)
    {
        var c = a.Layer.CompareTo(b.Layer);
        if (c != 0)
        {
            return c;
        }

        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private Vector2 WorldToScreen(Vector2 p) => new(
        viewport.x + (viewport.width / 2f) + ((p.X - cameraPosition.X) * pixelsPerUnit),
        viewport.y + (viewport.height / 2f) - ((p.Y - cameraPosition.Y) * pixelsPerUnit));

    private void DrawSprite(SpriteRenderer sr)
    {
        if (sr.sprite is not { } sprite || sr.color.a <= 0f || sr.IsDestroyed)
        {
            return;
        }

        VisualPlacement(sr.transform, out var position, out var scale, out var rotation);
        var size = sprite.size;
        var w = size.X * scale.X * pixelsPerUnit;
        var h = size.Y * scale.Y * pixelsPerUnit;
        if (MathF.Abs(w) < 0.01f || MathF.Abs(h) < 0.01f)
        {
            return;
        }

        var texture = textures.Get(sprite);
        var center = WorldToScreen(position);
        var src = new Rectangle(0f, 0f, w < 0f ? -texture.Width : texture.Width, h < 0f ? -texture.Height : texture.Height);
        var dst = new Rectangle(center.X, center.Y, MathF.Abs(w), MathF.Abs(h));

        // World angles turn anticlockwise with y up; on screen (y down) that is clockwise negative.
        Raylib.DrawTexturePro(texture, src, dst, new Vector2(dst.Width / 2f, dst.Height / 2f), -rotation, ToRl(sr.color));
    }

    /// <summary>
    /// Where an object is drawn: its world placement with its own animation offsets and those of
    /// its parents (a parent's animation scale and turn act around the parent's position).
    /// </summary>
    internal static void VisualPlacement(Transform t, out Vector2 position, out Vector2 scale, out float rotation)
    {
        var p = t.position;
        var s = t.lossyScale;
        position = new Vector2(p.X, p.Y) + t.animOffset;
        scale = new Vector2(s.X, s.Y) * t.animScale;
        rotation = t.localRotation + t.animRotation;
        for (var a = t.parent; a is not null; a = a.parent)
        {
            rotation += a.localRotation + a.animRotation;
            if (a.animOffset == Vector2.Zero && a.animScale == 1f && a.animRotation == 0f)
            {
                continue;
            }

            var ap = a.position;
            var pivot = new Vector2(ap.X, ap.Y);
            var d = (position - pivot) * a.animScale;
            if (a.animRotation != 0f)
            {
                var (sin, cos) = MathF.SinCos(a.animRotation * MathF.PI / 180f);
                d = new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
            }

            position = pivot + a.animOffset + d;
            scale *= a.animScale;
        }
    }

    private void DrawParticles(ParticleSystem ps)
    {
        var alive = ps.Alive;
        if (alive.IsEmpty)
        {
            return;
        }

        var shape = ps.shape;
        for (var i = 0; i < alive.Length; i++)
        {
            ref readonly var p = ref alive[i];
            var (color, size) = ps.Look(in p);
            if (color.a <= 0.004f || size <= 0f)
            {
                continue;
            }

            var center = WorldToScreen(p.position);
            var r = size * 0.5f * pixelsPerUnit;
            if (r < 0.2f)
            {
                continue;
            }

            switch (shape)
            {
                case ParticleShape.Square:
                    shapes.TurnedSquare(center, r, -p.rotation);
                    break;
                case ParticleShape.Star:
                    shapes.Star(center, r * 1.25f, r * 0.5f, -p.rotation);
                    break;
                case ParticleShape.Spark:
                    var v = new Vector2(p.velocity.X, -p.velocity.Y);
                    var len = v.Length();
                    if (len > 1e-4f)
                    {
                        v /= len;
                    }
                    else
                    {
                        var (sin, cos) = MathF.SinCos(-p.rotation * MathF.PI / 180f);
                        v = new Vector2(cos, sin);
                    }

                    shapes.Streak(center, v, r * 2.2f, r * 0.45f);
                    break;
                default:
                    shapes.Ellipse(center, r, r);
                    break;
            }

            shapes.Fill(Paint.Flat(ToVector(color)));
        }
    }

    // ---- canvases -------------------------------------------------------------------------

    private void DrawCanvases()
    {
        canvases.Clear();
        var list = engine.Renderables.Canvases;
        for (var i = 0; i < list.Count; i++)
        {
            canvases.Add(new CanvasItem(list[i], i));
        }

        canvases.Sort(CanvasOrder);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i].Canvas;
            if (canvas.IsDestroyed || !canvas.gameObject.activeInHierarchy)
            {
                continue;
            }

            DrawNode(canvas.transform, 1f);
        }

        canvases.Clear();
    }

    private static int CompareCanvas(CanvasItem a, CanvasItem b)
    {
        var c = a.Canvas.sortingOrder.CompareTo(b.Canvas.sortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>Draws an object and then its children (later siblings above), under the alpha of its groups.</summary>
    private void DrawNode(Transform node, float groupAlpha)
    {
        var obj = node.gameObject;
        if (!obj.activeSelf || obj.IsDestroyed)
        {
            return;
        }

        if (obj.GetComponent<CanvasGroup>() is { } group)
        {
            groupAlpha *= group.alpha;
            if (groupAlpha <= 0f)
            {
                return;
            }
        }

        var rect = node as RectTransform;
        if (rect is not null && obj.GetComponent<ClipCulling>() is { isActiveAndEnabled: true } && IsClippedAway(rect))
        {
            return;
        }

        if (rect is not null)
        {
            if (obj.GetComponent<Image>() is { isActiveAndEnabled: true } image)
            {
                DrawImage(image, rect, groupAlpha);
            }

            if (obj.GetComponent<Text>() is { isActiveAndEnabled: true } label)
            {
                DrawText(label, rect, groupAlpha);
            }
        }

        if (node.childCount == 0)
        {
            return;
        }

        var masked = rect is not null && obj.GetComponent<RectMask>() is { isActiveAndEnabled: true };
        if (masked)
        {
            clip.Push(ToScreen(rect!.CanvasRect));
            if (clip.IsEmpty)
            {
                clip.Pop();
                return;
            }
        }

        for (var i = 0; i < node.childCount; i++)
        {
            DrawNode(node.GetChild(i), groupAlpha);
        }

        if (masked)
        {
            clip.Pop();
        }
    }

    /// <summary>True when the rectangle lies wholly outside the current clip.</summary>
    private bool IsClippedAway(RectTransform rect)
    {
        var visible = clip.Current;
        var r = ToScreen(rect.CanvasRect);
        return !ClipCulling.Overlaps(new UiRect(visible.X, visible.Y, visible.Width, visible.Height), new UiRect(r.X, r.Y, r.Width, r.Height));
    }

    private Rectangle ToScreen(UiRect r) => new(
        viewport.x + (r.x * canvasScale),
        viewport.y + (r.y * canvasScale),
        r.width * canvasScale,
        r.height * canvasScale);

    private void DrawImage(Image image, RectTransform rt, float groupAlpha)
    {
        var r = ToScreen(rt.CanvasRect);
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var c = image.color;
        var top = new Vector4(c.r, c.g, c.b, c.a * groupAlpha);
        var bottom = image.gradientBottom is { } gb ? new Vector4(gb.r, gb.g, gb.b, gb.a * groupAlpha) : top;
        var fill = image.filled ? Math.Clamp(image.fillAmount, 0f, 1f) : 1f;
        var drawBody = (top.W > 0f || bottom.W > 0f) && fill > 0f;
        var hasOutline = image.outlineWidth > 0f && image.outlineColor.a * groupAlpha > 0f;
        if (!drawBody && !hasOutline)
        {
            return;
        }

        var dest = r;
        Texture2D texture = default;
        if (image.sprite is { } sprite)
        {
            texture = textures.Get(sprite);
            if (image.preserveAspect && sprite.PixelHeight > 0)
            {
                dest = Fit(r, sprite.PixelWidth / (float)sprite.PixelHeight);
            }
        }

        var shape = image.shape;
        var radius = shape == ImageShape.RoundedRectangle ? image.cornerRadius * canvasScale : 0f;

        if (drawBody && image.shadow && fill >= 1f)
        {
            DrawShadow(shape, dest, radius, MathF.Max(top.W, bottom.W));
        }

        if (drawBody)
        {
            BuildShape(shape, dest, radius, 0);
            var paint = Paint.Vertical(top, bottom, dest.Y, dest.Height);
            if (texture.Id != 0)
            {
                paint.MapTexture(texture.Id, dest);
            }

            if (fill < 1f)
            {
                switch (image.fillMethod)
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

        if (hasOutline)
        {
            var w = MathF.Min(image.outlineWidth * canvasScale, MathF.Min(dest.Width, dest.Height) / 2f);
            var inset = new Rectangle(dest.X + w, dest.Y + w, dest.Width - (2f * w), dest.Height - (2f * w));
            var oc = image.outlineColor;
            BuildShape(shape, inset, MathF.Max(0f, radius - w), RingSegments(shape, dest, radius));
            shapes.KeepAsInner();
            BuildShape(shape, dest, radius, RingSegments(shape, dest, radius));
            shapes.FillRing(Paint.Flat(new Vector4(oc.r, oc.g, oc.b, oc.a * groupAlpha)));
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

    private void DrawShadow(ImageShape shape, Rectangle r, float radius, float alpha)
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

    private static Rectangle Fit(Rectangle r, float aspect)
    {
        if (aspect <= 0f)
        {
            return r;
        }

        var w = r.Width;
        var h = w / aspect;
        if (h > r.Height)
        {
            h = r.Height;
            w = h * aspect;
        }

        return new Rectangle(r.X + ((r.Width - w) / 2f), r.Y + ((r.Height - h) / 2f), w, h);
    }

    private void DrawText(Text label, RectTransform rt, float groupAlpha)
    {
        var s = label.text;
        if (string.IsNullOrEmpty(s))
        {
            return;
        }

        var c = label.color;
        var alpha = c.a * groupAlpha;
        if (alpha <= 0f)
        {
            return;
        }

        var canvasRect = rt.CanvasRect;
        rt.GetCanvasMapping(out _, out var mappingScale);
        var rect = ToScreen(canvasRect);

        // The letters scale with the object's (animated) scale, like its rectangle.
        var size = label.fontSize * canvasScale * mappingScale;
        var o = label.outline;
        text.Draw(
            s,
            rect,
            size,
            label.alignment,
            new Vector4(c.r, c.g, c.b, alpha),
            new Vector4(o.r, o.g, o.b, o.a * groupAlpha),
            label.shadow ? alpha : 0f);
    }

    private static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    private static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)((c.r * 255f) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.g * 255f) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.b * 255f) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.a * 255f) + 0.5f), 0, 255));

    private readonly record struct WorldItem(int Layer, int Order, int Sequence, SpriteRenderer? Sprite, ParticleSystem? Particles);

    private readonly record struct CanvasItem(Canvas Canvas, int Sequence);
}
