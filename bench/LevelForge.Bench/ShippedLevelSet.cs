/*
 * Reads the numbered level files from 1 upward and stops at the first number without a file, so a
 * gap ends the set and index i holds level i + 1. A file that exists but fails to read or convert
 * throws.
 */
using Cubefall.Game.Levels;

namespace Cubefall.LevelForge.Bench;

/// <summary>The committed level files, read into layouts once, outside the measured code.</summary>
internal static class ShippedLevelSet
{
    public static List<LevelLayout> Load()
    {
        var root = RepoPaths.FindRoot() ?? throw new InvalidOperationException("run the benchmark inside the repository");
        var layouts = new List<LevelLayout>();
        for (var level = 1; ; level++)
        {
            var path = Path.Combine(RepoPaths.LevelDirectory(root), RepoPaths.LevelFileName(level));
            if (!File.Exists(path))
            {
                break;
            }

            // The conversion runs only after a successful read, so error belongs to the step that
            // failed.
            if (!LevelFile.TryRead(path, out var document, out var error) || !LevelLayout.TryFromDocument(document!, out var layout, out error))
            {
                throw new InvalidDataException(error);
            }

            layouts.Add(layout!);
        }

        return layouts;
    }
}
