namespace Quobbin.Tests;

/// <summary>
/// A data folder of its own for each test world, so that tests side by side never read or write
/// each other's files. All of them live under one folder of this test run, removed when it ends.
/// </summary>
internal static class TestFolders
{
    private static readonly Lazy<string> Root = new(() =>
    {
        var root = Directory.CreateTempSubdirectory("quobbin-tests-").FullName;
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
