using System.Globalization;
using System.Numerics;
using Cubefall.Game.Board;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Authoring;

/// <summary>The box of cube clones both authoring tools start from.</summary>
internal static class CubeGrid
{
    /// <summary>One clone of the template at grid cell (x, y, z), <paramref name="step"/> apart, named by its number.</summary>
    public static Node Place(Node cubePrefab, Node otherCube, int x, int y, int z, float step, int number)
    {
        var cube = cubePrefab.Clone();
        otherCube.AddChild(cube);
        cube.LocalPosition = new Vector3(x * step, y * step, z * step);
        cube.Name = number.ToString(CultureInfo.InvariantCulture);
        var data = cube.GetComponent<CubeData>();
        if (data is not null)
        {
            data.x = x;
            data.y = y;
            data.z = z;
        }
        return cube;
    }
}
