/*
 * Finds the repository's files for the tests by walking up from the running binaries to the folder
 * that holds Quobbin.slnx. Root is worked out once and the other paths are built on it.
 * ScratchResources copies the game configuration out of that checkout into a folder of its own, so
 * tests can write levels without touching the shipped ones.
 */
namespace Quobbin.LevelDesigner.Tests;

/// <summary>Paths of the checkout the tests run in, and scratch folders that clean up after themselves.</summary>
internal static class Checkout
{
    public static string Root { get; } = Find();

    public static string Resources => Path.Combine(Root, "src", "Quobbin", "resources");

    public static string Book => Path.Combine(Root, "tools", "Quobbin.LevelDesigner", "data", "levels.json");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quobbin.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Quobbin.slnx not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>A temporary resources folder with the shipped configuration.</summary>
internal sealed class ScratchResources : IDisposable
{
    public ScratchResources()
    {
        Root = Path.Combine(Path.GetTempPath(), "quobbin-ld-test-" + Guid.NewGuid().ToString("N"));
        // Creates Root along with Levels, so the copy that follows has a folder to land in.
        Directory.CreateDirectory(Path.Combine(Root, "Levels"));
        File.Copy(Path.Combine(Checkout.Resources, "game_configuration.json"), Path.Combine(Root, "game_configuration.json"));
    }

    public string Root { get; }

    public string LevelPath(int id) => Path.Combine(Root, "Levels", id + ".json");

    /// <summary>
    /// Recursive, because the folder still holds the configuration and any levels written.
    /// </summary>
    public void Dispose() => Directory.Delete(Root, true);
}
