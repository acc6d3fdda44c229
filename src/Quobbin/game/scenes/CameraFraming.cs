using System.Numerics;
using Quobbin.Platform;

namespace Quobbin.Game.Scenes;

/// <summary>
/// Fits the camera's view to the window's shape. The backdrop always covers the whole view. In a
/// landscape window with a board laid out, the camera centres on the board and zooms so that it
/// fills the height between the HUD's columns at its sides; a portrait window keeps the camera as
/// the scene set it.
/// </summary>
public sealed class CameraFraming : Behaviour
{
    /// <summary>Canvas units kept free left of a landscape board for the HUD's column.</summary>
    public const float LEFT_COLUMN = 520f;

    /// <summary>Canvas units kept free right of a landscape board for the booster column.</summary>
    public const float RIGHT_COLUMN = 380f;

    /// <summary>Canvas units kept free above and below a landscape board.</summary>
    public const float BOARD_MARGIN = 60f;

    /// <summary>Small boards grow no further than this, so that their pieces keep a sensible size.</summary>
    public const float MAX_ZOOM = 2.4f;

    /// <summary>The backdrop reaches this much past the view's edges.</summary>
    private const float BackdropOverscan = 1.03f;

    private float portraitSize;
    private Vector3 portraitPosition;

    // The least the backdrop covers, in world units, whatever the view.
    private Vector2 backdropMinimum;

    private Camera? view;
    private SpriteRenderer? backdrop;
    private Sprite? tallBackdrop;
    private Sprite? wideBackdrop;

    /// <summary>The scene whose board is framed; none in scenes without a board.</summary>
    public GameScene? board;

    /// <summary>Added to the framed position (a shake of the view); zero at rest.</summary>
    public Vector3 offset;

    /// <summary>
    /// Takes over <paramref name="camera"/>; its present size and position are the portrait framing,
    /// and the backdrop's present size the least it covers. A wider view shows <paramref name="wide"/> instead.
    /// </summary>
    public void Follow(Camera camera, SpriteRenderer? backdropRenderer, Sprite? wide = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        view = camera;
        portraitSize = camera.orthographicSize;
        portraitPosition = camera.transform.position;
        backdrop = backdropRenderer;
        if (backdrop?.sprite is { } sprite)
        {
            var s = backdrop.transform.localScale;
            backdropMinimum = new Vector2(s.X, s.Y) * sprite.size;
            tallBackdrop = sprite;
            wideBackdrop = wide ?? sprite;
        }
    }

    protected override void LateUpdate() => Frame();

    /// <summary>Places the camera and the backdrop for the current window.</summary>
    public void Frame()
    {
        if (view is null)
        {
            return;
        }

        var screen = Engine.Current.Screen;
        if (screen.IsLandscape && board is not null && board.TryGetBoardArea(out var area))
        {
            // At the scene's own size, a world unit is this many canvas units.
            var canvasPerUnit = screen.CanvasHeight / (2f * portraitSize);
            var roomW = Math.Max(1f, screen.CanvasWidth - LEFT_COLUMN - RIGHT_COLUMN);
            var roomH = Math.Max(1f, screen.CanvasHeight - (2f * BOARD_MARGIN));
            var zoom = Math.Min(MAX_ZOOM, Math.Min(roomW / (area.size.X * canvasPerUnit), roomH / (area.size.Y * canvasPerUnit)));
            view.orthographicSize = portraitSize / zoom;

            // The board sits in the middle of the room between the two columns.
            var shift = (LEFT_COLUMN - RIGHT_COLUMN) / 2f / (canvasPerUnit * zoom);
            view.transform.position = new Vector3(area.center.X - shift, area.center.Y, portraitPosition.Z) + offset;
        }
        else
        {
            view.orthographicSize = portraitSize;
            view.transform.position = portraitPosition + offset;
        }

        FitBackdrop(screen);
    }

    /// <summary>Picks the sky of the view's shape and scales it alike both ways, just large enough to cover the view.</summary>
    private void FitBackdrop(ScreenState screen)
    {
        if (backdrop is null || tallBackdrop is null || wideBackdrop is null || view is null)
        {
            return;
        }

        var viewHeight = 2f * view.orthographicSize;
        var viewWidth = viewHeight * screen.Viewport.width / screen.Viewport.height;
        var sprite = viewWidth > viewHeight ? wideBackdrop : tallBackdrop;
        backdrop.sprite = sprite;
        var size = sprite.size;
        var scale = MathF.Max(
            MathF.Max(backdropMinimum.X / size.X, backdropMinimum.Y / size.Y),
            MathF.Max(viewWidth * BackdropOverscan / size.X, viewHeight * BackdropOverscan / size.Y));
        backdrop.transform.localScale = new Vector3(scale, scale, 1f);
    }
}
