namespace Cubefall.Platform.Storage;

/// <summary>
/// The persistent key-value store of integers and texts. Writes stay in memory until <see cref="Save"/>.
/// A key that was never written reads as 0 (or the empty text).
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();

    /// <summary>Null while saves can reach the disk; otherwise where and why progress cannot be saved, for the player to be told.</summary>
    string? SaveProblem => null;
}
