using System.Text;

namespace Quobbin.Platform.Storage;

/// <summary>
/// Folders and files that only their owner may read: folders 0700, files 0600, whatever the umask
/// (on Unix; elsewhere the platform's defaults apply). Use it for everything written into the
/// data folder: progress, identifiers, pictures.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FOLDER_MODE = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FILE_MODE = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Creates <paramref name="folder"/> and any missing parents as private folders; folders that
    /// exist already keep their mode (they may be the user's own choice).
    /// </summary>
    public static void CreateFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.GetFullPath(folder);
        if (Directory.Exists(full))
        {
            return;
        }

        if (Path.GetDirectoryName(full) is { } parent && parent != full)
        {
            CreateFolder(parent);
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(full);
            return;
        }

        Directory.CreateDirectory(full, FOLDER_MODE);

        // The umask may have taken bits away; the mode is set whatever it is.
        File.SetUnixFileMode(full, FOLDER_MODE);
    }

    /// <summary>Creates an empty private file unless one exists; an existing file is left as it is.</summary>
    public static void CreateFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (File.Exists(path))
        {
            return;
        }

        try
        {
            using (Open(path, FileMode.CreateNew))
            {
            }
        }
        catch (IOException) when (File.Exists(path))
        {
            // Made by someone else in the meantime.
            return;
        }

        Restrict(path);
    }

    /// <summary>Opens a file for writing; a file it creates is private from its first byte.</summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access = FileAccess.Write)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows() && mode is not (FileMode.Open or FileMode.Truncate))
        {
            options.UnixCreateMode = FILE_MODE;
        }

        return new FileStream(path, options);
    }

    /// <summary>Sets an existing file (or folder) to the private mode; nothing on platforms without Unix modes.</summary>
    public static void Restrict(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, Directory.Exists(path) ? FOLDER_MODE : FILE_MODE);
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> atomically: into a private
    /// temporary file beside it, flushed to the disk, then renamed over the old file. A reader sees
    /// the old file or the whole new one, never a part; a failure leaves the old file and no
    /// temporary file behind.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var temp = Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var stream = Open(temp, FileMode.CreateNew))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            Restrict(temp);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte order mark, atomically as <see cref="WriteAllBytes"/>.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Whether a new file can be made in <paramref name="folder"/>: a probe file is made and removed at once.</summary>
    public static bool CanCreateFileIn(string folder)
    {
        var probe = Path.Combine(folder, ".probe-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (Open(probe, FileMode.CreateNew))
            {
            }

            TryDelete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the temporary name never shadows the real file.
        }
    }
}
