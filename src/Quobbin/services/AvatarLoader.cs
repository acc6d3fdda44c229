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

    /// <summary>The current app's decodes under way: an answer goes back to its own engine's main thread.</summary>
    private static Dictionary<string, PendingDecode> Pending => Quobbin.GameApp.Current.AvatarDecodes;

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

    /// <summary>The picture of <paramref name="id"/> if it is decoded already; never reads a file.</summary>
    public static Sprite? Kept(string id) => Pictures.GetValueOrDefault(id);

    /// <summary>
    /// Asks for the picture of <paramref name="id"/> without holding up a frame: a decoded picture,
    /// or none for an id that is not plain, answers at once; otherwise the file is read and
    /// decoded on a worker thread and <paramref name="ready"/> hears the picture (or none) on the
    /// main thread, through the engine's queue, at the start of a later frame. Asks for an id whose
    /// decode is under way wait for that one.
    /// </summary>
    public static void RequestSprite(string id, float ppu, Action<Sprite?> ready)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ppu);
        ArgumentNullException.ThrowIfNull(ready);
        if (!IsPlainId(id))
        {
            ready(null);
            return;
        }

        if (Pictures.TryGetValue(id, out var kept))
        {
            ready(kept);
            return;
        }

        var engine = Engine.Current;
        var app = Quobbin.GameApp.Current;
        if (Pending.TryGetValue(id, out var waiting))
        {
            waiting.Waiting.Add(ready);
            return;
        }

        var pending = new PendingDecode(ppu);
        pending.Waiting.Add(ready);
        Pending[id] = pending;
        var path = GetPath(id + ".jpg");
        _ = Task.Run(() =>
        {
            app.RaiseAvatarDecoding(id);
            var texture = LoadTexture(path);
            engine.RunOnMainThread(() => Decoded(id, pending, texture));
        });
    }

    private static void Decoded(string id, PendingDecode pending, PixelImage? texture)
    {
        var picture = texture is null ? null : new Sprite(id, texture.Width, texture.Height, pending.Ppu, () => texture);

        // A file replaced meanwhile was forgotten: its old picture is handed out once but not kept.
        if (Pending.GetValueOrDefault(id) == pending)
        {
            Pending.Remove(id);
            if (picture is not null)
            {
                Pictures[id] = picture;
            }
        }

        foreach (var ready in pending.Waiting)
        {
            ready(picture);
        }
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
    public static void Forget(string id)
    {
        Pictures.Remove(id);
        Pending.Remove(id);
    }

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

/// <summary>A picture file being decoded off the main thread, and the callbacks waiting for it.</summary>
internal sealed class PendingDecode(float ppu)
{
    public float Ppu { get; } = ppu;

    public List<Action<Sprite?>> Waiting { get; } = new();
}
