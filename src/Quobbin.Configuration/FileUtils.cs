using Quobbin.Platform;
using Quobbin.Platform.Json;

namespace Quobbin.Game.Common;

/// <summary>Loading of the JSON text resources shipped with the game (levels, configuration).</summary>
public static class FileUtils
{
    /// <summary>
    /// Reads a new <typeparamref name="T"/> from the text resource at <paramref name="path"/>
    /// (for example "Levels/12"). Throws <see cref="ResourceLoadException"/> when the resource is
    /// missing, is not valid JSON, does not fit <typeparamref name="T"/>, breaks a content rule, or
    /// the reader has any warning; a partly read object is never returned.
    /// </summary>
    public static T LoadJsonFile<T>(JsonObjectReader serializer, string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(serializer);
        ArgumentNullException.ThrowIfNull(path);

        var file = Engine.Current.Resources.Text.Describe(path);
        string? text;
        try
        {
            text = Resources.LoadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ResourceLoadException(file, "", "cannot be read: " + e.Message);
        }

        if (text is null)
        {
            throw new ResourceLoadException(file, "", $"the text resource \"{path}\" is missing");
        }

        return serializer.Read<T>(text, file);
    }

    public static bool FileExists(string path) => Resources.Exists(path);
}
