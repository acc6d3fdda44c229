using System.Globalization;
using System.Text.Json;

namespace Quobbin.Platform.Storage;

/// <summary>
/// Where the window was when the game last closed: position and size of the window as it is when
/// not full screen, and whether it was full screen. Kept in a small file of the data folder that
/// only the player can read and write.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FILE_NAME = "window.json";

    /// <summary>The smallest window the game opens, and a bound far beyond any screen.</summary>
    public const int MIN_WIDTH = 180;
    public const int MIN_HEIGHT = 320;
    public const int MAX_SIDE = 16384;

    /// <summary>The placement kept in <paramref name="dataDir"/>, or null when there is none or it cannot be used.</summary>
    public static WindowPlacement? Load(string dataDir)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dataDir, FILE_NAME)));
            var root = doc.RootElement;
            var placement = new WindowPlacement(
                root.GetProperty("x").GetInt32(),
                root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(),
                root.GetProperty("height").GetInt32(),
                root.GetProperty("fullscreen").GetBoolean());
            return placement.IsPlausible ? placement : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException
                                   or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>A size the game can open and a position not absurdly far off any screen.</summary>
    public bool IsPlausible => Width is >= MIN_WIDTH and <= MAX_SIDE && Height is >= MIN_HEIGHT and <= MAX_SIDE
                               && Math.Abs(X) <= MAX_SIDE && Math.Abs(Y) <= MAX_SIDE;

    /// <summary>Writes the placement into <paramref name="dataDir"/> (a new file, then renamed over the old one).</summary>
    public void Save(string dataDir)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{{\"x\": {X}, \"y\": {Y}, \"width\": {Width}, \"height\": {Height}, \"fullscreen\": {(Fullscreen ? "true" : "false")}}}\n");
        PrivateFiles.WriteAllText(Path.Combine(dataDir, FILE_NAME), text);
    }
}
