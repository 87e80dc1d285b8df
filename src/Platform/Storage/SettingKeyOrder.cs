namespace Cubefall.Platform.Storage;

/// <summary>The order of the keys in the settings file: ordinal, so the same settings always give the same bytes.</summary>
internal sealed class SettingKeyOrder : IComparer<KeyValuePair<string, SettingValue>>
{
    public int Compare(KeyValuePair<string, SettingValue> x, KeyValuePair<string, SettingValue> y) => string.CompareOrdinal(x.Key, y.Key);
}
