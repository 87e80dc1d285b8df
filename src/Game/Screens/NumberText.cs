using System.Globalization;

namespace Cubefall.Game.Screens;

/// <summary>
/// A text made of a whole number between a fixed beginning and end ("关卡 : 7"), built again only when
/// the number changes: showing the same number again allocates nothing.
/// </summary>
public sealed class NumberText(string prefix, string suffix = "")
{
    private int _value;
    private string? _text;

    public string For(int value)
    {
        if (_text is null || value != _value)
        {
            _value = value;
            _text = prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
        }
        return _text;
    }
}
