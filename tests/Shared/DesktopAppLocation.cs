namespace Quobbin.Tests.Shared;

/// <summary>Where the desktop app is built, for the tests that run it as a process.</summary>
internal static class DesktopAppLocation
{
    /// <summary>The app's output folder, beside the test project's own: src/Quobbin.Desktop/bin/&lt;configuration&gt;/net10.0.</summary>
    public static string Directory()
    {
        var testDir = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(testDir)).Parent!.Name;
        for (var dir = new DirectoryInfo(testDir); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quobbin.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Quobbin.Desktop", "bin", configuration, "net10.0");
            }
        }

        throw new DirectoryNotFoundException("repository root not found above " + testDir);
    }

    /// <summary>
    /// The command that starts the app: the natively compiled program where the build made one (a release
    /// build on 64-bit Linux), else the plain one through dotnet.
    /// </summary>
    public static string[] Command()
    {
        var native = Path.Combine(Directory(), "native", "Quobbin");
        return File.Exists(native) ? [native] : ["dotnet", Path.Combine(Directory(), "Quobbin.dll")];
    }

    /// <summary>The name the app's process has on Linux (its executable's file name, up to 15 characters).</summary>
    public static string ProcessName() => Path.GetFileName(Command()[0]);
}
