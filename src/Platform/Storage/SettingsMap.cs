namespace Cubefall.Platform.Storage;

/// <summary>
/// The key-value rules both stores share: case-sensitive keys, and a read of the wrong kind
/// (GetInt on a text, GetString on an integer) answers the default, as the phone's store does,
/// except that a text of decimal digits ("7", "-3") reads as its number: a hand-edited file that
/// quotes a number must not read as 0 and then be saved over.
/// </summary>
internal sealed class SettingsMap
{
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    /// <summary>Replaces the list's content by every setting, in no particular order; allocates nothing once the list has room.</summary>
    public void CopyTo(List<KeyValuePair<string, SettingValue>> into)
    {
        into.Clear();
        foreach (var entry in _values)
        {
            into.Add(entry);
        }
    }

    public int GetInt(string key, int defaultValue)
    {
        if (!_values.TryGetValue(Check(key), out var value))
        {
            return defaultValue;
        }
        if (value.IsInt)
        {
            return value.Int;
        }
        return TryDecimal(value.Text!, out var number) ? number : defaultValue;
    }

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(Check(key), out var value) && !value.IsInt ? value.Text! : defaultValue;

    /// <summary>Writes an integer; true when it replaced a text that did not read as a number, which is then gone.</summary>
    public bool SetInt(string key, int value)
    {
        var lost = _values.TryGetValue(Check(key), out var old) && !old.IsInt && !TryDecimal(old.Text!, out _);
        _values[key] = SettingValue.OfInt(value);
        return lost;
    }

    /// <summary>Writes a text; true when it replaced an integer, which is then gone.</summary>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var lost = _values.TryGetValue(Check(key), out var old) && old.IsInt;
        _values[key] = SettingValue.OfText(value);
        return lost;
    }

    /// <summary>Plain decimal digits with an optional minus sign, in the range of an int.</summary>
    public static bool TryDecimal(string text, out int number) =>
        int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out number);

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
