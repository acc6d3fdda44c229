/*
 * Wraps each message in its service's colour and tag and hands it to the engine's debug log. The
 * channel methods all go through Write, which checks that channel's public switch on each call, so
 * a switch can be flipped mid-run.
 */
using Quobbin.Platform;

/// <summary>Tagged, switchable log lines, one channel per outside service.</summary>
public static class Log
{
    public const string TAG = "[ZEMQ]";

    private const string SUFFIX = "</color>";

    public static bool DEBUG_ADS = true;
    public static bool DEBUG_ANALYTICS = true;
    public static bool DEBUG_FACEBOOK = true;
    public static bool DEBUG_GOOGLE = true;
    public static bool DEBUG_PLAYFAB = true;

    public static void ADS(string text) => Write(DEBUG_ADS, "<color=red>[ZEMQ][ADS] ", text);

    public static void ANALYTICS(string text) => Write(DEBUG_ANALYTICS, "<color=red>[ZEMQ][ANALYTICS] ", text);

    public static void FACEBOOK(string text) => Write(DEBUG_FACEBOOK, "<color=navy>[ZEMQ][FACEBOOK] ", text);

    public static void GOOGLE(string text) => Write(DEBUG_GOOGLE, "<color=red>[ZEMQ][GOOGLE] ", text);

    public static void PLAYFAB(string text) => Write(DEBUG_PLAYFAB, "<color=maroon>[ZEMQ][PLAYFAB] ", text);

    /// <summary>
    /// Callers have already built the text by now, so a channel switched off saves only the output.
    /// </summary>
    private static void Write(bool enabled, string prefix, string text)
    {
        if (enabled)
        {
            Debug.Log(prefix + text + SUFFIX);
        }
    }
}
