namespace Quobbin.Platform;

/// <summary>Text resources by path (without extension), such as "Levels/12".</summary>
public interface ITextResources
{
    /// <summary>The text at <paramref name="path"/>, or null when there is none.</summary>
    string? Read(string path);

    bool Exists(string path);

    /// <summary>A human-readable name of where the resource lives (a file path), for error messages.</summary>
    string Describe(string path);
}

/// <summary>Text resources as ".json" files in a folder.</summary>
public sealed class DirectoryTextResources : ITextResources
{
    private readonly string root;

    public DirectoryTextResources(string root) => this.root = Path.GetFullPath(root);

    public string Root => root;

    public string? Read(string path)
    {
        var file = Resolve(path);
        return file is not null && File.Exists(file) ? File.ReadAllText(file) : null;
    }

    public bool Exists(string path) => Resolve(path) is { } file && File.Exists(file);

    public string Describe(string path) => Resolve(path) ?? path;

    // A path names a file below the root; anything that would climb out of it names nothing.
    private string? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(root, path + ".json"));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}

/// <summary>Text resources held in memory; for tests and tools.</summary>
public sealed class MemoryTextResources : ITextResources
{
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public string? this[string path]
    {
        get => texts.GetValueOrDefault(path);
        set
        {
            if (value is null)
            {
                texts.Remove(path);
            }
            else
            {
                texts[path] = value;
            }
        }
    }

    public string? Read(string path) => texts.GetValueOrDefault(path);

    public bool Exists(string path) => texts.ContainsKey(path);

    public string Describe(string path) => path;
}

/// <summary>An asynchronous load of a template; done no earlier than the next frame.</summary>
public sealed class ResourceRequest
{
    internal ResourceRequest(string path, int frame)
    {
        Path = path;
        RequestedFrame = frame;
    }

    public string Path { get; }

    public bool isDone { get; internal set; }

    /// <summary>The loaded template, or null when there is none at the path.</summary>
    public Prefab? asset { get; internal set; }

    internal int RequestedFrame { get; }
}

/// <summary>The engine's resources: text files and the templates that code registers by path.</summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Prefab> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> pending = new();

    internal ResourceStore(ITextResources text) => Text = text;

    public ITextResources Text { get; set; }

    public void RegisterTemplate(string path, Prefab template) => templates[path] = template;

    public Prefab? LoadTemplate(string path) => templates.GetValueOrDefault(path);

    /// <summary>Registers a picture under a resource path such as "Game/Block1".</summary>
    public void RegisterSprite(string path, Sprite sprite) => sprites[path] = sprite;

    public Sprite? LoadSprite(string path) => sprites.GetValueOrDefault(path);

    public ResourceRequest LoadTemplateAsync(string path)
    {
        var request = new ResourceRequest(path, Engine.Current.FrameCount);
        pending.Add(request);
        return request;
    }

    internal bool HasPendingRequests => pending.Count > 0;

    internal void CompleteRequests()
    {
        var frame = Engine.Current.FrameCount;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var r = pending[i];
            if (r.RequestedFrame < frame)
            {
                r.asset = templates.GetValueOrDefault(r.Path);
                r.isDone = true;
                pending.RemoveAt(i);
            }
        }
    }
}

/// <summary>The running engine's resources.</summary>
public static class Resources
{
    public static string? LoadText(string path) => Engine.Current.Resources.Text.Read(path);

    public static bool Exists(string path) => Engine.Current.Resources.Text.Exists(path);

    public static Prefab? Load(string path) => Engine.Current.Resources.LoadTemplate(path);

    public static Sprite? LoadSprite(string path) => Engine.Current.Resources.LoadSprite(path);

    public static ResourceRequest LoadAsync(string path) => Engine.Current.Resources.LoadTemplateAsync(path);
}
