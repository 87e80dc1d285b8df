namespace Cubefall.Platform.Storage;

/// <summary>One stored setting: an integer or a text, never both. Kept as a struct so SetInt does not box.</summary>
internal readonly record struct SettingValue(bool IsInt, int Int, string? Text)
{
    public static SettingValue OfInt(int value) => new(true, value, null);

    public static SettingValue OfText(string value) => new(false, 0, value);
}
