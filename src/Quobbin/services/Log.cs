/*
 * Each channel method pairs its own switch with a coloured prefix and hands both to one shared
 * writer, which drops the line or passes it to Debug.Log.
 */
using Quobbin;
using Quobbin.Platform;

/// <summary>Tagged, switchable log lines, one channel per outside service.</summary>
public static class Log
{
    public const string TAG = "[ZEMQ]";

    /// <summary>
    /// Closes the colour tag that every channel's prefix opens, so a new prefix must open one too.
    /// </summary>
    private const string SUFFIX = "</color>";

    // The switches are the current app's (set by its SetupManager); without an app every channel writes.
    public static bool DEBUG_ADS => Switches?.Ads ?? true;
    public static bool DEBUG_ANALYTICS => Switches?.Analytics ?? true;
    public static bool DEBUG_FACEBOOK => Switches?.Facebook ?? true;
    public static bool DEBUG_GOOGLE => Switches?.Google ?? true;
    public static bool DEBUG_PLAYFAB => Switches?.Playfab ?? true;

    /// <summary>
    /// Looked up again on each read, so a change of app or switch counts from the next line on.
    /// </summary>
    private static LogSwitches? Switches => GameApp.CurrentOrNone?.LogSwitches;

    public static void ADS(string text) => Write(DEBUG_ADS, "<color=red>[ZEMQ][ADS] ", text);

    public static void ANALYTICS(string text) => Write(DEBUG_ANALYTICS, "<color=red>[ZEMQ][ANALYTICS] ", text);

    public static void FACEBOOK(string text) => Write(DEBUG_FACEBOOK, "<color=navy>[ZEMQ][FACEBOOK] ", text);

    public static void GOOGLE(string text) => Write(DEBUG_GOOGLE, "<color=red>[ZEMQ][GOOGLE] ", text);

    public static void PLAYFAB(string text) => Write(DEBUG_PLAYFAB, "<color=maroon>[ZEMQ][PLAYFAB] ", text);

    /// <summary>
    /// Callers build the text before the switch is tested, so a silenced channel still pays for
    /// that. PLAYFAB("EVENT: x") writes "&lt;color=maroon&gt;[ZEMQ][PLAYFAB] EVENT:
    /// x&lt;/color&gt;".
    /// </summary>
    private static void Write(bool enabled, string prefix, string text)
    {
        if (enabled)
        {
            Debug.Log(prefix + text + SUFFIX);
        }
    }
}
