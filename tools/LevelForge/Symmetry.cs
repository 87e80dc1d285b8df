using System.Text;
using Cubefall.Game.Levels;

namespace Cubefall.LevelForge;

/// <summary>
/// A key that two levels share exactly when they are the same structure of white and red cubes,
/// also after a mirror or a quarter turn about the vertical axis, and whatever empty margin the box has.
/// The start cube is left out on purpose: the same cubes with another start still look like the same level.
/// </summary>
internal static class Symmetry
{
    public static string CanonicalKey(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var (minX, minY, minZ, maxX, maxY, maxZ) = CubeBounds(layout);

        if (maxX < 0)
        {
            return "empty";
        }

        var sx = maxX - minX + 1;
        var sy = maxY - minY + 1;
        var sz = maxZ - minZ + 1;
        string? best = null;
        for (var t = 0; t < 8; t++)
        {
            var swap = (t & 4) != 0;
            var (ox, oz) = swap ? (sz, sx) : (sx, sz);
            var sb = new StringBuilder((ox * sy * oz) + 16);
            sb.Append(ox).Append('x').Append(sy).Append('x').Append(oz).Append(':');
            for (var z = 0; z < oz; z++)
            {
                for (var y = 0; y < sy; y++)
                {
                    for (var x = 0; x < ox; x++)
                    {
                        // (x, z) in the turned box back to the source box.
                        var (a, b) = swap ? (z, x) : (x, z);
                        if ((t & 1) != 0)
                        {
                            a = sx - 1 - a;
                        }

                        if ((t & 2) != 0)
                        {
                            b = sz - 1 - b;
                        }

                        sb.Append(layout[minX + a, minY + y, minZ + b] switch
                        {
                            LevelCellKind.White => 'w',
                            LevelCellKind.Red => 'r',
                            _ => '.',
                        });
                    }
                }
            }

            var key = sb.ToString();
            if (best is null || string.CompareOrdinal(key, best) < 0)
            {
                best = key;
            }
        }

        return best!;
    }

    /// <summary>The layout cut down to the smallest box that holds all its cubes, start cube kept.</summary>
    public static LevelLayout Crop(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var (minX, minY, minZ, maxX, maxY, maxZ) = CubeBounds(layout);

        if (maxX < 0)
        {
            return layout.Clone();
        }

        var cropped = new LevelLayout(maxX - minX + 1, maxY - minY + 1, maxZ - minZ + 1);
        for (var z = 0; z < cropped.CountZ; z++)
        {
            for (var y = 0; y < cropped.CountY; y++)
            {
                for (var x = 0; x < cropped.CountX; x++)
                {
                    cropped[x, y, z] = layout[minX + x, minY + y, minZ + z];
                }
            }
        }

        cropped.SetStart(layout.StartX - minX, layout.StartY - minY, layout.StartZ - minZ);
        return cropped;
    }

    /// <summary>The smallest box holding every cube; the maxima are -1 when there is none.</summary>
    private static (int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ) CubeBounds(LevelLayout layout)
    {
        int minX = int.MaxValue, minY = int.MaxValue, minZ = int.MaxValue, maxX = -1, maxY = -1, maxZ = -1;
        for (var i = 0; i < layout.CellCount; i++)
        {
            if (layout[i] == LevelCellKind.Empty)
            {
                continue;
            }

            var (x, y, z) = layout.Coordinates(i);
            minX = Math.Min(minX, x);
            minY = Math.Min(minY, y);
            minZ = Math.Min(minZ, z);
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
            maxZ = Math.Max(maxZ, z);
        }

        return (minX, minY, minZ, maxX, maxY, maxZ);
    }
}
