namespace Quobbin.Tests;

/// <summary>
/// A data folder of its own for each test world, so that tests side by side never read or write
/// each other's files. All of them live under one folder of this test run, removed when it ends.
/// </summary>
internal static class TestFolders
{
    private const string PREFIX = "quobbin-tests-";

    private static readonly Lazy<string> Root = new(() =>
    {
        // A test host that is stopped rather than left to end leaves its folder; a day on, nothing uses it.
        foreach (var stale in new DirectoryInfo(Path.GetTempPath()).EnumerateDirectories(PREFIX + "*"))
        {
            if (stale.LastWriteTimeUtc < DateTime.UtcNow.AddDays(-1))
            {
                TryDelete(stale.FullName);
            }
        }

        var root = Directory.CreateTempSubdirectory(PREFIX).FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(root);
        return root;
    });

    /// <summary>A new, empty folder.</summary>
    public static string New() => Directory.CreateDirectory(Path.Combine(Root.Value, Guid.NewGuid().ToString("N"))).FullName;

    private static void TryDelete(string root)
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still hold a file; the system's temporary folder is cleaned in time.
        }
        catch (UnauthorizedAccessException)
        {
            // As above.
        }
    }
}
