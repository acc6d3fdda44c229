using Quobbin.Platform;

namespace Quobbin.Core;

/// <summary>The rule of the app-wide objects: the first one lives for the whole run, later copies destroy themselves.</summary>
public static class AppWide
{
    /// <summary>
    /// Makes <paramref name="candidate"/> the shared instance and keeps it across scene loads when
    /// there is none yet; otherwise destroys the candidate's object. True when the candidate is the instance.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T candidate) where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (instance is null || instance.IsDestroyed)
        {
            instance = candidate;
            GameObject.DontDestroyOnLoad(candidate.gameObject);
            return true;
        }

        if (instance != candidate)
        {
            GameObject.Destroy(candidate.gameObject);
            return false;
        }

        return true;
    }
}
