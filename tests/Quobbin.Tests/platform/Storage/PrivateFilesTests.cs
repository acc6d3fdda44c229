/*
 * Checks that PrivateFiles creates folders and files with owner-only modes and replaces a file as
 * a whole. Each test works in its own temporary folder, which Dispose deletes with its content.
 * The checks look at the real file system afterwards: modes, text, and the list of files left
 * behind.
 */
using Quobbin.Platform.Storage;
using Xunit;

namespace Quobbin.Tests.Platform.Storage;

public sealed class PrivateFilesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("quobbin-private-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void New_folders_and_files_are_the_owners_only_and_a_rewrite_replaces_the_whole_file()
    {
        // Unix file modes cannot be read on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var folder = Path.Combine(root, "a", "b");
        var file = Path.Combine(folder, "installation-id");
        PrivateFiles.CreateFolder(folder);
        // The first text is the longer one, so an overwrite in place without truncation would
        // leave its tail behind "second".
        PrivateFiles.WriteAllText(file, "first, and longer than the second");
        PrivateFiles.WriteAllText(file, "second");

        Assert.Equal(PrivateFiles.FOLDER_MODE, File.GetUnixFileMode(Path.Combine(root, "a")));
        Assert.Equal(PrivateFiles.FOLDER_MODE, File.GetUnixFileMode(folder));
        Assert.Equal(PrivateFiles.FILE_MODE, File.GetUnixFileMode(file));
        Assert.Equal("second", File.ReadAllText(file));
        // A single entry shows that the rewrites left no temporary file beside the target.
        Assert.Equal([file], Directory.GetFiles(folder));

        // A folder that was there keeps the mode its owner gave it (--data-dir may name one of theirs).
        var theirs = Path.Combine(root, "theirs");
        Directory.CreateDirectory(theirs);
        const UnixFileMode Open = PrivateFiles.FOLDER_MODE | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        // Set explicitly because the umask could have removed some of these bits when the folder
        // was created.
        File.SetUnixFileMode(theirs, Open);
        PrivateFiles.CreateFolder(Path.Combine(theirs, "quobbin"));
        Assert.Equal(Open, File.GetUnixFileMode(theirs));
        Assert.Equal(PrivateFiles.FOLDER_MODE, File.GetUnixFileMode(Path.Combine(theirs, "quobbin")));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_and_no_temporary_file()
    {
        var file = Path.Combine(root, "id");
        PrivateFiles.WriteAllText(file, "kept");
        Directory.CreateDirectory(Path.Combine(root, "blocker"));

        // A folder where the file should go: the rename over it fails.
        Assert.ThrowsAny<IOException>(() => PrivateFiles.WriteAllText(Path.Combine(root, "blocker"), "lost"));

        Assert.Equal("kept", File.ReadAllText(file));
        // GetFiles does not list folders, so "blocker" is not expected here, while a leftover
        // temporary file would show.
        Assert.Equal([file], Directory.GetFiles(root));
    }
}
