using Quobbin.Platform;
using static Quobbin.Art.Shapes;

namespace Quobbin.Art;

/// <summary>The pictures of the board's lights and effects: hover and cursor marks, beams, rings, rays and flashes.</summary>
public static class EffectArt
{
    /// <summary>A light laid over each piece of the group under the pointer; the size of a piece.</summary>
    public static Sprite HoverGlow { get; } = Make("HoverGlow", 128, 128, GameArt.PiecePixelsPerUnit, p =>
    {
        var cell = RoundRect(64f, 64f, 56f, 56f, 22f);
        p.Draw(cell, Color.white.WithAlpha(0.26f));
        p.Stroke(cell, 6f, Color.white.WithAlpha(0.9f));
    });

    /// <summary>The keyboard cursor: a gold frame a little larger than a piece.</summary>
    public static Sprite CursorFrame { get; } = Make("CursorFrame", 128, 128, GameArt.PiecePixelsPerUnit / 1.18f, p =>
    {
        var frame = RoundRect(64f, 64f, 54f, 54f, 20f);
        p.Glow(Annulus(frame, 4f), 10f, Palette.GoldLight.WithAlpha(0.7f));
        p.Stroke(frame, 9f, Palette.Gold);
        p.Stroke(frame, 3f, Color.white);
    });

    /// <summary>A line of light, one unit long and a quarter as thick, stretched along a row or column.</summary>
    public static Sprite Beam { get; } = Make("Beam", 256, 64, 256f, p =>
    {
        var core = Capsule(16f, 16f, 112f, 16f, 3.5f);
        p.Glow(core, 22f, Palette.Gold.WithAlpha(0.85f));
        p.Glow(core, 8f, Palette.GoldLight);
        p.Draw(core, Color.white);
    });

    /// <summary>The shockwave: a bright ring with a soft edge, one unit across.</summary>
    public static Sprite Ring { get; } = Make("Ring", 256, 256, 256f, p =>
    {
        var ring = Annulus(Circle(64f, 64f, 54f), 3f);
        p.Glow(ring, 14f, Color.FromHex(0xffb347, 0.9f));
        p.Draw(ring, Color.white);
    });

    /// <summary>A ray from the colour bomb to a block it takes: one unit long, thin, bright at the head.</summary>
    public static Sprite Ray { get; } = Make("Ray", 256, 32, 256f, p =>
    {
        var ray = Capsule(6f, 8f, 122f, 8f, 2.2f);
        p.Glow(ray, 7f, Color.FromHex(0xd7a6ff, 0.9f));
        p.Draw(ray, Fills.Linear(0f, 8f, Color.white.WithAlpha(0.35f), 128f, 8f, Color.white));
    });

    /// <summary>A round flash, white at the centre and fading out, one unit across.</summary>
    public static Sprite Flash { get; } = Make("Flash", 128, 128, 128f, p =>
        p.Draw(Circle(64f, 64f, 63f), Fills.Radial(64f, 64f, 63f, Color.white, Palette.GoldLight.WithAlpha(0f))));

    private static Sprite Make(string name, int width, int height, float pixelsPerUnit, Action<Painter> paint)
        => new(name, width, height, pixelsPerUnit, () =>
        {
            var painter = new Painter(width, height);
            paint(painter);
            return painter.ToImage();
        });
}
