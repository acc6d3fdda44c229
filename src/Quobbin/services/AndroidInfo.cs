using Quobbin.Platform;

/// <summary>
/// The identifier of this installation, used for the anonymous backend login. On the desktop it
/// is a random identifier made on first use and kept in the data folder: stable for this
/// installation, unrelated to the machine's own ids (which other programs could correlate), and
/// gone with the data folder, as an app's id goes with its uninstall.
/// </summary>
public static class AndroidInfo
{
    public const string FILE_NAME = "installation-id";

    public static string AndroidId()
    {
        var folder = Application.persistentDataPath;
        var file = Path.Combine(folder, FILE_NAME);
        try
        {
            if (File.Exists(file))
            {
                var stored = File.ReadAllText(file).Trim();
                if (stored.Length == 32 && stored.All(Uri.IsHexDigit))
                {
                    return stored;
                }
            }

            var id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(folder);
            var temp = file + ".tmp";

            // The id is this installation's login to the backend: readable by the user alone.
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            File.Delete(temp);
            using (var writer = new StreamWriter(temp, new System.Text.UTF8Encoding(false), options))
            {
                writer.Write(id);
            }

            File.Move(temp, file, overwrite: true);
            return id;
        }
        catch (IOException)
        {
            return "";
        }
        catch (UnauthorizedAccessException)
        {
            return "";
        }
    }
}
