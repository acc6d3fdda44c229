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
/// Turns a frame of the engine into drawing steps: letterbox bars, the camera's background, the
/// world's sprites and particles in sorting order, then the canvases. A frame whose steps equal
/// those of the frame on screen need not be drawn at all. Works from reused buffers so that a
/// frame makes no garbage.
/// </summary>
internal sealed class Renderer : IDisposable
{
    // How much of the camera's background colour the letterbox bars keep, and their colour without a camera.
    private const float LetterboxShade = 0.45f;
    private static readonly Vector4 LetterboxFallback = new(20f / 255f, 14f / 255f, 38f / 255f, 1f);

    private static readonly Comparison<WorldItem> WorldOrder = CompareWorld;
    private static readonly Comparison<CanvasItem> CanvasOrder = CompareCanvas;

    private readonly Engine engine;
    private readonly TextureCache textures = new();
    private readonly CommandPainter painter = new();
    private LayerCache? layers;
    private readonly ScissorStack clip = new(applies: false);
    private readonly List<WorldItem> world = new();
    private readonly List<CanvasItem> canvases = new();

    private UiRect viewport;
    private float canvasScale;
    private Vector2 cameraPosition;
    private float pixelsPerUnit;
    private DrawList next = new();
    private DrawList shown = new();
    private DrawList unshown = new();
    private bool anyShown;
    private bool anyPrepared;
    private bool preparedNotDrawn;
    private bool cheapAfterFirst;

    public Renderer(Engine engine) => this.engine = engine;

    /// <summary>The part of the window the last <see cref="Draw"/> changed, in window pixels.</summary>
    public Rectangle Drawn => Layers.Drawn;

    private LayerCache Layers => layers ?? throw new InvalidOperationException("the renderer draws once it is initialised");

    /// <summary>
    /// Takes the font to the GPU and makes the shapes' texture; needs the window.
    /// <paramref name="backBufferKept"/>: true when the window's back buffer keeps its picture between frames.
    /// </summary>
    public void Initialize(FontAtlas? font, bool backBufferKept)
    {
        painter.Initialize(font, engine.Log);

        // Texts fit their boxes by the font actually drawn (the shipped table when it is the usual one).
        engine.TextMeasure = painter.TextMeasure;
        layers = new LayerCache(painter, backBufferKept);
    }

    public void Dispose()
    {
        layers?.Dispose();
        painter.Dispose();
        textures.Dispose();
    }

    /// <summary>
    /// Paints the pictures that the scene as it stands will draw, without the GPU, so that the first
    /// frame only uploads them; for a worker thread before the first <see cref="Prepare"/>, while
    /// nothing else uses the renderer or changes the scene.
    /// </summary>
    public void PaintAhead()
    {
        Plan();
        textures.PaintMissing();
    }

    /// <summary>
    /// True when the last <see cref="Prepare"/> worked out other steps than the frame before it, drawn
    /// or not: unlike what <see cref="Prepare"/> returns, it does not hang on how often frames are shown.
    /// </summary>
    public bool ChangedSincePreviousFrame { get; private set; }

    /// <summary>Works out the frame's drawing steps; true when they differ from those on screen.</summary>
    public bool Prepare()
    {
        // The steps of a frame that was not drawn are kept to tell whether this one changed.
        if (preparedNotDrawn)
        {
            (unshown, next) = (next, unshown);
        }

        Plan();

        // Pictures seen for the first time are painted together, then the steps are worked out with them.
        if (textures.MakeMissing())
        {
            Plan();
        }

        var differsFromShown = !anyShown || !next.SameAs(shown);
        ChangedSincePreviousFrame = !anyPrepared || (preparedNotDrawn ? !next.SameAs(unshown) : differsFromShown);
        anyPrepared = true;
        preparedNotDrawn = true;
        return differsFromShown;
    }

    private void Plan()
    {
        next.Clear();
        var camera = engine.MainCamera;

        // The bars beside a window of another shape than the game's take a deep shade of the scene's own backdrop.
        ref var clear = ref next.Add(DrawKind.Clear);
        clear.Top = camera is null ? LetterboxFallback : ToVector(Color.Lerp(Color.black, camera.backgroundColor, LetterboxShade));
        var screen = engine.Screen;
        viewport = screen.Viewport;
        canvasScale = screen.CanvasScale;
        var vp = new Rectangle(viewport.x, viewport.y, viewport.width, viewport.height);
        clip.Clear();
        PushClip(vp);

        if (camera is not null)
        {
            ref var backdrop = ref next.Add(DrawKind.FillRect);
            backdrop.Rect = vp;
            backdrop.Top = ToVector(camera.backgroundColor);
            var cp = camera.transform.position;
            cameraPosition = new Vector2(cp.X, cp.Y);
            pixelsPerUnit = viewport.height / (2f * MathF.Max(camera.orthographicSize, 1e-4f));
            DrawWorld();
        }

        DrawCanvases();
        clip.Clear();
    }

    /// <summary>The window's back buffer lost its picture: the next <see cref="Draw"/> draws all of it.</summary>
    public void ForgetWindow() => Layers.ForgetWindow();

    /// <summary>Draws the steps of the last <see cref="Prepare"/>; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        if (anyShown && !cheapAfterFirst)
        {
            painter.AfterFirstFrame();
            cheapAfterFirst = true;
        }

        Layers.Draw(next, anyShown ? shown : null);
        (shown, next) = (next, shown);
        anyShown = true;
        preparedNotDrawn = false;
    }

    private void PushClip(Rectangle r)
    {
        clip.Push(r);
        next.Add(DrawKind.PushClip).Rect = clip.Current;
    }

    private void PopClip()
    {
        clip.Pop();
        next.Add(DrawKind.PopClip);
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

        var texture = textures.Find(sprite, out var picture);
        var center = WorldToScreen(position);
        var src = picture with { Width = w < 0f ? -picture.Width : picture.Width, Height = h < 0f ? -picture.Height : picture.Height };
        var dst = new Rectangle(center.X, center.Y, MathF.Abs(w), MathF.Abs(h));

        // World angles turn anticlockwise with y up; on screen (y down) that is clockwise negative.
        ref var step = ref next.Add(DrawKind.Sprite);
        step.Texture = texture;
        step.Source = src;
        step.Rect = dst;
        step.Point = new Vector2(dst.Width / 2f, dst.Height / 2f);
        step.Rotation = -rotation;
        step.Top = ToVector(sr.color);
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

            ref var step = ref next.Add(DrawKind.Particle);
            step.Shape = (byte)shape;
            step.Point = center;
            step.Size = r;
            step.Rotation = -p.rotation;
            step.Top = ToVector(color);
            if (shape == ParticleShape.Spark)
            {
                step.Direction = new Vector2(p.velocity.X, -p.velocity.Y);
            }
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

            DrawNode(canvas.transform, 1f, new Frame(new UiRect(0f, 0f, engine.Screen.CanvasWidth, engine.Screen.CanvasHeight), Vector2.Zero, 1f));
        }

        canvases.Clear();
    }

    private static int CompareCanvas(CanvasItem a, CanvasItem b)
    {
        var c = a.Canvas.sortingOrder.CompareTo(b.Canvas.sortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>
    /// Draws an object and then its children (later siblings above), under the alpha of its groups.
    /// <paramref name="parent"/> is where the parent lays out its children: each rectangle is worked
    /// out once, from its parent's, on the way down the tree.
    /// </summary>
    private void DrawNode(Transform node, float groupAlpha, in Frame parent)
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
        var own = Place(node, rect, in parent);
        var onScreen = default(Rectangle);
        if (rect is not null)
        {
            onScreen = ToScreen(own.OnCanvas);
            if (obj.GetComponent<ClipCulling>() is { isActiveAndEnabled: true } && IsClippedAway(onScreen))
            {
                return;
            }

            if (obj.GetComponent<Image>() is { isActiveAndEnabled: true } image)
            {
                DrawImage(image, onScreen, groupAlpha);
            }

            if (obj.GetComponent<Text>() is { isActiveAndEnabled: true } label)
            {
                DrawText(label, onScreen, own, groupAlpha);
            }
        }

        if (node.childCount == 0)
        {
            return;
        }

        var masked = rect is not null && obj.GetComponent<RectMask>() is { isActiveAndEnabled: true };
        if (masked)
        {
            clip.Push(onScreen);
            var empty = clip.IsEmpty;
            clip.Pop();
            if (empty)
            {
                return;
            }

            PushClip(onScreen);
        }

        for (var i = 0; i < node.childCount; i++)
        {
            DrawNode(node.GetChild(i), groupAlpha, in own);
        }

        if (masked)
        {
            PopClip();
        }
    }

    /// <summary>
    /// Where an object lays out its children and how its coordinates map to the canvas, from its
    /// parent's: as <see cref="RectTransform.LocalRect"/> and <see cref="RectTransform.GetCanvasMapping"/>
    /// give them, without walking up the parents. A plain object passes its parent's on.
    /// </summary>
    private static Frame Place(Transform node, RectTransform? rect, in Frame parent)
    {
        if (rect is not null)
        {
            var local = rect.LocalRectWithin(parent.Local);
            rect.MappingWithin(parent.Offset, parent.Scale, local, out var offset, out var scale);
            return new Frame(local, offset, scale);
        }

        return node.gameObject.GetComponent<Canvas>() is { } canvas ? new Frame(canvas.Rect, Vector2.Zero, 1f) : parent;
    }

    /// <summary>True when the rectangle lies wholly outside the current clip.</summary>
    private bool IsClippedAway(Rectangle r)
    {
        var visible = clip.Current;
        return !ClipCulling.Overlaps(new UiRect(visible.X, visible.Y, visible.Width, visible.Height), new UiRect(r.X, r.Y, r.Width, r.Height));
    }

    private Rectangle ToScreen(UiRect r) => new(
        viewport.x + (r.x * canvasScale),
        viewport.y + (r.y * canvasScale),
        r.width * canvasScale,
        r.height * canvasScale);

    private void DrawImage(Image image, Rectangle r, float groupAlpha)
    {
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
        Rectangle source = default;
        if (image.sprite is { } sprite)
        {
            texture = textures.Find(sprite, out var picture);
            source = picture;
            if (image.preserveAspect && sprite.PixelHeight > 0)
            {
                dest = Fit(r, sprite.PixelWidth / (float)sprite.PixelHeight);
            }
        }

        var shape = image.shape;
        ref var step = ref next.Add(DrawKind.Image);
        step.Rect = dest;
        step.Shape = (byte)shape;
        step.Size = shape == ImageShape.RoundedRectangle ? image.cornerRadius * canvasScale : 0f;
        step.Scale = canvasScale;
        step.Texture = texture;
        step.Source = source;
        step.Body = drawBody;
        step.Top = top;
        step.Bottom = bottom;
        step.Fill = fill;
        step.Method = fill < 1f ? image.fillMethod : default;
        step.Shadow = drawBody && image.shadow && fill >= 1f;
        step.ShadowAlpha = step.Shadow ? MathF.Max(top.W, bottom.W) : 0f;
        if (hasOutline)
        {
            var oc = image.outlineColor;
            step.OutlineWidth = MathF.Min(image.outlineWidth * canvasScale, MathF.Min(dest.Width, dest.Height) / 2f);
            step.Outline = new Vector4(oc.r, oc.g, oc.b, oc.a * groupAlpha);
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

    private void DrawText(Text label, Rectangle rect, in Frame own, float groupAlpha)
    {
        if (string.IsNullOrEmpty(label.text))
        {
            return;
        }

        var c = label.color;
        var alpha = c.a * groupAlpha;
        if (alpha <= 0f)
        {
            return;
        }

        // Fitted in the label's own units, so that an animated scale does not lay it out again;
        // the letters then scale with the object's scale, like its rectangle.
        var fitted = label.Layout(own.Local.width, own.Local.height);
        var s = fitted.Text;
        var size = fitted.FontSize * canvasScale * own.Scale;
        var o = label.outline;
        ref var step = ref next.Add(DrawKind.Text);
        step.Text = s;
        step.Rect = rect;
        step.Size = size;
        step.Anchor = label.alignment;
        step.Top = new Vector4(c.r, c.g, c.b, alpha);
        step.Outline = new Vector4(o.r, o.g, o.b, o.a * groupAlpha);
        step.ShadowAlpha = label.shadow ? alpha : 0f;
    }

    private static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    private readonly record struct WorldItem(int Layer, int Order, int Sequence, SpriteRenderer? Sprite, ParticleSystem? Particles);

    private readonly record struct CanvasItem(Canvas Canvas, int Sequence);

    /// <summary>An object's rectangle in its parent's coordinates and the mapping of its own coordinates to the canvas (canvas = offset + scale * local).</summary>
    private readonly record struct Frame(UiRect Local, Vector2 Offset, float Scale)
    {
        public UiRect OnCanvas => new(Offset.X + (Local.x * Scale), Offset.Y + (Local.y * Scale), Local.width * Scale, Local.height * Scale);
    }
}
