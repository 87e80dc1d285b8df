using System.Numerics;
using Cubefall.Game.Board;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;

namespace Cubefall.Game.Authoring;

/// <summary>
/// Which cell of the builder's grid a click means. Cells off the path are hidden, so they cannot be hit
/// themselves: a click on a red cube means that cube (to clear it); a click on a face of a path cube
/// means the cell against that face; a click past every cube means the cell of the bottom layer under
/// the pointer.
/// </summary>
public static class BuilderPick
{
    private static readonly Vector3 Half = new(0.5f);

    public static Node? Pick(CreateCube_SD builder, PickRay ray)
    {
        var children = builder.otherCube?.Children;
        if (children is null)
        {
            return null;
        }
        Node? hit = null;
        var hitNormal = Vector3.Zero;
        var best = float.PositiveInfinity;
        for (var i = 0; i < children.Count; i++)
        {
            var cube = children[i];
            if (cube.ActiveInHierarchy && ray.HitsBox(cube.Position, Half, out var t, out var normal) && t < best)
            {
                best = t;
                hit = cube;
                hitNormal = normal;
            }
        }
        if (hit is not null)
        {
            var data = hit.GetComponent<CubeData>();
            if (data is null || data.isRead)
            {
                return hit;
            }
            return builder.CubeAt(data.x + (int)hitNormal.X, data.y + (int)hitNormal.Y, data.z + (int)hitNormal.Z);
        }
        for (var z = 0; z < builder.countZ; z++)
        {
            for (var x = 0; x < builder.countX; x++)
            {
                var cube = builder.CubeAt(x, 0, z);
                if (cube is not null && ray.HitsBox(cube.Position, Half, out var t, out _) && t < best)
                {
                    best = t;
                    hit = cube;
                }
            }
        }
        return hit;
    }
}
