/*
 * Turns the plan text into a list of entries and stops at the first bad line with a message naming
 * it. TryRead wraps TryParse for a file on disk, putting the path in front of the parse error and
 * turning I/O failures into the same false-plus-message result. Entry order carries meaning,
 * because the running count decides which level number must come next.
 */
using System.Globalization;

namespace Cubefall.LevelForge;

/// <summary>
/// The committed plan: one line per level, "N key=value ...". Blank lines and lines starting with
/// '#' are notes. Every level from 1 to the last appears exactly once, in order.
/// </summary>
internal static class LevelPlan
{
    /// <summary>
    /// On failure, entries still holds the levels parsed before the bad line, so use it only when
    /// the result is true.
    /// </summary>
    public static bool TryParse(string text, out List<PlanEntry> entries, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        entries = [];
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Trim also removes the '\r' left by Windows line endings, and a non-empty result
            // guarantees that words[0] exists below.
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var words = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            // NumberStyles.None takes digits only, so "+3" and "-3" are refused.
            if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1)
            {
                error = $"line {i + 1}: \"{words[0]}\" is not a level number";
                return false;
            }

            // One comparison catches gaps, repeats and wrong order: after levels 1 and 2, both "2"
            // and "4" fail because 3 is expected.
            if (level != entries.Count + 1)
            {
                error = $"line {i + 1}: level {level} where level {entries.Count + 1} was expected";
                return false;
            }

            if (!GeneratorParameters.TryParse(words.Skip(1), out var parameters, out var wordError))
            {
                error = $"line {i + 1}: {wordError}";
                return false;
            }

            // The line number counts from 1 and includes notes and blank lines, so it matches what
            // an editor shows.
            entries.Add(new PlanEntry(level, parameters!, i + 1));
        }

        if (entries.Count == 0)
        {
            error = "the plan has no levels";
            return false;
        }

        error = "";
        return true;
    }

    public static bool TryRead(string path, out List<PlanEntry> entries, out string error)
    {
        entries = [];
        try
        {
            if (!File.Exists(path))
            {
                error = $"plan not found: {path}";
                return false;
            }

            var text = File.ReadAllText(path);
            if (!TryParse(text, out entries, out var parseError))
            {
                error = $"{path}: {parseError}";
                return false;
            }

            error = "";
            return true;
        }
        catch (IOException ex)
        {
            error = $"plan cannot be read: {path}: {ex.Message}";
            return false;
        }
    }
}
