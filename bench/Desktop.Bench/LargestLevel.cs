/*
 * Picks the shipped level with the most active cells by scanning the level files under
 * Resources/Prefab, and works out the rolls that win a given level. The two methods share no
 * state: a caller takes the number from Find and may pass it to Solution, which reads that file
 * again, builds a board and solves it.
 */
using System.Globalization;
using Cubefall.Game.Levels;
using Cubefall.Game.Levels.Solving;

namespace Cubefall.Desktop.Bench;

/// <summary>The shipped level with the most cubes in play: the heaviest frame the game draws.</summary>
internal static class LargestLevel
{
    /// <summary>The keys that win the level, one per roll, from the solver.</summary>
    public static string[] Solution(string contentRoot, int level)
    {
        var file = Path.Combine(contentRoot, "Resources", "Prefab", string.Create(CultureInfo.InvariantCulture, $"Game{level}.json"));
        if (!LevelFile.TryRead(file, out var document, out var error) || !LevelLayout.TryFromDocument(document!, out var layout, out error))
        {
            throw new InvalidDataException(file + ": " + error);
        }
        var result = new Solver().Solve(new Board(layout!));
        if (!result.Winnable)
        {
            throw new InvalidDataException(file + ": the solver finds no win");
        }
        var keys = BenchGame.DirectionKeys;
        var moves = new string[result.Moves.Count];
        for (var i = 0; i < moves.Length; i++)
        {
            // The move's numeric value is the index here, so the order of BenchGame.DirectionKeys
            // has to match the solver's directions.
            moves[i] = keys[(int)result.Moves[i]];
        }
        return moves;
    }

    public static (int Level, int Cubes) Find(string contentRoot)
    {
        // Returned unchanged when no file has an active cell.
        var best = (Level: 1, Cubes: 0);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(contentRoot, "Resources", "Prefab"), "Game*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // Skips the four letters of "Game", so Game12 gives 12; a name without a number after
            // them is passed over, as is an unreadable file.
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
            // Strictly greater, so on a tie the file enumerated first stays.
            if (cubes > best.Cubes)
            {
                best = (level, cubes);
            }
        }
        return best;
    }
}
