using Quobbin.Platform.Audio;
using Quobbin.Platform.Storage;

namespace Quobbin.Platform;

/// <summary>What a host hands the engine: window size, seed, clocks and the services behind the facades.</summary>
public sealed class EngineOptions
{
    public int WindowWidth { get; init; } = 1080;

    public int WindowHeight { get; init; } = 1920;

    /// <summary>Seed of the random streams; none draws one from the local clock.</summary>
    public int? Seed { get; init; }

    public IPreferenceStore? Preferences { get; init; }

    public ITextResources? TextResources { get; init; }

    public ILogSink? Log { get; init; }

    public IAudioBackend? Audio { get; init; }

    public ILocalClock? LocalClock { get; init; }

    public IShell? Shell { get; init; }

    /// <summary>Folder for the preference store and pictures.</summary>
    public string DataPath { get; init; } = Path.GetTempPath();

    public string DeviceModel { get; init; } = "Desktop";

    public string OperatingSystem { get; init; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
}

/// <summary>What the app may ask of the desktop around it.</summary>
public interface IShell
{
    /// <summary>Opens a web address in the system's browser; false when there is nothing to open it with.</summary>
    bool OpenUrl(Uri url);
}

internal sealed class NoShell : IShell
{
    public bool OpenUrl(Uri url) => false;
}
