/*
 * Compiles the backend server for the load test and cleans up afterwards. Current builds the
 * checkout that contains the running program, and AtCommit first checks the commit out beside it;
 * both end in Build, which returns the path of the server's dll. Builds and worktrees share one
 * temporary folder, so Dispose must wait until no server runs from it.
 */
using System.Diagnostics;

namespace Quobbin.LoadTest;

/// <summary>The server builds the runs use: this checkout's, and one of an earlier commit built in a temporary git worktree.</summary>
internal sealed class ServerBuilds : IDisposable
{
    private readonly string repository = FindRepository();
    private readonly List<string> worktrees = [];

    public string Folder { get; } = Directory.CreateTempSubdirectory("quobbin-load-").FullName;

    /// <summary>The path of this checkout's server, built in Release.</summary>
    public string Current() => Build(repository, "current");

    /// <summary>The server of <paramref name="commit"/>, from a worktree that is removed again at the end.</summary>
    public string AtCommit(string commit)
    {
        var tree = Path.Combine(Folder, "tree-" + commit);
        Run("git", repository, "worktree", "add", "--detach", tree, commit);
        // Recorded once git has succeeded, so Dispose does not try to remove a worktree that was
        // never added.
        worktrees.Add(tree);
        return Build(tree, commit);
    }

    public void Dispose()
    {
        // Worktrees go first and through git, because the repository keeps its own record of them,
        // which deleting the folder would leave behind.
        foreach (var tree in worktrees)
        {
            Run("git", repository, "worktree", "remove", "--force", tree);
        }

        Directory.Delete(Folder, recursive: true);
    }

    private string Build(string tree, string name)
    {
        // A separate output folder per name keeps one build from overwriting the other.
        var output = Path.Combine(Folder, "build-" + name);
        Console.Error.WriteLine($"building the server of {name}...");
        Run("dotnet", tree, "build", "-c", "Release", "-p:QuobbinNative=false", "-nologo", "-v", "q", "-o", output, Path.Combine("tools", "Quobbin.Backend", "Quobbin.Backend.csproj"));
        return Path.Combine(output, "Quobbin.Backend.dll");
    }

    private static void Run(string file, string folder, params string[] args)
    {
        var start = new ProcessStartInfo(file) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; waiting first could hang once a full pipe
        // blocks the child.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {output.Result}{error.Result}");
        }
    }

    private static string FindRepository()
    {
        // Walks up from the program's own folder, not the working directory, so the tool can be
        // started from anywhere.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quobbin.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
