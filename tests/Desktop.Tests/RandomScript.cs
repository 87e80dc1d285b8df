/*
 * Builds play scripts as text from a seed, so a script that breaks something can be made again.
 * Next joins one to twelve lines, and Line picks a command and fills it through Num and Pick from
 * the tables below. Every choice draws from the one Random, so adding, removing or reordering a
 * draw, or resizing a table, changes the scripts that a seed gives.
 */
using System.Globalization;
using System.Text;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// Seeded random play scripts: mostly commands the game knows, on its real buttons, with numbers from the
/// ordinary to the absurd (1e300, 2147483647, NaN, negatives), unknown commands, junk paths, control characters.
/// </summary>
internal sealed class RandomScript
{
    /// <summary>
    /// Besides buttons there are objects of other kinds, a path to nothing and the empty path, so
    /// lookups that fail are tried too.
    /// </summary>
    private static readonly string[] Buttons =
    [
        "Canvas/StarPanel/StartBtn", "Canvas/StarPanel/SoundBtn", "Canvas/StarPanel/LeveGrid/1", "Canvas/StarPanel/LeveGrid/2",
        "Canvas/StarPanel/LeveGrid/130", "Canvas/GamePanel/HomeBtn", "Canvas/GamePanel/SoundBtn", "Canvas/GamePanel/ArrowBtn",
        "Canvas/GamePanel/ResetViewBtn", "Canvas/GamePanel/HelpPanel/HelpBtn", "Canvas/GamePanel/HelpPanel/XQPanel/CloseBtn",
        "Canvas/GamePanel/ControlPanel/LeftUpBtn", "Canvas/GamePanel/ControlPanel/RightUpBtn", "Canvas/GamePanel/ControlPanel/LeftDwonBtn",
        "Canvas/GamePanel/ControlPanel/RightDownBtn", "Canvas/PassPanel/NextBtn", "Canvas/PassPanel/ReplayBtn", "Canvas/PassPanel/HomeBtn",
        "Canvas/OverPanel/ReplayBtn", "Canvas/OverPanel/SkipBtn", "Canvas/OverPanel/AdmobLeve", "Canvas/OverPanel/HomeBtn",
        "Canvas/SoundControlPanel/CleanSoundBtnObj", "Canvas/SoundControlPanel/CloseBtn", "Canvas/TGPanel/HomeBtn", "Canvas/SaveNotice/CloseBtn",
        "Canvas", "Game/Game/SelfCube", "Main Camera", "Canvas/No/Such", "",
    ];

    private static readonly string[] Keys = ["Q", "E", "A", "D", "KP_7", "KP_9", "KP_1", "KP_3", "ENTER", "SPACE", "ESCAPE", "N", "R", "F11", "QQ", "", "\u0001"];
    /// <summary>
    /// Kept as text so that values such as NaN, "x" and the empty string reach the script as
    /// written.
    /// </summary>
    private static readonly string[] Numbers = ["0", "1", "2", "0.5", "-1", "3", "10", "360", "900", "1e300", "-1e300", "2147483647", "NaN", "Infinity", "1e-300", "600", "601", "36000", "36001", "3600", "x", ""];
    /// <summary>
    /// Some entries are known commands with their arguments missing or malformed, others are
    /// control characters, blanks or a comment.
    /// </summary>
    private static readonly string[] Junk = ["\u001b[2J", "\r", "\t", "\u0000", "# comment", "jump 3", "wait", "drag", "expect-angles", "  ", "frames 1.5"];

    private readonly Random _random;

    public RandomScript(int seed)
    {
        _random = new Random(seed);
    }

    /// <summary>
    /// Each call carries on from where the last one stopped, so the second script of a seed differs
    /// from the first and can be had again only by calling twice.
    /// </summary>
    public string Next()
    {
        var sb = new StringBuilder();
        var lines = 1 + _random.Next(12);
        for (var i = 0; i < lines; i++)
        {
            sb.Append(Line()).Append('\n');
        }
        return sb.ToString();
    }

    private string Line()
    {
        // The number of cases sets the weight: click has 3 chances in 16, wait and key 2 each, the
        // others 1. Numbers are written with the invariant culture, so 0.75 never becomes 0,75.
        var line = _random.Next(16) switch
        {
            0 or 1 => "wait " + (_random.Next(3) == 0 ? Pick(Numbers) : (_random.NextDouble() * 1.5).ToString("0.##", CultureInfo.InvariantCulture)),
            2 => "frames " + (_random.Next(3) == 0 ? Pick(Numbers) : _random.Next(1, 30).ToString(CultureInfo.InvariantCulture)),
            3 or 4 or 5 => "click " + Pick(Buttons),
            6 or 7 => "key " + Pick(Keys),
            8 => "drag " + Num() + " " + Num() + " " + Num() + " " + Num() + " " + (_random.Next(3) == 0 ? Pick(Numbers) : _random.Next(1, 12).ToString(CultureInfo.InvariantCulture)),
            9 => "expect-text " + Pick(Buttons) + " 关卡 : " + _random.Next(5).ToString(CultureInfo.InvariantCulture),
            10 => "expect-active " + Pick(Buttons) + (_random.Next(2) == 0 ? " true" : " false"),
            11 => "expect-interactable " + Pick(Buttons) + (_random.Next(3) == 0 ? " maybe" : " true"),
            12 => "expect-position " + Pick(Buttons) + " " + Num() + " " + Num() + " " + Num() + " " + Pick(Numbers),
            13 => "expect-setting MaxLeve " + Pick(Numbers),
            14 => "expect-log " + Pick(Junk),
            _ => Pick(Junk),
        };
        if (_random.Next(20) == 0)
        {
            // About one line in twenty also gets junk put in anywhere, even inside a word; the + 1
            // lets it land after the last character.
            line = line.Insert(_random.Next(line.Length + 1), Pick(Junk));
        }
        return line;
    }

    /// <summary>
    /// A quarter of the numbers come from the table, the rest are whole numbers from -50 to 799.
    /// </summary>
    private string Num() => _random.Next(4) == 0 ? Pick(Numbers) : _random.Next(-50, 800).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The table must not be empty: Next(0) gives 0, and the index would then be out of range.
    /// </summary>
    private string Pick(string[] from) => from[_random.Next(from.Length)];
}
