using Quobbin.Platform.Storage;

namespace Quobbin.Tests.Game.Language;

/// <summary>A memory store that says it cannot save, or that the file it was opened on was damaged: what the home screen tells the player about.</summary>
internal sealed class TroubledStore(StoreProblem problem, StoreRecovery? recovery) : IPreferenceStore, IStoreHealth
{
    private readonly MemoryPreferenceStore values = new();

    public StoreProblem Problem => problem;

    public StoreRecovery? Recovery => recovery;

    public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => values.SetInt(key, value);

    public long GetLong(string key, long defaultValue = 0) => values.GetLong(key, defaultValue);

    public void SetLong(string key, long value) => values.SetLong(key, value);

    public string GetString(string key, string defaultValue = "") => values.GetString(key, defaultValue);

    public void SetString(string key, string value) => values.SetString(key, value);

    public bool HasKey(string key) => values.HasKey(key);

    public void DeleteKey(string key) => values.DeleteKey(key);
}
