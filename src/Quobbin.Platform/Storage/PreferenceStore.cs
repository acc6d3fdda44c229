namespace Quobbin.Platform.Storage;

/// <summary>
/// The key/value preference store: 32-bit integers, 64-bit integers and text under text keys.
/// An absent key reads as 0 or as empty text. A write is durable when the call returns, except
/// between <see cref="BeginChanges"/> and <see cref="EndChanges"/>, whose changes are durable
/// together, all or none, when the last <see cref="EndChanges"/> returns.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    long GetLong(string key, long defaultValue = 0);

    void SetLong(string key, long value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Holds the changes that follow back until the matching <see cref="EndChanges"/>; pairs nest.</summary>
    void BeginChanges()
    {
    }

    /// <summary>Saves the changes held back since the outermost <see cref="BeginChanges"/> in one transaction.</summary>
    void EndChanges()
    {
    }
}

/// <summary>Changes made while it lives are saved together when it is disposed; see <see cref="IPreferenceStore.BeginChanges"/>.</summary>
public readonly struct PreferenceChanges : IDisposable
{
    private readonly IPreferenceStore? store;

    public PreferenceChanges(IPreferenceStore store)
    {
        this.store = store;
        store.BeginChanges();
    }

    public void Dispose() => store?.EndChanges();
}

/// <summary>A store that lives only as long as the run; for tests and tools.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int Count => values.Count;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public long GetLong(string key, long defaultValue = 0) => values.TryGetValue(key, out var v) && v is long l ? l : defaultValue;

    public void SetLong(string key, long value) => values[key] = value;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);
}

/// <summary>The running engine's preference store.</summary>
public static class PlayerPrefs
{
    private static IPreferenceStore Store => Engine.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static long GetLong(string key, long defaultValue = 0) => Store.GetLong(key, defaultValue);

    public static void SetLong(string key, long value) => Store.SetLong(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>The changes made until the result is disposed are saved together, all or none: <c>using (PlayerPrefs.Together()) { ... }</c>.</summary>
    public static PreferenceChanges Together() => new(Store);
}

/// <summary>Why a store's changes are not being saved.</summary>
public enum StoreProblem
{
    /// <summary>Every change is saved.</summary>
    None,

    /// <summary>The folder, the file or the file system is read-only.</summary>
    ReadOnly,

    /// <summary>The disk is full.</summary>
    DiskFull,

    /// <summary>Another program holds the file; changes are saved once it lets go.</summary>
    Locked,

    /// <summary>Saving fails for another reason.</summary>
    Unwritable,

    /// <summary>The file could not be used at all; nothing is saved this run.</summary>
    Unavailable,

    /// <summary>The file or a companion belongs to another user, who alone can make it writable.</summary>
    NotOwned,

    /// <summary>The file would grow past the process's file size limit.</summary>
    FileSizeLimit,
}

/// <summary>A store file found unreadable at opening: how many values could still be read from it, and where it is now.</summary>
/// <param name="Recovered">Values read from the damaged file and kept; 0 when nothing could be read.</param>
/// <param name="OldFile">The file's new name, or its own when it could not be moved aside.</param>
/// <param name="MovedAside">False when the file could not be moved and was left as it is.</param>
public sealed record StoreRecovery(int Recovered, string OldFile, bool MovedAside);

/// <summary>A store that can tell whether its changes are being saved, and what became of a file it could not read.</summary>
public interface IStoreHealth
{
    StoreProblem Problem { get; }

    StoreRecovery? Recovery { get; }
}
