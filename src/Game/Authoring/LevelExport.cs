using System.Globalization;
using Cubefall.Game.Board;
using Cubefall.Game.Levels;
using Cubefall.Game.Levels.Solving;
using SolverBoard = Cubefall.Game.Levels.Solving.Board;

namespace Cubefall.Game.Authoring;

/// <summary>
/// Turns what the builder holds into a level file of the game's own form: the path white, the red
/// cubes red, every other cell of the box empty, the path's end the start cube. A level is written only
/// when the solver proves it can be won, so nothing unplayable ends up beside the shipped levels.
/// </summary>
public static class LevelExport
{
    /// <summary>The builder's box as a layout; null with the reason when there is nothing to export.</summary>
    public static LevelLayout? ToLayout(CreateCube_SD builder, out string error)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (builder.haveCube.Count == 0 || builder.cubeArray.Count == 0)
        {
            error = "没有路径，无法保存";
            return null;
        }
        var layout = new LevelLayout(builder.countX, builder.countY, builder.countZ);
        for (var z = 0; z < builder.countZ; z++)
        {
            for (var y = 0; y < builder.countY; y++)
            {
                for (var x = 0; x < builder.countX; x++)
                {
                    var data = builder.CubeAt(x, y, z)?.GetComponent<CubeData>();
                    if (data is not null && data.isRead)
                    {
                        layout[x, y, z] = LevelCellKind.Red;
                    }
                }
            }
        }
        for (var i = 0; i < builder.haveCube.Count; i++)
        {
            var data = builder.haveCube[i].GetComponent<CubeData>()!;
            layout[data.x, data.y, data.z] = LevelCellKind.White;
        }
        var end = builder.haveCube[^1].GetComponent<CubeData>()!;
        layout.SetStart(end.x, end.y, end.z);
        error = "";
        return layout;
    }

    /// <summary>Proves the layout winnable; the winning moves when it is, null with the reason when not.</summary>
    public static SolveResult? Check(LevelLayout layout, out string error)
    {
        var whites = layout.Count(LevelCellKind.White);
        if (whites > SolverBoard.MaxWhites)
        {
            error = "白色方块太多 (" + I(whites) + ")，求解器最多处理 " + I(SolverBoard.MaxWhites) + " 个，没有保存";
            return null;
        }
        var result = new Solver().Solve(new SolverBoard(layout));
        if (result.GaveUp)
        {
            error = "求解器没能算完 (" + I(result.States) + " 个局面)，没有保存";
            return null;
        }
        if (!result.Winnable)
        {
            error = "这个关卡无法过关，没有保存";
            return null;
        }
        error = "";
        return result;
    }

    /// <summary>Checks and writes the builder's level to <paramref name="path"/>; the message says what happened either way.</summary>
    public static bool TrySave(CreateCube_SD builder, string path, out string message, out SolveResult? solution)
    {
        solution = null;
        var layout = ToLayout(builder, out message);
        if (layout is null)
        {
            return false;
        }
        solution = Check(layout, out message);
        if (solution is null)
        {
            return false;
        }
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            // Written beside the target first, so a failed write never leaves half a level in its place.
            var temp = full + ".tmp";
            LevelFile.Write(temp, layout.ToDocument(Path.GetFileNameWithoutExtension(full)));
            File.Move(temp, full, overwrite: true);
            message = "关卡已保存: " + full + " (" + I(layout.Count(LevelCellKind.White)) + " 个白色方块, " + I(solution.Moves.Count) + " 步可过关)";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            solution = null;
            message = "保存失败: " + path + ": " + e.Message;
            return false;
        }
    }

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);
}
