using Cubefall.Game.Levels;

namespace Cubefall.LevelForge.Tests;

/// <summary>Small levels drawn as text: layers from y = 0 up, separated by '|', rows from z = 0, one character per x.
/// 'w' white, 'r' red, '.' empty, 's' the white start cube.</summary>
internal static class Layouts
{
    public static LevelLayout Parse(string picture)
    {
        var layers = picture.Split('|');
        var rows = layers[0].Split('/');
        var layout = new LevelLayout(rows[0].Length, layers.Length, rows.Length);
        for (var y = 0; y < layers.Length; y++)
        {
            var layerRows = layers[y].Split('/');
            for (var z = 0; z < layerRows.Length; z++)
            {
                for (var x = 0; x < layerRows[z].Length; x++)
                {
                    var c = layerRows[z][x];
                    layout[x, y, z] = c switch
                    {
                        'w' or 's' => LevelCellKind.White,
                        'r' => LevelCellKind.Red,
                        _ => LevelCellKind.Empty,
                    };
                    if (c == 's')
                    {
                        layout.SetStart(x, y, z);
                    }
                }
            }
        }

        return layout;
    }

    /// <summary>A random box of empty, white and red cells with a white start, or null when it drew no white cell.</summary>
    public static LevelLayout? Random(SplitMix64 rng, int maxSide, double white, double red)
    {
        var layout = new LevelLayout(1 + rng.NextInt(maxSide), 1 + rng.NextInt(maxSide), 1 + rng.NextInt(maxSide));
        var whites = new List<int>();
        for (var i = 0; i < layout.CellCount; i++)
        {
            var r = rng.NextDouble();
            layout[i] = r < white ? LevelCellKind.White : r < white + red ? LevelCellKind.Red : LevelCellKind.Empty;
            if (layout[i] == LevelCellKind.White)
            {
                whites.Add(i);
            }
        }

        if (whites.Count == 0 || whites.Count > Board.MaxWhites)
        {
            return null;
        }

        var (x, y, z) = layout.Coordinates(whites[rng.NextInt(whites.Count)]);
        layout.SetStart(x, y, z);
        return layout;
    }
}
