using System.Numerics;
using Quobbin.Platform;

namespace Quobbin;

/// <summary>Installs the game into an engine: its scenes, templates and the first scene.</summary>
public static class GameApp
{
    /// <summary>Registers everything the game needs and loads the first scene.</summary>
    public static void Install(Engine engine, GameLaunch launch)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(launch);

        // Temporary demonstration scene until the game's scenes are registered here.
        engine.RegisterScene("Demo", () =>
        {
            var cam = new GameObject("Main Camera");
            cam.tag = "MainCamera";
            cam.AddComponent<Camera>().backgroundColor = Color.FromHex(0x2a1f5c);
            for (var i = 0; i < 6; i++)
            {
                var piece = new GameObject("Piece" + i);
                piece.transform.position = new Vector3(-3.3f + (i * 1.3f), 0f, 0f);
                var sr = piece.AddComponent<SpriteRenderer>();
                sr.sprite = DemoSprite(i);
            }

            var canvas = Canvas.Create("Canvas");
            var panel = new GameObject("Panel", canvas.transform, ui: true);
            panel.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(900f, 160f), new Vector2(0.5f, 0f));
            var img = panel.AddComponent<Image>();
            img.shape = ImageShape.RoundedRectangle;
            img.color = Color.FromHex(0xffffff, 0.9f);
            img.shadow = true;
            var label = new GameObject("Label", panel.transform, ui: true);
            label.rectTransform.Stretch();
            var text = label.AddComponent<Text>();
            text.text = "Quobbin";
            text.fontSize = 90f;
            text.color = Color.FromHex(0x3b2a80);
        });
        engine.LoadSceneNow("Demo");
    }

    private static Sprite DemoSprite(int i) => new("Demo" + i, 64, 64, 64f / 1.1f, () =>
    {
        var img = new PixelImage(64, 64);
        var c = Color.FromHex(new uint[] { 0xe84a5f, 0x3fa7f5, 0x58c24a, 0xf7c531, 0xa55cf0, 0xff8a3d }[i]);
        for (var y = 4; y < 60; y++)
        {
            for (var x = 4; x < 60; x++)
            {
                img.SetPixel(x, y, c);
            }
        }

        return img;
    });
}
