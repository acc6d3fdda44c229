using System.Numerics;
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;

namespace Quobbin.Templates;

/// <summary>The keyboard's and the pointer's aids: the focus ring of popups and the board's hover lights and cursor.</summary>
public static class KeyboardTemplates
{
    public const string FOCUS_CANVAS = "FocusCanvas";

    /// <summary>Above the scene's popups, below the scene transition's fade.</summary>
    public const int FOCUS_CANVAS_ORDER = 900;

    /// <summary>The popup focus with its ring on a canvas of its own above the popups.</summary>
    public static PopupFocus AddPopupFocus()
    {
        var canvas = Canvas.Create(FOCUS_CANVAS, FOCUS_CANVAS_ORDER);
        var ring = UiKit.Node("FocusRing", canvas.transform, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        var image = ring.AddComponent<Image>();
        image.shape = ImageShape.RoundedRectangle;
        image.cornerRadius = 40f;
        image.color = Palette.GoldLight.WithAlpha(0.16f);
        image.outlineWidth = PopupFocus.RING_WIDTH;
        image.outlineColor = Palette.Gold;
        image.raycastTarget = false;
        ring.SetActive(false);

        var focus = canvas.gameObject.AddComponent<PopupFocus>();
        focus.ring = ring.rectTransform;
        return focus;
    }

    /// <summary>The hover lights, the booster preview and the keyboard cursor of the board.</summary>
    public static BoardHover AddBoardHover(GameScene scene)
    {
        var obj = new GameObject("BoardHover");
        obj.SetActive(false);
        var hover = obj.AddComponent<BoardHover>();
        hover.scene = scene;
        obj.SetActive(true);
        return hover;
    }
}
