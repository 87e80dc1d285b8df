using Cubefall.Game.Levels;

namespace Cubefall.Game.Tests.Board;

/// <summary>
/// A tiny level drawn in characters, so a test shows its grid at a glance:
/// 'S' a start cube (white), 'W' a white cube, 'T' a white cube the test expects to land on,
/// 'R' a red cube, 'X' an active cell coloured (1, 1, 1, 0.99), '.' an empty cell.
/// Several 'S' all carry the start flag; none leaves the level without a start cube.
/// </summary>
public sealed class LevelSketch
{
    private readonly List<(int X, int Y, int Z)> _starts = [];
    private readonly List<(int X, int Y, int Z)> _offWhite = [];

    private LevelSketch(LevelLayout layout)
    {
        Layout = layout;
    }

    public LevelLayout Layout { get; }

    /// <summary>The cell marked 'T', if any.</summary>
    public (int X, int Y, int Z)? Target { get; private set; }

    public IReadOnlyList<(int X, int Y, int Z)> Starts => _starts;

    /// <summary>Seen from the side: characters run along +x, the top row is the highest level, z is 0.</summary>
    public static LevelSketch Side(params string[] rows) =>
        Build(rows, rows[0].Length, rows.Length, 1, (i, level) => (i, level, 0));

    /// <summary>Seen from above: characters run along +x, the top row is the highest z, everything on level 0.</summary>
    public static LevelSketch Plan(params string[] rows) =>
        Build(rows, rows[0].Length, 1, rows.Length, (i, row) => (i, 0, row));

    /// <summary>
    /// A side view laid along the grid axis of a direction button: column 0 is the player's column,
    /// column 1 the neighbouring column that button moves into, and so on.
    /// </summary>
    public static LevelSketch Along(string button, params string[] rows)
    {
        var n = rows[0].Length;
        var (dx, dz) = Buttons.Step(button);
        int Run(int i, int step) => step > 0 ? i : n - 1 - i;
        return dx != 0
            ? Build(rows, n, rows.Length, 1, (i, level) => (Run(i, dx), level, 0))
            : Build(rows, 1, rows.Length, n, (i, level) => (0, level, Run(i, dz)));
    }

    private static LevelSketch Build(string[] rows, int countX, int countY, int countZ, Func<int, int, (int X, int Y, int Z)> place)
    {
        var sketch = new LevelSketch(new LevelLayout(countX, countY, countZ));
        for (var r = 0; r < rows.Length; r++)
        {
            if (rows[r].Length != rows[0].Length)
            {
                throw new ArgumentException("every row of a sketch has the same length", nameof(rows));
            }
            var second = rows.Length - 1 - r;
            for (var i = 0; i < rows[r].Length; i++)
            {
                var cell = place(i, second);
                sketch.Layout[cell.X, cell.Y, cell.Z] = rows[r][i] switch
                {
                    'S' or 'W' or 'T' or 'X' => LevelCellKind.White,
                    'R' => LevelCellKind.Red,
                    '.' => LevelCellKind.Empty,
                    var c => throw new ArgumentException("unknown sketch character '" + c + "'", nameof(rows)),
                };
                switch (rows[r][i])
                {
                    case 'S':
                        sketch._starts.Add(cell);
                        break;
                    case 'T':
                        sketch.Target = cell;
                        break;
                    case 'X':
                        sketch._offWhite.Add(cell);
                        break;
                }
            }
        }
        return sketch;
    }

    /// <summary>The stored form of the sketch as level <paramref name="level"/>.</summary>
    public LevelDocument ToDocument(int level)
    {
        var document = Layout.ToDocument("Game" + level);
        foreach (var cell in document.Cells)
        {
            var at = (cell.X, cell.Y, cell.Z);
            cell.IsEndObj = _starts.Contains(at);
            if (_offWhite.Contains(at))
            {
                cell.MyColor = [1f, 1f, 1f, 0.99f];
            }
        }
        return document;
    }
}
