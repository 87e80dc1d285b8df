using System.Globalization;

namespace Cubefall.Game.Levels;

/// <summary>
/// Checks that a parsed level is the full box the loader expects: every cell once, in running
/// order, named by its running number, placed at grid × 1.03, coloured and flagged consistently,
/// and exactly one start cube on a white cell.
/// </summary>
public static class LevelValidator
{
    /// <summary>The component every level root carries.</summary>
    public const string RootComponent = "GameData";

    /// <summary>The longest side of a level box, in cells; grid coordinates run from 0 to one less.</summary>
    public const int MaxSide = 20;

    /// <summary>The most cells a level may have: a full box of <see cref="MaxSide"/> on every side.</summary>
    public const int MaxCells = MaxSide * MaxSide * MaxSide;

    private const int MaxProblems = 40;

    public static bool IsValid(LevelDocument document) => Validate(document).Count == 0;

    /// <summary>Returns every problem found (at most a few dozen, the last line says how many more); empty when the level is fine.</summary>
    public static IReadOnlyList<string> Validate(LevelDocument document, string? expectedName = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        var problems = new List<string>();
        var extra = 0;
        void Add(string text)
        {
            if (problems.Count < MaxProblems)
            {
                problems.Add(text);
            }
            else
            {
                extra++;
            }
        }

        if (document.Format != LevelFile.CurrentFormat)
        {
            Add($"format is {I(document.Format)}, expected {I(LevelFile.CurrentFormat)}");
        }

        if (expectedName is not null && document.Name != expectedName)
        {
            Add($"name is \"{document.Name}\", expected \"{expectedName}\"");
        }

        if (document.Components is null || !document.Components.Contains(RootComponent))
        {
            Add($"components lack \"{RootComponent}\"");
        }

        var cells = document.Cells;
        if (cells is null || cells.Count == 0)
        {
            Add("the level has no cells");
            return problems;
        }

        int countX = 0, countY = 0, countZ = 0;
        foreach (var cell in cells)
        {
            if (cell.X < 0 || cell.Y < 0 || cell.Z < 0)
            {
                Add($"cell \"{cell.Name}\" has a negative grid coordinate ({I(cell.X)}, {I(cell.Y)}, {I(cell.Z)})");
                continue;
            }

            if (cell.X >= MaxSide || cell.Y >= MaxSide || cell.Z >= MaxSide)
            {
                Add($"cell \"{cell.Name}\" has a grid coordinate out of range ({I(cell.X)}, {I(cell.Y)}, {I(cell.Z)}), each must be below {I(MaxSide)}");
                continue;
            }

            countX = Math.Max(countX, cell.X + 1);
            countY = Math.Max(countY, cell.Y + 1);
            countZ = Math.Max(countZ, cell.Z + 1);
        }

        if (problems.Count > 0)
        {
            return Finish(problems, extra);
        }

        long volume = (long)countX * countY * countZ;
        if (volume != cells.Count)
        {
            Add($"the box {I(countX)}x{I(countY)}x{I(countZ)} needs {volume.ToString(CultureInfo.InvariantCulture)} cells, the level has {I(cells.Count)}");
        }

        // Every coordinate is below MaxSide here, so the box and its indices are small.
        var seen = new bool[volume];
        var starts = 0;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var label = $"cell {I(i)} ({I(cell.X)}, {I(cell.Y)}, {I(cell.Z)})";
            long index = cell.X + ((long)countX * (cell.Y + ((long)countY * cell.Z)));
            if (seen[index])
            {
                Add($"{label} appears twice");
            }

            seen[index] = true;

            if (index != i)
            {
                Add($"{label} is out of order: expected at place {index.ToString(CultureInfo.InvariantCulture)}");
            }

            var expectedCellName = (index + 1).ToString(CultureInfo.InvariantCulture);
            if (cell.Name != expectedCellName)
            {
                Add($"{label} is named \"{cell.Name}\", expected \"{expectedCellName}\"");
            }

            if (cell.Position is not { Length: 3 }
                || !SameFloat(cell.Position[0], LevelLayout.GridToWorld(cell.X))
                || !SameFloat(cell.Position[1], LevelLayout.GridToWorld(cell.Y))
                || !SameFloat(cell.Position[2], LevelLayout.GridToWorld(cell.Z)))
            {
                Add($"{label} is not at grid x 1.03");
            }

            var color = cell.MyColor ?? [];
            if (LevelColors.AreEqual(color, LevelColors.White))
            {
                if (!cell.Active || cell.IsRemove || cell.IsRead)
                {
                    Add($"{label} is white but not an active, present, non-red cube");
                }

                if (cell.IsEndObj)
                {
                    starts++;
                }
            }
            else if (LevelColors.AreEqual(color, LevelColors.Red))
            {
                if (!cell.IsRead || !cell.Active || cell.IsRemove)
                {
                    Add($"{label} is red but not an active, present cube marked isRead");
                }

                if (cell.IsEndObj)
                {
                    Add($"{label} is red and marked as the start cube");
                }
            }
            else if (LevelColors.AreEqual(color, LevelColors.Grey))
            {
                if (cell.Active || !cell.IsRemove || cell.IsRead)
                {
                    Add($"{label} is empty (grey) but not inactive and removed");
                }

                if (cell.IsEndObj)
                {
                    Add($"{label} is empty and marked as the start cube");
                }
            }
            else
            {
                Add($"{label} has a colour that is neither white, red nor grey");
            }
        }

        if (starts != 1)
        {
            Add(starts == 0 ? "no white cell is marked as the start cube" : $"{I(starts)} white cells are marked as the start cube, expected one");
        }

        return Finish(problems, extra);
    }

    private static List<string> Finish(List<string> problems, int extra)
    {
        if (extra > 0)
        {
            problems.Add($"... and {I(extra)} more problems");
        }

        return problems;
    }

    // Bit-for-bit: the loader places cubes by these numbers, so "close enough" is not enough.
    private static bool SameFloat(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b) || (a == 0f && b == 0f);

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);
}
