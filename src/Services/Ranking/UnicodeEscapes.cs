using System.Globalization;
using System.Text;

namespace Cubefall.Services.Ranking;

/// <summary>
/// The game writes region names in rank queries as one \uXXXX per UTF-16 unit, letters and digits
/// included ("abc" is \u0061\u0062\u0063). This turns that back into text, and refuses anything else.
/// </summary>
public static class UnicodeEscapes
{
    /// <summary>The game's own form: every unit as a backslash, u and four upper-case hex digits.</summary>
    public static string Encode(string text)
    {
        var sb = new StringBuilder(text.Length * 6);
        foreach (var unit in text)
        {
            sb.Append("\\u").Append(((int)unit).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The text behind an escaped name, or null when it is not a run of \uXXXX (hex in either case) or
    /// decodes to broken UTF-16 (a lone surrogate).
    /// </summary>
    public static string? Decode(string escaped)
    {
        if (escaped.Length % 6 != 0)
        {
            return null;
        }
        var units = new char[escaped.Length / 6];
        for (var i = 0; i < units.Length; i++)
        {
            var at = i * 6;
            if (escaped[at] != '\\' || escaped[at + 1] != 'u')
            {
                return null;
            }
            var value = 0;
            for (var d = 2; d < 6; d++)
            {
                var digit = HexValue(escaped[at + d]);
                if (digit < 0)
                {
                    return null;
                }
                value = (value << 4) | digit;
            }
            units[i] = (char)value;
        }
        var text = new string(units);
        return IsWellFormed(text) ? text : null;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'A' and <= 'F' => c - 'A' + 10,
        >= 'a' and <= 'f' => c - 'a' + 10,
        _ => -1,
    };

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                {
                    return false;
                }
                i++;
            }
            else if (char.IsLowSurrogate(text[i]))
            {
                return false;
            }
        }
        return true;
    }
}
