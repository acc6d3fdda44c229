namespace Quobbin.LevelDesigner.Cli;

/// <summary>Where the tool finds the game's resources and its own data: below the checkout that holds Quobbin.slnx.</summary>
internal static class RepoPaths
{
    public static string Root { get; } = Find();

    public static string Resources => Path.Combine(Root, "src", "Quobbin", "resources");

    public static string Book => Path.Combine(Root, "tools", "Quobbin.LevelDesigner", "data", "levels.json");

    private static string Find()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Quobbin.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        return Directory.GetCurrentDirectory();
    }
}
