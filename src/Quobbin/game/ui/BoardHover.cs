using System.Numerics;
using Quobbin.Art;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;

namespace Quobbin.Game.UI;

/// <summary>
/// Shows what a press would do: the group under the pointer or the keyboard cursor lights up,
/// the booster it would earn shows faintly on the pressed cell, and the cursor's frame marks its
/// cell. Only while a press would act on the board. The lights are kept and reused, so a frame
/// makes no garbage.
/// </summary>
public sealed class BoardHover : Behaviour
{
    public const int GLOW_ORDER = 60;

    /// <summary>Seconds each kind shows when a group could earn one of several boosters.</summary>
    public const float PREVIEW_TURN = 0.6f;

    private readonly List<TileEntity> group = new();

    // What the group was last worked out from: the focused cell, the mode and every cell's piece and
    // ice. A piece keeps its kind for life, so while these stay the same the group does too.
    private readonly List<TileEntity?> seenPieces = new();
    private readonly List<GameObject?> seenIce = new();
    private int seenCell = -1;
    private bool seenBoosterMode;
    private bool groupKnown;
    private readonly List<SpriteRenderer> glows = new();
    private SpriteRenderer? cursorFrame;
    private SpriteRenderer? preview;
    private float previewClock;
    private int previewKinds;

    public GameScene? scene;

    /// <summary>The pieces lit this frame.</summary>
    public IReadOnlyList<TileEntity> Lit => group;

    /// <summary>The booster shown on the pressed cell, or null.</summary>
    public Sprite? PreviewSprite => preview is { gameObject.activeSelf: true } p ? p.sprite : null;

    protected override void Awake()
    {
        cursorFrame = MakeMark("CursorFrame", EffectArt.CursorFrame, GLOW_ORDER + 2, Color.white);
        preview = MakeMark("BoosterPreview", null, GLOW_ORDER + 1, Color.white.WithAlpha(0.75f));
    }

    /// <summary>With several boosters to show in turn, the moment the next one shows.</summary>
    protected override double SecondsUntilRedraw => previewKinds > 1
        ? Math.Max(0f, PREVIEW_TURN - (previewClock % PREVIEW_TURN))
        : double.PositiveInfinity;

    protected override void LateUpdate()
    {
        var cell = -1;
        if (scene is { } s && s.AcceptsTaps && !s.regeneratingMatch && s.tileEntities.Count > 0)
        {
            cell = s.FocusedCell;
            if (!GroupStillHolds(s, cell))
            {
                s.GroupAt(cell, group);
                Remember(s, cell);
            }
        }
        else
        {
            group.Clear();
            groupKnown = false;
        }

        ShowGlows();
        ShowCursor(cell);
        ShowPreview();
    }

    private bool GroupStillHolds(GameScene s, int cell)
        => groupKnown && cell == seenCell && s.boosterMode == seenBoosterMode && Same(s.tileEntities, seenPieces) && Same(s.blockers, seenIce);

    private static bool Same<T>(List<T> now, List<T> seen) where T : class?
    {
        var a = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(now);
        var b = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(seen);
        if (a.Length != b.Length)
        {
            return false;
        }

        for (var i = 0; i < a.Length; i++)
        {
            if (!ReferenceEquals(a[i], b[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void Remember(GameScene s, int cell)
    {
        seenPieces.Clear();
        seenPieces.AddRange(s.tileEntities);
        seenIce.Clear();
        seenIce.AddRange(s.blockers);
        seenCell = cell;
        seenBoosterMode = s.boosterMode;
        groupKnown = true;
    }

    private void ShowGlows()
    {
        while (glows.Count < group.Count)
        {
            glows.Add(MakeMark("HoverGlow", EffectArt.HoverGlow, GLOW_ORDER, Color.white));
        }

        for (var i = 0; i < glows.Count; i++)
        {
            var glow = glows[i];
            var lit = i < group.Count;
            if (glow.gameObject.activeSelf != lit)
            {
                glow.gameObject.SetActive(lit);
            }

            if (lit)
            {
                Follow(glow, group[i]);
            }
        }
    }

    private void ShowCursor(int cell)
    {
        var shown = scene is { cursorShown: true } s && cell >= 0 && cell < s.tilePositions.Count;
        SetShown(cursorFrame, shown);
        if (shown && cursorFrame is not null)
        {
            var p = scene!.tilePositions[cell];
            cursorFrame.transform.position = new Vector3(p, 0f);
            cursorFrame.transform.localScale = PieceScale();
        }
    }

    private void ShowPreview()
    {
        Span<BoosterType> kinds = stackalloc BoosterType[Rules.Piece.BoosterCount];
        var count = scene is { boosterMode: false } s && group.Count > 1 ? s.EarnableBoosters(group.Count, kinds) : 0;
        previewKinds = count;
        SetShown(preview, count > 0);
        if (count == 0 || preview is null)
        {
            previewClock = 0f;
            return;
        }

        previewClock += Time.deltaTime;
        preview.sprite = GameArt.Booster(kinds[(int)(previewClock / PREVIEW_TURN) % count]);
        var pressed = group[0];
        preview.transform.position = pressed.transform.position;
        preview.transform.localScale = PieceScale() * 0.8f;
    }

    private void Follow(SpriteRenderer mark, TileEntity piece)
    {
        var t = piece.transform;
        mark.transform.position = t.position;
        mark.transform.localScale = t.lossyScale;
    }

    private Vector3 PieceScale()
    {
        var s = GameScene.shouldScale ? GameScene.SCALE_TILES : 1f;
        return new Vector3(s, s, 1f);
    }

    private static void SetShown(SpriteRenderer? mark, bool shown)
    {
        if (mark is not null && mark.gameObject.activeSelf != shown)
        {
            mark.gameObject.SetActive(shown);
        }
    }

    private SpriteRenderer MakeMark(string name, Sprite? sprite, int order, Color color)
    {
        var obj = new GameObject(name, transform);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingLayerName = "Game";
        renderer.sortingOrder = order;
        renderer.color = color;
        obj.SetActive(false);
        return renderer;
    }
}
