using Quobbin.Platform;
using Raylib_cs;

namespace Quobbin.Desktop.Rendering;

/// <summary>
/// The GPU textures of sprites, made from their painted pixels the first time each is drawn
/// and kept in the sprite's host slot; all are released with the cache. The pictures a frame
/// needs for the first time are painted side by side on the thread pool, and their pixels are
/// let go once on the GPU.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int MaxBleedPasses = 8;

    private readonly List<Texture2D> created = new();
    private readonly List<Sprite> missing = new();
    private Prepared[] prepared = new Prepared[16];

    // How many of the missing pictures, from the first, are painted already.
    private int painted;

    /// <summary>
    /// The sprite's texture and the part of it that holds the picture (the texture may be a little
    /// larger, see <see cref="UniformSize"/>), or none yet: then it is made by the next <see cref="MakeMissing"/>.
    /// </summary>
    public Texture2D Find(Sprite sprite, out Rectangle picture)
    {
        if (sprite.HostTexture is SpriteTexture cached)
        {
            picture = cached.Picture;
            return cached.Texture;
        }

        picture = default;

        if (!missing.Contains(sprite))
        {
            missing.Add(sprite);
        }

        return default;
    }

    /// <summary>Paints the pictures that <see cref="Find"/> did not have, ready for <see cref="MakeMissing"/>; needs no GPU.</summary>
    public void PaintMissing()
    {
        if (painted == missing.Count)
        {
            return;
        }

        if (prepared.Length < missing.Count)
        {
            Array.Resize(ref prepared, missing.Count);
        }

        // Painting is the slow part and each picture paints alone; the GPU upload stays on the main thread.
        Parallel.For(painted, missing.Count, i => prepared[i] = Prepare(missing[i].Image));
        painted = missing.Count;
    }

    /// <summary>Makes the textures that <see cref="Find"/> did not have; true when there were any.</summary>
    public bool MakeMissing()
    {
        if (missing.Count == 0)
        {
            return false;
        }

        PaintMissing();
        for (var i = 0; i < missing.Count; i++)
        {
            var sprite = missing[i];
            var picture = prepared[i];
            var texture = UniformTexture.Upload(picture.Pixels, picture.Width, picture.Height);
            UniformTexture.Free(picture.Pixels);
            prepared[i] = default;
            sprite.HostTexture = new SpriteTexture(texture, new Rectangle(0, 0, sprite.Image.Width, sprite.Image.Height));
            sprite.ReleaseImage();
            created.Add(texture);
        }

        missing.Clear();
        painted = 0;
        return true;
    }

    public void Dispose()
    {
        foreach (var t in created)
        {
            Raylib.UnloadTexture(t);
        }

        created.Clear();
    }

    /// <summary>
    /// The picture's pixels at its uniform size and its mip chain, ready to upload, in native
    /// memory: freed at once after the upload, where a managed copy of that size would stay in the
    /// large-object heap.
    /// </summary>
    private static Prepared Prepare(PixelImage image)
    {
        var chain = UniformTexture.Allocate(image.Pixels, image.Width, image.Height, out var pixels, out var width, out var height);
        BleedIntoTransparent(chain, width, height);
        MipChain.Fill(chain, width, height);
        return new Prepared(pixels, width, height);
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their opaque neighbours. They stay invisible,
    /// but filtering and mipmaps no longer blend a dark fringe into the edges of a shape.
    /// </summary>
    internal static void BleedIntoTransparent(Span<byte> rgba, int width, int height)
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

    private readonly record struct Prepared(nint Pixels, int Width, int Height);

    private sealed class SpriteTexture
    {
        public SpriteTexture(Texture2D texture, Rectangle picture)
        {
            Texture = texture;
            Picture = picture;
        }

        public Texture2D Texture { get; }

        public Rectangle Picture { get; }
    }
}
