/*
 * Turns script text into ScriptCommand records and runs none of them. Parse splits the text and
 * hands the lines in order to ParseLine, which cuts the comment, takes the first word as the
 * command name and lets a switch check the rest by that command's own rules. Small helpers split
 * off paths and numbers and throw a ScriptException on bad input, so the first bad line ends the
 * parse and no partial list comes back. Nothing is kept between calls.
 */
using System.Globalization;
using Cubefall.Desktop.Input;

namespace Cubefall.Desktop.Scripting;

/// <summary>
/// Reads a play script: one command a line; '#' at the start of a line or after a space starts a comment.
/// Node paths may contain spaces ("Main Camera/..."), so a command's numbers are taken from the end of
/// the line and the path is what comes before them. Errors name the line: "line 3: ...".
/// </summary>
internal static class ScriptParser
{
    /// <summary>The longest wait a script may ask for: ten minutes of game time.</summary>
    public const double MaxWaitSeconds = 600;

    /// <summary>The most frames one frames command may run: ten minutes at 60 frames a second.</summary>
    public const int MaxFrames = 36_000;

    /// <summary>The most steps of one drag (a frame each).</summary>
    public const int MaxDragSteps = 3_600;

    /// <summary>How far outside the 720x1280 canvas a point may lie, in canvas pixels.</summary>
    public const double MaxCoordinate = 100_000;

    /// <summary>The largest tolerance of expect-position and expect-angles.</summary>
    public const double MaxTolerance = 1_000_000;

    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        // Lines ending in "\r\n" keep their "\r" here; the Trim in ParseLine removes it.
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var command = ParseLine(lines[i], i + 1);
            if (command is not null)
            {
                commands.Add(command);
            }
        }
        return commands;
    }

    /// <summary>
    /// Returns null when nothing is left after the comment is cut. Command names are matched by
    /// exact case.
    /// </summary>
    public static ScriptCommand? ParseLine(string raw, int line)
    {
        var text = StripComment(raw).Trim();
        if (text.Length == 0)
        {
            return null;
        }
        var space = text.IndexOf(' ');
        var name = space < 0 ? text : text[..space];
        var rest = space < 0 ? string.Empty : text[(space + 1)..].Trim();
        switch (name)
        {
            case "wait":
                // A missing number fails in Number, a negative one in Positive. Zero passes, and
                // so does exactly 600.
                var seconds = Positive(Number(rest, line, "seconds"), line, "seconds");
                if (seconds > MaxWaitSeconds)
                {
                    throw Error(line, "wait is at most " + I(MaxWaitSeconds) + " seconds, got " + Quote(rest));
                }
                return new ScriptCommand(line, ScriptCommandKind.Wait, string.Empty, [seconds], false);
            case "frames":
                var frames = Number(rest, line, "a frame count");
                // The comparison with Floor refuses fractions: 2.5 is not 2. "1e3" passes as 1000.
                if (frames < 1 || frames > MaxFrames || frames != Math.Floor(frames))
                {
                    throw Error(line, "frames needs a whole number of frames from 1 to " + I(MaxFrames) + ", got " + Quote(rest));
                }
                return new ScriptCommand(line, ScriptCommandKind.Frames, string.Empty, [frames], false);
            case "click":
                return new ScriptCommand(line, ScriptCommandKind.Click, Path(rest, line), [], false);
            case "key":
                if (rest.Length == 0 || !KeyNames.IsKnown(rest))
                {
                    throw Error(line, "key needs a raylib key name such as Q, KP_7, ENTER or ESCAPE, got " + Quote(rest));
                }
                // Upper-cased by invariant rules, as a Turkish system would otherwise turn "i"
                // into a dotted capital.
                return new ScriptCommand(line, ScriptCommandKind.Key, rest.ToUpperInvariant(), [], false);
            case "drag":
                var d = Numbers(rest, 5, line, "drag X1 Y1 X2 Y2 STEPS");
                // The first four numbers are the two points, the fifth is the step count.
                if (d[4] < 1 || d[4] > MaxDragSteps || d[4] != Math.Floor(d[4]))
                {
                    throw Error(line, "drag needs a whole number of steps from 1 to " + I(MaxDragSteps));
                }
                for (var i = 0; i < 4; i++)
                {
                    if (Math.Abs(d[i]) > MaxCoordinate)
                    {
                        throw Error(line, "drag points lie within " + I(MaxCoordinate) + " pixels of the canvas");
                    }
                }
                return new ScriptCommand(line, ScriptCommandKind.Drag, string.Empty, d, false);
            case "expect-text":
                {
                    // Free text takes the rest of the line, so the path must be one word here. A
                    // path alone gives an empty Text.
                    var (path, value) = PathAndRest(rest, line);
                    return new ScriptCommand(line, ScriptCommandKind.ExpectText, path, [], false) { Text = Unescape(value) };
                }
            case "expect-active":
            case "expect-interactable":
                {
                    var (path, value) = PathAndLastWord(rest, line);
                    // Only these exact spellings count; "True" is refused.
                    var flag = value switch
                    {
                        "true" => true,
                        "false" => false,
                        _ => throw Error(line, name + " needs true or false at the end, got " + Quote(value)),
                    };
                    // Both names share this case, so a third label added above would become
                    // ExpectInteractable unless this choice grows too.
                    var kind = name == "expect-active" ? ScriptCommandKind.ExpectActive : ScriptCommandKind.ExpectInteractable;
                    return new ScriptCommand(line, kind, path, [], flag);
                }
            case "expect-setting":
                {
                    var (key, value) = PathAndRest(rest, line);
                    // Unlike expect-text, the value is not unescaped: a backslash and "n" stay two
                    // characters.
                    return new ScriptCommand(line, ScriptCommandKind.ExpectSetting, key, [], false) { Text = value };
                }
            case "expect-position":
            case "expect-angles":
                {
                    var (path, numbers) = PathAndNumbers(rest, 4, line, name + " PATH X Y Z TOLERANCE");
                    // Only the tolerance has a range; X, Y and Z need just be finite. Zero is
                    // allowed.
                    if (numbers[3] < 0 || numbers[3] > MaxTolerance)
                    {
                        throw Error(line, name + " needs a tolerance from 0 to " + I(MaxTolerance));
                    }
                    var kind = name == "expect-position" ? ScriptCommandKind.ExpectPosition : ScriptCommandKind.ExpectAngles;
                    return new ScriptCommand(line, kind, path, numbers, false);
                }
            case "expect-log":
                if (rest.Length == 0)
                {
                    throw Error(line, "expect-log needs the text to look for");
                }
                return new ScriptCommand(line, ScriptCommandKind.ExpectLog, string.Empty, [], false) { Text = Unescape(rest) };
            case "screenshot":
                if (rest.Length == 0)
                {
                    throw Error(line, "screenshot needs a file name");
                }
                // The whole rest is the file name, inner spaces included.
                return new ScriptCommand(line, ScriptCommandKind.Screenshot, rest, [], false);
            default:
                throw Error(line, "unknown command " + Quote(name));
        }
    }

    /// <summary>
    /// A '#' inside a word stays: "click Panel/Item#2 # open" becomes "click Panel/Item#2 ", and
    /// the caller trims the end.
    /// </summary>
    private static string StripComment(string raw)
    {
        for (var i = 0; i < raw.Length; i++)
        {
            if (raw[i] == '#' && (i == 0 || char.IsWhiteSpace(raw[i - 1])))
            {
                return raw[..i];
            }
        }
        return raw;
    }

    /// <summary>"\n" in a script stands for a line break (texts on the panels have several lines).</summary>
    public static string Unescape(string s) => s.Replace("\\n", "\n", StringComparison.Ordinal);

    private static string Path(string rest, int line)
    {
        if (rest.Length == 0)
        {
            throw Error(line, "a node path is missing");
        }
        return rest;
    }

    /// <summary>The path is the first word; what follows it (possibly empty) is the value.</summary>
    private static (string Path, string Value) PathAndRest(string rest, int line)
    {
        if (rest.Length == 0)
        {
            throw Error(line, "a node path is missing");
        }
        var space = rest.IndexOf(' ');
        // Only one space is cut, so further spaces before the value belong to it: two spaces
        // between "A" and "b" give " b".
        return space < 0 ? (rest, string.Empty) : (rest[..space], rest[(space + 1)..]);
    }

    /// <summary>
    /// Splits at the last space, so the path may hold spaces: "Main Camera/Play true" gives "Main
    /// Camera/Play" and "true". As ParseLine has trimmed the rest, neither part can be empty.
    /// </summary>
    private static (string Path, string Last) PathAndLastWord(string rest, int line)
    {
        var space = rest.LastIndexOf(' ');
        if (space < 0)
        {
            throw Error(line, "needs a node path and a value");
        }
        return (rest[..space].Trim(), rest[(space + 1)..]);
    }

    /// <summary>
    /// Counts the numbers back from the end, so a path may itself end in one: "Cube 7 1 2 3 0.1"
    /// with a count of 4 gives the path "Cube 7" and 1, 2, 3, 0.1.
    /// </summary>
    private static (string Path, double[] Numbers) PathAndNumbers(string rest, int count, int line, string usage)
    {
        var words = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The extra word is the path, which needs at least one.
        if (words.Length < count + 1)
        {
            throw Error(line, "usage: " + usage);
        }
        var numbers = new double[count];
        for (var i = 0; i < count; i++)
        {
            numbers[i] = Number(words[words.Length - count + i], line, "a number");
        }
        // Joining with single spaces shortens any run of spaces inside the path to one.
        var path = string.Join(' ', words, 0, words.Length - count);
        return (path, numbers);
    }

    /// <summary>
    /// The count must match exactly, as there is no path to take up extra words.
    /// </summary>
    private static double[] Numbers(string rest, int count, int line, string usage)
    {
        var words = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length != count)
        {
            throw Error(line, "usage: " + usage);
        }
        var numbers = new double[count];
        for (var i = 0; i < count; i++)
        {
            numbers[i] = Number(words[i], line, "a number");
        }
        return numbers;
    }

    private static double Number(string word, int line, string what)
    {
        // The invariant culture reads "0.5" alike on every machine, and "1,000" is refused since
        // this style allows no group separators. NaN must stop here: its comparisons are false, so
        // it would slip through range checks such as the tolerance's.
        if (!double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
        {
            throw Error(line, "expected " + what + ", got " + Quote(word));
        }
        return value;
    }

    /// <summary>
    /// Zero passes too, despite the name.
    /// </summary>
    private static double Positive(double value, int line, string what) =>
        value >= 0 ? value : throw Error(line, what + " must not be negative");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// expressions and the compiler sees that the path ends there.
    /// </summary>
    private static ScriptException Error(int line, string message) => new(line, message);

    private static string Quote(string text) => "\"" + ScriptText.Escape(text) + "\"";

    /// <summary>
    /// Keeps the limits in messages alike under any system language, such as "100000" without
    /// separators.
    /// </summary>
    private static string I(double value) => value.ToString(CultureInfo.InvariantCulture);
}
