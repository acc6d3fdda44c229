namespace Quobbin.Platform;

/// <summary>
/// A text resource could not be loaded: missing, not valid JSON, not of the expected shape, or
/// breaking a rule of its content. The message names the resource, where in it, and why.
/// </summary>
public sealed class ResourceLoadException : Exception
{
    public ResourceLoadException(string resource, string location, string reason)
        : base(Format(resource, location, reason))
    {
        Resource = resource;
        Location = location;
        Reason = reason;
    }

    public ResourceLoadException()
        : this("?", "", "unknown error")
    {
    }

    public ResourceLoadException(string message)
        : this("?", "", message)
    {
    }

    public ResourceLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
        Resource = "?";
        Location = "";
        Reason = message;
    }

    /// <summary>The resource's path or file.</summary>
    public string Resource { get; } = "?";

    /// <summary>Line and column, or the JSON path, of the fault; empty when it concerns the whole resource.</summary>
    public string Location { get; } = "";

    public string Reason { get; } = "";

    // One printable line whatever the file or its name holds: a message may reach a terminal.
    private static string Format(string resource, string location, string reason)
        => PrintableText.Escape(string.IsNullOrEmpty(location) ? $"{resource}: {reason}" : $"{resource}: {location}: {reason}");
}
