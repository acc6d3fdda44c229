/*
 * Saves window placements to a temporary folder and loads them back, then feeds the loader files
 * it must reject. Each test case gets its own folder, deleted by Dispose.
 */
using Quobbin.Platform.Storage;
using Xunit;

namespace Quobbin.Tests.Platform;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quobbin-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_saved_placement_comes_back_and_only_the_player_can_read_the_file()
    {
        new WindowPlacement(-40, 25, 1280, 720, Fullscreen: true).Save(dir);
        // The second save goes over the first, so the load below must give the newer values.
        new WindowPlacement(100, 50, 720, 1280, Fullscreen: false).Save(dir);

        Assert.Equal(new WindowPlacement(100, 50, 720, 1280, false), WindowPlacement.Load(dir));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, WindowPlacement.FILE_NAME)));
        }

        // Two saves leave a single file, so no temporary or backup copy may stay behind.
        Assert.Single(Directory.GetFiles(dir));
    }

    /// <summary>
    /// Null stands for no file at all. The others include a missing height, a width given as text,
    /// sizes of 10 and 99999, a far-off position and JSON that is not an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"x\": 0, \"y\": 0, \"width\": 800}")]
    [InlineData("{\"x\": 0, \"y\": 0, \"width\": \"800\", \"height\": 600, \"fullscreen\": false}")]
    [InlineData("{\"x\": 0, \"y\": 0, \"width\": 10, \"height\": 600, \"fullscreen\": false}")]
    [InlineData("{\"x\": 0, \"y\": 0, \"width\": 800, \"height\": 99999, \"fullscreen\": false}")]
    [InlineData("{\"x\": 900000, \"y\": 0, \"width\": 800, \"height\": 600, \"fullscreen\": false}")]
    [InlineData("[1, 2, 3]")]
    public void A_missing_damaged_or_absurd_file_gives_no_placement(string? content)
    {
        if (content is not null)
        {
            File.WriteAllText(Path.Combine(dir, WindowPlacement.FILE_NAME), content);
        }

        Assert.Null(WindowPlacement.Load(dir));
    }
}
