using System.Globalization;
using Cubefall.Game.Levels;

namespace Cubefall.Desktop.Bench;

/// <summary>The shipped level with the most cubes in play: the heaviest frame the game draws.</summary>
internal static class LargestLevel
{
    public static (int Level, int Cubes) Find(string contentRoot)
    {
        var best = (Level: 1, Cubes: 0);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(contentRoot, "Resources", "Prefab"), "Game*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!int.TryParse(name.AsSpan(4), NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)
                || !LevelFile.TryRead(file, out var doc, out _) || doc is null)
            {
                continue;
            }
            var cubes = 0;
            foreach (var cell in doc.Cells)
            {
                if (cell.Active)
                {
                    cubes++;
                }
            }
            if (cubes > best.Cubes)
            {
                best = (level, cubes);
            }
        }
        return best;
    }
}
