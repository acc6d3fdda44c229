using Quobbin.Platform;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Quobbin.Desktop.Rendering;

/// <summary>
/// The GPU textures of sprites, made from their painted pixels the first time each is drawn
/// and kept in the sprite's host slot; all are released with the cache.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int MaxBleedPasses = 8;

    private readonly List<Texture2D> created = new();

    public Texture2D Get(Sprite sprite)
    {
        if (sprite.HostTexture is SpriteTexture cached)
        {
            return cached.Texture;
        }

        var texture = Create(sprite.Image);
        sprite.HostTexture = new SpriteTexture(texture);
        created.Add(texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in created)
        {
            Raylib.UnloadTexture(t);
        }

        created.Clear();
    }

    private static unsafe Texture2D Create(PixelImage image)
    {
        var pixels = (byte[])image.Pixels.Clone();
        BleedIntoTransparent(pixels, image.Width, image.Height);
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var img = new RlImage
            {
                Data = data,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(img);
        }

        // Mipmaps keep pictures clean when they are drawn much smaller than painted.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their opaque neighbours. They stay invisible,
    /// but filtering and mipmaps no longer blend a dark fringe into the edges of a shape.
    /// </summary>
    internal static void BleedIntoTransparent(byte[] rgba, int width, int height)
    {
        var n = width * height;
        var known = new bool[n];
        var any = false;
        for (var i = 0; i < n; i++)
        {
            known[i] = rgba[(i * 4) + 3] != 0;
            any |= known[i];
        }

        if (!any)
        {
            return;
        }

        var next = new List<int>();
        for (var pass = 0; pass < MaxBleedPasses; pass++)
        {
            next.Clear();
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var i = (y * width) + x;
                    if (known[i])
                    {
                        continue;
                    }

                    int r = 0, g = 0, b = 0, k = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        var yy = y + dy;
                        if (yy < 0 || yy >= height)
                        {
                            continue;
                        }

                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var xx = x + dx;
                            if (xx < 0 || xx >= width || (dx == 0 && dy == 0))
                            {
                                continue;
                            }

                            var j = (yy * width) + xx;
                            if (known[j])
                            {
                                r += rgba[j * 4];
                                g += rgba[(j * 4) + 1];
                                b += rgba[(j * 4) + 2];
                                k++;
                            }
                        }
                    }

                    if (k > 0)
                    {
                        rgba[i * 4] = (byte)(r / k);
                        rgba[(i * 4) + 1] = (byte)(g / k);
                        rgba[(i * 4) + 2] = (byte)(b / k);
                        next.Add(i);
                    }
                }
            }

            if (next.Count == 0)
            {
                return;
            }

            foreach (var i in next)
            {
                known[i] = true;
            }
        }
    }

    private sealed class SpriteTexture
    {
        public SpriteTexture(Texture2D texture) => Texture = texture;

        public Texture2D Texture { get; }
    }
}
