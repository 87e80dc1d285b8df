/*
 * Generates the planned levels one by one and converts their winning move sequences to and from
 * text. TryBuild passes a growing set of canonical keys to the generator, then frames, serializes
 * and collects each result. SolutionsText writes the moves of those built levels, and
 * TryParseSolutions reads that format back, so the two must change together.
 */
using System.Text;
using Cubefall.Game.Levels;

namespace Cubefall.LevelForge;

/// <summary>
/// Makes every level of the plan in order. Each level must differ from all earlier ones (also
/// mirrored or turned), so the levels are made one after the other and the result depends only on the plan.
/// </summary>
internal static class PlanBuilder
{
    /// <summary>
    /// Stops at the first level that cannot be made; levels then holds only those built before it.
    /// The progress callback runs after each level has been added to the list.
    /// </summary>
    public static bool TryBuild(IReadOnlyList<PlanEntry> plan, out List<BuiltLevel> levels, out string error, Action<BuiltLevel>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(plan);
        levels = [];
        var generator = new LevelGenerator();
        // Shared by the whole run: every accepted level adds its key, so changing an early plan
        // entry can also change what later entries produce.
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in plan)
        {
            var result = generator.Generate(entry.Parameters, taken);
            if (!result.Success)
            {
                // The rejection counts show which checks turned candidates down, which helps when
                // adjusting that plan line.
                var why = string.Join(", ", result.Rejections.Select(r => $"{r.Key}: {r.Value}"));
                error = $"level {entry.Level} (plan line {entry.LineNumber}): {result.Error} ({why})";
                return false;
            }

            taken.Add(result.CanonicalKey);
            var framed = LevelFraming.Frame(result.Layout!);
            // The document is made from the framed layout, so the stored file and BuiltLevel
            // describe the same box.
            var document = framed.ToDocument(RepoPaths.LevelName(entry.Level));
            var built = new BuiltLevel(entry.Level, framed, LevelFile.Serialize(document), result.Solution!, result.Attempt);
            levels.Add(built);
            progress?.Invoke(built);
        }

        error = "";
        return true;
    }

    /// <summary>The stored winning sequences, one line per level: "N moves".</summary>
    public static string SolutionsText(IReadOnlyList<BuiltLevel> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var sb = new StringBuilder();
        // The leading '#' makes the parser skip this line as a note.
        sb.Append("# A winning sequence for every level, made by build-all: +z LeftUp, +x RightUp, -x LeftDown, -z RightDown.\n");
        foreach (var level in levels)
        {
            sb.Append(level.Level).Append(' ').Append(Directions.Format(level.Solution.Moves)).Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>Reads the stored winning sequences back: level number to moves.</summary>
    public static bool TryParseSolutions(string text, out Dictionary<int, List<Direction>> solutions, out string error)
    {
        // Unlike the plan, the numbers may come in any order and with gaps; only a repeated level
        // is refused.
        ArgumentNullException.ThrowIfNull(text);
        solutions = [];
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var space = line.IndexOf(' ', StringComparison.Ordinal);
            // A line holding just a number is passed on with an empty move text, leaving the
            // verdict to Directions.TryParseSequence.
            var number = space < 0 ? line : line[..space];
            if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level))
            {
                error = $"line {i + 1}: \"{number}\" is not a level number";
                return false;
            }

            if (!Directions.TryParseSequence(space < 0 ? "" : line[(space + 1)..], out var moves, out var moveError))
            {
                error = $"line {i + 1}: {moveError}";
                return false;
            }

            // TryAdd keeps the first sequence and reports the second, where an indexer would
            // silently overwrite it.
            if (!solutions.TryAdd(level, moves))
            {
                error = $"line {i + 1}: level {level} appears twice";
                return false;
            }
        }

        error = "";
        return true;
    }
}
