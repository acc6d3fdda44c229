using System.Collections;
using Quobbin.Online.Social;
using Quobbin.Platform;

/// <summary>Picture files in the data folder: where they are and how a downloaded one gets there.</summary>
public static partial class Utils
{
    /// <summary>The data folder joined with <paramref name="filename"/>.</summary>
    public static string GetPath(string filename) => Path.Combine(Application.persistentDataPath, filename);

    public static bool Exists(string filename) => File.Exists(GetPath(filename));

    /// <summary>
    /// A routine: downloads the picture at <paramref name="url"/> off the main thread and stores it
    /// as <paramref name="filename"/> once it passed every check. A refused or failed download is
    /// logged and leaves the picture already stored as it was.
    /// </summary>
    public static IEnumerator DownloadFile(string url, string filename)
    {
        // The name comes from the backend: a plain file name in the data folder, nothing else.
        if (!AvatarLoader.IsPlainId(Path.GetFileNameWithoutExtension(filename)) || Path.GetFileName(filename) != filename)
        {
            Log.FACEBOOK("ERROR: picture not stored: not a plain file name");
            yield break;
        }

        var path = GetPath(filename);
        var download = Quobbin.GameApp.Current.Social.Pictures.DownloadAsync(url, path);
        while (!download.IsCompleted)
        {
            yield return null;
        }

        // The downloader answers every failure it knows; anything else is one more failed download, not the end of the game.
        var result = download.IsCompletedSuccessfully
            ? download.Result
            : new PictureDownloadResult(PictureOutcome.Unreachable, "the download failed: " + download.Exception?.GetBaseException().GetType().Name);
        if (result.Saved)
        {
            AvatarLoader.Forget(Path.GetFileNameWithoutExtension(filename));
        }
        else
        {
            Log.FACEBOOK("ERROR: picture not stored: " + filename + " (" + result.Message + ")");
        }
    }
}
