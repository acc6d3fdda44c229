using Quobbin.Platform;

/// <summary>
/// The cache of players' pictures, by backend player id ("me" for the player). The social client
/// puts pictures in as it gets them; this edition has none, so only the built-in avatars show.
/// Ids come from the backend and name files, so only plain ids are accepted.
/// </summary>
public static class AvatarLoader
{
    public const int MAX_ID_LENGTH = 64;

    private static readonly Dictionary<string, Sprite> Pictures = new(StringComparer.Ordinal);

    /// <summary>
    /// The picture of <paramref name="id"/>, or none. Screens size pictures by their rectangles, so
    /// <paramref name="ppu"/>, the pixels per unit the caller works in, does not change the picture.
    /// </summary>
    public static Sprite? GetSprite(string id, float ppu)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ppu);
        return IsPlainId(id) && Pictures.TryGetValue(id, out var picture) ? picture : null;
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

    /// <summary>Forgets every picture (a new run, or a switch of account).</summary>
    public static void Clear() => Pictures.Clear();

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
