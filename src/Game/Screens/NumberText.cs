using System.Globalization;

namespace Cubefall.Game.Screens;

/// <summary>
/// A text made of a whole number between a fixed beginning and end ("关卡 : 7"), built only the first
/// time a number is shown: the last few numbers keep their texts, so showing one of them again (a
/// time that goes back and forth between two values) allocates nothing.
/// </summary>
public sealed class NumberText(string prefix, string suffix = "")
{
    private const int Kept = 4;

    private readonly int[] _values = new int[Kept];
    private readonly string?[] _texts = new string?[Kept];
    private int _next;

    public string For(int value)
    {
        for (var i = 0; i < Kept; i++)
        {
            if (_texts[i] is { } text && _values[i] == value)
            {
                return text;
            }
        }
        // The oldest text makes room.
        var slot = _next;
        _next = (_next + 1) % Kept;
        _values[slot] = value;
        return _texts[slot] = prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
