/*
 * Turns each JSON file under the resource folder into one test case and loads it through the
 * game's loader. The folder is found by walking up from the test binaries, and each file's
 * relative path decides which type it is read as. A path that is neither the configuration nor a
 * numbered level fails, so a new kind of resource needs its own branch here.
 */
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Json;
using Xunit;

namespace Quobbin.Tests.Game.Common;

/// <summary>Every text resource in the source tree loads with the game's own loader.</summary>
public class ShippedResourcesTests
{
    private static readonly string Root = FindResources();

    /// <summary>
    /// Levels/12.json becomes "Levels/12": the extension goes, and backslashes become slashes so
    /// that the prefix test below also matches on Windows.
    /// </summary>
    public static TheoryData<string> Files => new(
        Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(Root, f), null).Replace('\\', '/'))
            .Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Files))]
    public void A_shipped_resource_loads(string path)
    {
        // The loader calls below receive no engine, so constructing one is what points them at
        // this folder.
        _ = new Engine(new EngineOptions { TextResources = new DirectoryTextResources(Root), Seed = 1 });
        var reader = new JsonObjectReader();

        if (path == "game_configuration")
        {
            var config = FileUtils.LoadJsonFile<GameConfiguration>(reader, path);
            Assert.True(config.maxLives > 0, "a configuration without lives cannot be played");
        }
        else if (path.StartsWith("Levels/", StringComparison.Ordinal) && int.TryParse(path["Levels/".Length..], out var number))
        {
            // TryParse also accepts "007", which would come back as "7"; the round trip rejects
            // such file names.
            Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), path["Levels/".Length..]);
            var level = FileUtils.LoadJsonFile<Level>(reader, path);
            Assert.Equal(number, level.id);
            Assert.NotEmpty(level.goals);
            Assert.True(FileUtils.FileExists(path));
        }
        else
        {
            Assert.Fail($"{path} is a resource of no known kind; teach this test how to load it");
        }
    }

    private static string FindResources()
    {
        // The loop ends with null above the drive root; a directory counts when it holds both the
        // solution file and the resources.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Quobbin", "resources");
            if (File.Exists(Path.Combine(dir.FullName, "Quobbin.slnx")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("src/Quobbin/resources not found above " + AppContext.BaseDirectory);
    }
}
