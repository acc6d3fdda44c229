using System.Runtime.InteropServices;
using Quobbin.Platform;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Quobbin.Desktop.Rendering;

/// <summary>
/// Every picture the game draws goes to the GPU the same way: RGBA, a full mip chain made on the
/// CPU, trilinear filtering, clamped edges and a <see cref="UniformSize"/> size, so that a
/// software renderer needs a single shading program for sprites, text and shapes alike.
/// </summary>
internal static unsafe class UniformTexture
{
    /// <summary>
    /// Native memory for the picture at its uniform size and its smaller levels, level 0 filled
    /// from <paramref name="rgba"/> (<paramref name="width"/> x <paramref name="height"/>) and the levels below left to
    /// <see cref="MipChain.Fill"/>; free it with <see cref="Free"/> once uploaded.
    /// </summary>
    public static Span<byte> Allocate(ReadOnlySpan<byte> rgba, int width, int height, out nint pixels, out int uniformWidth, out int uniformHeight)
    {
        uniformWidth = UniformSize.Of(width);
        uniformHeight = UniformSize.Of(height);
        var bytes = MipChain.Bytes(uniformWidth, uniformHeight);
        pixels = (nint)NativeMemory.Alloc((nuint)bytes);
        var chain = new Span<byte>((void*)pixels, bytes);
        UniformSize.CopyPadded(rgba, width, height, chain, uniformWidth, uniformHeight);
        return chain;
    }

    public static void Free(nint pixels) => NativeMemory.Free((void*)pixels);

    /// <summary>Uploads a full RGBA mip chain of a picture of uniform size and sets its sampling.</summary>
    public static Texture2D Upload(nint pixels, int width, int height)
    {
        var texture = Raylib.LoadTextureFromImage(new RlImage
        {
            Data = (void*)pixels,
            Width = width,
            Height = height,
            Mipmaps = MipChain.Levels(width, height),
            Format = PixelFormat.UncompressedR8G8B8A8,
        });

        // Mipmaps keep pictures clean when they are drawn much smaller than painted.
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Makes and uploads a picture in one go: <paramref name="rgba"/> at its uniform size with its mip chain.</summary>
    public static Texture2D Make(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var chain = Allocate(rgba, width, height, out var pixels, out var w, out var h);
        try
        {
            MipChain.Fill(chain, w, h);
            return Upload(pixels, w, h);
        }
        finally
        {
            Free(pixels);
        }
    }
}
