using System.Globalization;

namespace Cubefall.Game.Levels;

/// <summary>
/// A level as a box of cell kinds with a start cube: the compact form the tools work on.
/// Converts to and from the stored <see cref="LevelDocument"/>.
/// Cells are indexed x fastest, then y, then z, the same order as the file.
/// </summary>
public sealed class LevelLayout
{
    /// <summary>Distance between neighbouring cell centres: one cube edge plus the 0.03 gap.</summary>
    public const float CellSpacing = 1.03f;

    private readonly LevelCellKind[] _cells;

    public LevelLayout(int countX, int countY, int countZ)
    {
        if (countX < 1 || countY < 1 || countZ < 1 || (long)countX * countY * countZ > 1 << 20)
        {
            throw new ArgumentOutOfRangeException(nameof(countX), "a level box needs between 1 and 2^20 cells");
        }

        CountX = countX;
        CountY = countY;
        CountZ = countZ;
        _cells = new LevelCellKind[countX * countY * countZ];
    }

    public int CountX { get; }

    public int CountY { get; }

    public int CountZ { get; }

    public int CellCount => _cells.Length;

    public int StartX { get; set; }

    public int StartY { get; set; }

    public int StartZ { get; set; }

    public LevelCellKind this[int x, int y, int z]
    {
        get => _cells[Index(x, y, z)];
        set => _cells[Index(x, y, z)] = value;
    }

    public LevelCellKind this[int index]
    {
        get => _cells[index];
        set => _cells[index] = value;
    }

    /// <summary>Position of a grid coordinate in the world, as the loader and the builder compute it.</summary>
    public static float GridToWorld(int coordinate) => coordinate * CellSpacing;

    public bool Contains(int x, int y, int z) => x >= 0 && y >= 0 && z >= 0 && x < CountX && y < CountY && z < CountZ;

    public int Index(int x, int y, int z)
    {
        if (!Contains(x, y, z))
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}, {z}) is outside the box");
        }

        return x + (CountX * (y + (CountY * z)));
    }

    public (int X, int Y, int Z) Coordinates(int index) => (index % CountX, index / CountX % CountY, index / (CountX * CountY));

    public int Count(LevelCellKind kind)
    {
        var n = 0;
        foreach (var cell in _cells)
        {
            if (cell == kind)
            {
                n++;
            }
        }

        return n;
    }

    public void SetStart(int x, int y, int z)
    {
        _ = Index(x, y, z);
        StartX = x;
        StartY = y;
        StartZ = z;
    }

    public LevelLayout Clone()
    {
        var copy = new LevelLayout(CountX, CountY, CountZ) { StartX = StartX, StartY = StartY, StartZ = StartZ };
        _cells.CopyTo(copy._cells, 0);
        return copy;
    }

    /// <summary>The stored form: every cell of the box, white path cubes, red cubes, removed grey cells, the start marked.</summary>
    public LevelDocument ToDocument(string name)
    {
        var document = new LevelDocument { Format = LevelFile.CurrentFormat, Name = name, Components = [LevelValidator.RootComponent] };
        document.Cells.Capacity = _cells.Length;
        for (var i = 0; i < _cells.Length; i++)
        {
            var (x, y, z) = Coordinates(i);
            var kind = _cells[i];
            document.Cells.Add(new LevelCell
            {
                Name = (i + 1).ToString(CultureInfo.InvariantCulture),
                Position = [GridToWorld(x), GridToWorld(y), GridToWorld(z)],
                Active = kind != LevelCellKind.Empty,
                X = x,
                Y = y,
                Z = z,
                MyColor = kind switch
                {
                    LevelCellKind.White => LevelColors.NewWhite(),
                    LevelCellKind.Red => LevelColors.NewRed(),
                    _ => LevelColors.NewGrey(),
                },
                IsEndObj = kind == LevelCellKind.White && x == StartX && y == StartY && z == StartZ,
                IsRemove = kind == LevelCellKind.Empty,
                IsRead = kind == LevelCellKind.Red,
            });
        }

        return document;
    }

    /// <summary>Reads the compact form back from a stored level; fails with the validator's first problem when the level is not a proper box.</summary>
    public static bool TryFromDocument(LevelDocument document, out LevelLayout? layout, out string error)
    {
        layout = null;
        var problems = LevelValidator.Validate(document);
        if (problems.Count > 0)
        {
            error = problems[0];
            return false;
        }

        int countX = 0, countY = 0, countZ = 0;
        foreach (var cell in document.Cells)
        {
            countX = Math.Max(countX, cell.X + 1);
            countY = Math.Max(countY, cell.Y + 1);
            countZ = Math.Max(countZ, cell.Z + 1);
        }

        var result = new LevelLayout(countX, countY, countZ);
        foreach (var cell in document.Cells)
        {
            var kind = LevelColors.AreEqual(cell.MyColor, LevelColors.White) ? LevelCellKind.White
                : LevelColors.AreEqual(cell.MyColor, LevelColors.Red) ? LevelCellKind.Red
                : LevelCellKind.Empty;
            result[cell.X, cell.Y, cell.Z] = kind;
            if (cell.IsEndObj)
            {
                result.SetStart(cell.X, cell.Y, cell.Z);
            }
        }

        layout = result;
        error = "";
        return true;
    }
}
