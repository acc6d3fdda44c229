using System.Text.Json;
using Quobbin.Platform.Storage;

namespace Quobbin.Online.Social;

/// <summary>Where the signed-in player's token is kept between runs.</summary>
public interface ISocialTokenStore
{
    SocialAccessToken? Load();

    void Save(SocialAccessToken token);

    void Delete();
}

/// <summary>
/// Keeps the token in one small file in the data folder, readable by the player's account only
/// (0600), written through a temporary file and a rename so that a crash never leaves half a file.
/// A file that cannot be read counts as no token.
/// </summary>
public sealed class SocialTokenFile : ISocialTokenStore
{
    public const string FILE_NAME = "social_session.json";


    private readonly string path;

    public SocialTokenFile(string dataFolder) => path = Path.Combine(dataFolder, FILE_NAME);

    public string FilePath => path;

    public SocialAccessToken? Load()
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            var stored = JsonSerializer.Deserialize(File.ReadAllBytes(path), SocialJson.Default.StoredToken);
            if (stored is null || string.IsNullOrEmpty(stored.Token) || string.IsNullOrEmpty(stored.UserId))
            {
                return null;
            }

            return new SocialAccessToken(stored.Token, stored.UserId, DateTimeOffset.FromUnixTimeSeconds(stored.ExpiresAt));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    public void Save(SocialAccessToken token)
    {
        ArgumentNullException.ThrowIfNull(token);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new StoredToken(token.TokenString, token.UserId, token.ExpirationTime.ToUnixTimeSeconds()), SocialJson.Default.StoredToken);
        PrivateFiles.WriteAllBytes(path, bytes);
    }

    public void Delete()
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A token that cannot be removed still expires; the next start reads it as expired.
        }
    }

    internal sealed record StoredToken(string Token, string UserId, long ExpiresAt);
}
