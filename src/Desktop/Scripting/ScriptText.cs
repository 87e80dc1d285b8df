using System.Globalization;
using System.Text;

namespace Cubefall.Desktop.Scripting;

/// <summary>Script text shown in a message: control characters written out, so a line of a script never moves the terminal or breaks the message.</summary>
internal static class ScriptText
{
    public static string Escape(string text)
    {
        var plain = true;
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                plain = false;
                break;
            }
        }
        if (plain)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        return sb.ToString();
    }
}
