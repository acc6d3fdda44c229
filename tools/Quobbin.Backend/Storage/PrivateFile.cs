namespace Quobbin.Backend;

/// <summary>Files of the server that hold secrets (the database, the admin token) are readable by their owner only.</summary>
public static class PrivateFile
{
    public const UnixFileMode OWNER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates <paramref name="path"/> empty with mode 0600 when missing, and narrows an existing one to 0600.</summary>
    public static void Ensure(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if (!File.Exists(path))
        {
            using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OWNER_ONLY });
        }

        if (File.GetUnixFileMode(path) != OWNER_ONLY)
        {
            File.SetUnixFileMode(path, OWNER_ONLY);
        }
    }

    /// <summary>Writes <paramref name="text"/> to a new file of mode 0600.</summary>
    public static void Write(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OWNER_ONLY;
        }

        using var stream = new FileStream(path, options);
        using var writer = new StreamWriter(stream);
        writer.Write(text);
    }
}
