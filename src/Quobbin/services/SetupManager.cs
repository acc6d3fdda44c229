using Quobbin;
using Quobbin.Core;
using Quobbin.Platform;

/// <summary>
/// The start-up settings object: copies its log switches into <see cref="Log"/>, warns when a
/// debug switch is on, fixes the frame rate and hands the backend client its title id. The
/// first one survives every scene change; later copies destroy themselves untouched.
/// </summary>
public sealed class SetupManager : Behaviour
{
    public const int MAX_LEVEL = 300;

    /// <summary>The title id of the default backend title; a setting, kept out of the code paths that use it.</summary>
    public const string DEFAULT_TITLE_ID = "QB7F1";

    /// <summary>The settings object of the current engine's app.</summary>
    public static SetupManager? INSTANCE => GameApp.CurrentOrNone?.setupManager;

    public bool logAds = true;
    public bool logAnalytics = true;
    public bool logFacebook = true;
    public bool logGoogle = true;
    public bool logPlayfab = true;

    /// <summary>Debug: when not 0 the level map treats this as the next level and shows earlier levels with three stars.</summary>
    public int unlockLevel;

    public bool clear;

    public bool freeBoosters;

    public string titleId = DEFAULT_TITLE_ID;

    protected override void Awake()
    {
        var app = GameApp.Current;
        if (!AppWide.Claim(ref app.setupManager, this))
        {
            return;
        }

        var switches = app.LogSwitches;
        switches.Ads = logAds;
        switches.Analytics = logAnalytics;
        switches.Facebook = logFacebook;
        switches.Google = logGoogle;
        switches.Playfab = logPlayfab;

        if (isDebugEnabled())
        {
            Debug.LogError("##### DEBUG ENABLED #####");
        }

        Application.targetFrameRate = 60;
        app.Backend.TitleId = titleId;
    }

    public bool isDebugEnabled() => unlockLevel != 0 || clear || freeBoosters;
}
