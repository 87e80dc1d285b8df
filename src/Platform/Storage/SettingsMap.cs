namespace Cubefall.Platform.Storage;

/// <summary>
/// The key-value rules both stores share: case-sensitive keys, and a read of the wrong kind
/// (GetInt on a text, GetString on an integer) answers the default, as the phone's store does.
/// </summary>
internal sealed class SettingsMap
{
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public IEnumerable<KeyValuePair<string, SettingValue>> Entries => _values;

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(Check(key), out var value) && value.IsInt ? value.Int : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(Check(key), out var value) && !value.IsInt ? value.Text! : defaultValue;

    public void SetInt(string key, int value) => _values[Check(key)] = SettingValue.OfInt(value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[Check(key)] = SettingValue.OfText(value);
    }

    public bool HasKey(string key) => _values.ContainsKey(Check(key));

    public void DeleteKey(string key) => _values.Remove(Check(key));

    public void DeleteAll() => _values.Clear();

    public void Put(string key, SettingValue value) => _values[Check(key)] = value;

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
