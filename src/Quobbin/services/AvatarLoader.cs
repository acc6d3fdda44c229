using Quobbin.Online.Social;
using Quobbin.Platform;

/// <summary>
/// Players' pictures, by backend player id ("me" for the player): the JPEG files in the data
/// folder, decoded once and kept by the app until a newer file replaces them. Ids come from the backend and
/// name files, so only plain ids are accepted.
/// </summary>
public static class AvatarLoader
{
    public const int MAX_ID_LENGTH = 64;

    /// <summary>The current app's decoded pictures.</summary>
    private static Dictionary<string, Sprite> Pictures => Quobbin.GameApp.Current.AvatarPictures;

    /// <summary>As <see cref="Utils.GetPath"/>.</summary>
    public static string GetPath(string filename) => Utils.GetPath(filename);

    /// <summary>The pixels of the picture file at <paramref name="path"/>; none when there is no file or it does not decode.</summary>
    public static PixelImage? LoadTexture(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return PictureCodec.Decode(bytes);
    }

    /// <summary>
    /// The picture of <paramref name="id"/> over its whole texture, or none. Screens size pictures
    /// by their rectangles, so <paramref name="ppu"/> only sets the sprite's world size.
    /// </summary>
    public static Sprite? GetSprite(string id, float ppu)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ppu);
        if (!IsPlainId(id))
        {
            return null;
        }

        if (Pictures.TryGetValue(id, out var kept))
        {
            return kept;
        }

        if (LoadTexture(GetPath(id + ".jpg")) is not { } texture)
        {
            return null;
        }

        var picture = new Sprite(id, texture.Width, texture.Height, ppu, () => texture);
        Pictures[id] = picture;
        return picture;
    }

    /// <summary>Keeps a picture for <paramref name="id"/>; an id that is not plain is refused.</summary>
    public static bool Store(string id, Sprite picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (!IsPlainId(id))
        {
            return false;
        }

        Pictures[id] = picture;
        return true;
    }

    /// <summary>Drops the kept picture of <paramref name="id"/>, so the next ask reads its file again.</summary>
    public static void Forget(string id) => Pictures.Remove(id);

    /// <summary>Letters, digits, '-' and '_' only: such an id can never name a path outside the picture folder.</summary>
    public static bool IsPlainId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MAX_ID_LENGTH)
        {
            return false;
        }

        foreach (var c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
            {
                return false;
            }
        }

        return true;
    }
}
