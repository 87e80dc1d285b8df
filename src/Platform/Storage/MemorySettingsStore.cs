namespace Cubefall.Platform.Storage;

/// <summary>The settings store for tests and the headless host: same rules as the file store, nothing on disk.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly SettingsMap _map = new();

    /// <summary>How many times <see cref="Save"/> was called, so a test can tell whether the game saved.</summary>
    public int SaveCount { get; private set; }

    /// <summary>How many keys are set right now.</summary>
    public int Count => _map.Count;

    public int GetInt(string key, int defaultValue = 0) => _map.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _ = _map.SetInt(key, value);

    public string GetString(string key, string defaultValue = "") => _map.GetString(key, defaultValue);

    public void SetString(string key, string value) => _ = _map.SetString(key, value);

    public bool HasKey(string key) => _map.HasKey(key);

    public void DeleteKey(string key) => _map.DeleteKey(key);

    public void DeleteAll() => _map.DeleteAll();

    public void Save() => SaveCount++;
}
