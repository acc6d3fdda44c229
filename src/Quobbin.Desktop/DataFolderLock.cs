namespace Quobbin.Desktop;

/// <summary>
/// One running copy per data folder: an exclusive lock on <see cref="FILE_NAME"/> in the folder,
/// held until the process ends. Two copies on one folder would each keep their own view of the
/// progress and overwrite each other's. The lock is the kernel's (an advisory file lock), so it
/// goes with the process however that ends: a crash or a kill never leaves a stale lock. (The
/// runtime's setting DOTNET_SYSTEM_IO_DISABLEFILELOCKING turns such locks off, and this one with them.)
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "quobbin.lock";

    private readonly FileStream? file;

    private DataFolderLock(FileStream? file) => this.file = file;

    /// <summary>
    /// Takes the folder's lock; null when another process holds it. A folder where the lock file
    /// cannot be made (read-only) runs without one: the game then saves nothing there anyway.
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir)
    {
        var path = Path.Combine(dataDir, FILE_NAME);
        try
        {
            return new DataFolderLock(Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder or file: the lock is taken on the file as it is, if there is one.
        }

        try
        {
            return new DataFolderLock(Open(path, FileMode.Open, FileAccess.Read));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => file?.Dispose();

    /// <summary>Opened unshared, which on Unix takes an exclusive advisory lock on the whole file.</summary>
    private static FileStream Open(string path, FileMode mode, FileAccess access)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = FileShare.None };
        if (!OperatingSystem.IsWindows() && mode != FileMode.Open)
        {
            options.UnixCreateMode = Quobbin.Platform.Storage.PrivateFiles.FILE_MODE;
        }

        return new FileStream(path, options);
    }

    /// <summary>The lock is another process's: EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation on Windows.</summary>
    private static bool HeldElsewhere(IOException e) => e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33;
}
