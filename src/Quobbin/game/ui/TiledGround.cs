using System.Numerics;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Game.UI;

/// <summary>
/// A picture repeated side by side across its strip at the strip's height, so that its shapes keep
/// their proportions in a window of any width, with one copy in the middle. The picture must join
/// its own left and right edges without a seam; copies past the strip's ends are left to the mask.
/// </summary>
public sealed class TiledGround : Behaviour
{
    /// <summary>Canvas units by which a copy runs under the next.</summary>
    public const float Overlap = 1f;

    private readonly List<Image> tiles = new();

    public Sprite? sprite;

    /// <summary>The tint at the strip's top edge and at its bottom edge.</summary>
    public Color top = Color.white;

    public Color bottom = Color.white;

    /// <summary>Every copy made so far; those beyond the present width are hidden.</summary>
    public IReadOnlyList<Image> Tiles => tiles;

    /// <summary>Lays the copies out again for the strip's present size.</summary>
    public void Lay()
    {
        var strip = gameObject.rectTransform.LocalRect;
        if (sprite is not { PixelWidth: > 0, PixelHeight: > 0 } picture || strip.height <= 0f)
        {
            return;
        }

        var tileWidth = strip.height * picture.PixelWidth / picture.PixelHeight;

        // An odd count: one copy in the middle and the others in pairs beside it.
        var count = (2 * (int)MathF.Ceiling(((strip.width / tileWidth) - 1f) / 2f)) + 1;
        while (tiles.Count < count)
        {
            tiles.Add(NewTile(tiles.Count));
        }

        var left = (strip.width - (count * tileWidth)) / 2f;
        for (var i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i].gameObject;
            tile.SetActive(i < count);
            // Each copy reaches a unit into the next, so that no hairline of the backing shows between them.
            tile.rectTransform.Place(Vector2.Zero, new Vector2(left + (i * tileWidth), 0f), new Vector2(tileWidth + Overlap, strip.height), Vector2.Zero);
        }
    }

    private Image NewTile(int index)
    {
        var tile = new GameObject("Tile" + index, transform, ui: true);
        var image = tile.AddComponent<Image>();
        image.sprite = sprite;
        image.color = top;
        image.gradientBottom = bottom;
        image.raycastTarget = false;
        return image;
    }
}
