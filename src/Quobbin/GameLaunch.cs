namespace Quobbin;

/// <summary>How the app was started: the developer flags of the desktop app, already parsed.</summary>
public sealed record GameLaunch
{
    /// <summary>Folder of the preference store and pictures; empty keeps the engine's own store (tests).</summary>
    public string DataDir { get; init; } = "";

    /// <summary>Folder of the text resources (Levels/N.json, game_configuration.json).</summary>
    public string ResourcesDir { get; init; } = "";

    /// <summary>Start in the game scene on this level; none starts where the game starts.</summary>
    public int? Level { get; init; }

    /// <summary>Start in this scene.</summary>
    public string? Scene { get; init; }

    public int? Seed { get; init; }

    /// <summary>A popup path ("Popups/SettingsPopup") to open over the first scene; for looking at a screen.</summary>
    public string? Popup { get; init; }

    /// <summary>Where the online services go; none sends nothing at all (tests, tools, <c>--backend off</c>).</summary>
    public BackendTarget? Backend { get; init; }

    /// <summary>The language for this run (<c>--lang</c>), over the one chosen in the settings.</summary>
    public string? Language { get; init; }

    /// <summary>Reads the locale settings (LANGUAGE, LC_ALL, ...); none by default, so that tests start in the source language.</summary>
    public Func<string, string?> LocaleVariables { get; init; } = _ => null;

    /// <summary>Show the frame-rate counter from the start (F1 toggles it).</summary>
    public bool ShowFps { get; init; }

    /// <summary>The social graph's address and the game's credentials for it; incomplete leaves the social login unavailable.</summary>
    public Online.Social.SocialSettings Social { get; init; } = new();
}

/// <summary>A launch that names something the game does not have (a popup); the message says what, in one line.</summary>
public sealed class LaunchException : Exception
{
    public LaunchException(string message)
        : base(message)
    {
    }

    public LaunchException()
    {
    }

    public LaunchException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
