namespace Cubefall.Desktop.Input;

/// <summary>
/// Key names as raylib writes them without the KEY_ prefix ("Q", "KP_7", "ENTER", "ESCAPE"), which is
/// how the game binds keys to its buttons and how scripts name keys. The keypad Enter reports as ENTER.
/// </summary>
internal static class KeyNames
{
    private const int TableSize = 350;
    private static readonly string?[] Names = BuildNames();
    private static readonly Dictionary<string, int> Codes = BuildCodes();
    private static readonly string?[] CtrlNames = BuildCtrlNames();

    /// <summary>A key pressed with Ctrl held is named with this in front ("CTRL+S").</summary>
    public const string CtrlPrefix = "CTRL+";

    /// <summary>The engine's name for a raylib key code, or null for a key the game never sees.</summary>
    public static string? NameOf(int keyCode)
    {
        if (keyCode == KpEnter)
        {
            return "ENTER";
        }
        return keyCode > 0 && keyCode < TableSize ? Names[keyCode] : null;
    }

    /// <summary>The raylib key code for a name (case-insensitive), or 0.</summary>
    public static int CodeOf(string name) => Codes.TryGetValue(name, out var code) ? code : 0;

    public static bool IsKnown(string name) =>
        Codes.ContainsKey(name)
        || (name.StartsWith(CtrlPrefix, StringComparison.OrdinalIgnoreCase) && Codes.ContainsKey(name[CtrlPrefix.Length..]));

    /// <summary>The name of a key pressed with Ctrl held ("CTRL+S"), made once per key; null for a key the game never sees.</summary>
    public static string? CtrlNameOf(int keyCode) => keyCode > 0 && keyCode < TableSize ? CtrlNames[keyCode] : null;

    public const int F11 = 300;
    private const int KpEnter = 335;

    private static string?[] BuildNames()
    {
        var names = new string?[TableSize];
        for (var c = 'A'; c <= 'Z'; c++)
        {
            names[c] = c.ToString();
        }
        string[] digits = ["ZERO", "ONE", "TWO", "THREE", "FOUR", "FIVE", "SIX", "SEVEN", "EIGHT", "NINE"];
        for (var i = 0; i < 10; i++)
        {
            names[48 + i] = digits[i];
            names[320 + i] = "KP_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        for (var i = 1; i <= 12; i++)
        {
            names[289 + i] = "F" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        names[32] = "SPACE";
        names[256] = "ESCAPE";
        names[257] = "ENTER";
        names[258] = "TAB";
        names[259] = "BACKSPACE";
        names[261] = "DELETE";
        names[262] = "RIGHT";
        names[263] = "LEFT";
        names[264] = "DOWN";
        names[265] = "UP";
        names[266] = "PAGE_UP";
        names[267] = "PAGE_DOWN";
        names[268] = "HOME";
        names[269] = "END";
        names[KpEnter] = "KP_ENTER";
        names[334] = "KP_ADD";
        names[333] = "KP_SUBTRACT";
        return names;
    }

    private static string?[] BuildCtrlNames()
    {
        var names = new string?[TableSize];
        for (var i = 0; i < TableSize; i++)
        {
            if (Names[i] is { } n)
            {
                names[i] = CtrlPrefix + n;
            }
        }
        return names;
    }

    private static Dictionary<string, int> BuildCodes()
    {
        var codes = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i] is { } n)
            {
                codes[n] = i;
            }
        }
        return codes;
    }
}
