using System.Numerics;
using Cubefall.Game.Levels;
using Cubefall.Game.Scenes;

namespace Cubefall.LevelForge;

/// <summary>
/// What a player sees of the own cube before touching anything: the game's camera after its height
/// rule, the board unturned. Points on the player's cube faces that look at the camera are joined to
/// the camera by rays; a point is seen when no cube of the structure lies across its ray. A level
/// whose player cube hides behind the structure makes a new player hunt for it, so the generator
/// keeps only levels where at least <see cref="MinSeen"/> of the cube's outline is seen.
/// </summary>
internal static class FirstView
{
    public const float MinSeen = 0.5f;

    /// <summary>Sample points per face edge; 8 gives 64 per face.</summary>
    private const int Samples = 8;

    private static readonly Vector3[] Normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>Where the game puts its camera for this framed level: it keeps its place and rises with the structure's top row.</summary>
    public static Vector3 CameraPosition(LevelLayout framed)
    {
        ArgumentNullException.ThrowIfNull(framed);
        var top = LevelLayout.GridToWorld(framed.CountY - 1);
        var height = top > 3f ? ((top - 3f) * 0.8f) + 7f : 7f;
        return new Vector3(GameScene.CameraPosition.X, height, GameScene.CameraPosition.Z);
    }

    /// <summary>The player's cube centre at the start: one unit above the start cube.</summary>
    public static Vector3 PlayerPosition(LevelLayout framed)
    {
        ArgumentNullException.ThrowIfNull(framed);
        return new Vector3(LevelLayout.GridToWorld(framed.StartX), LevelLayout.GridToWorld(framed.StartY) + 1f, LevelLayout.GridToWorld(framed.StartZ));
    }

    /// <summary>The share of the player's cube outline seen in the first view of a framed level.</summary>
    public static float SeenShare(LevelLayout framed)
    {
        ArgumentNullException.ThrowIfNull(framed);
        var cubes = new List<Vector3>();
        for (var i = 0; i < framed.CellCount; i++)
        {
            if (framed[i] != LevelCellKind.Empty)
            {
                var (x, y, z) = framed.Coordinates(i);
                cubes.Add(new Vector3(LevelLayout.GridToWorld(x), LevelLayout.GridToWorld(y), LevelLayout.GridToWorld(z)));
            }
        }

        return SeenShare(CameraPosition(framed), cubes, PlayerPosition(framed));
    }

    /// <summary>
    /// The share of a unit cube's outline at <paramref name="player"/> that no cube of
    /// <paramref name="cubes"/> (unit cubes, by centre) covers, seen from <paramref name="camera"/>.
    /// Each sample counts by the screen area its patch of face takes up.
    /// </summary>
    public static float SeenShare(Vector3 camera, IReadOnlyList<Vector3> cubes, Vector3 player)
    {
        ArgumentNullException.ThrowIfNull(cubes);
        double seen = 0, total = 0;
        foreach (var normal in Normals)
        {
            var faceCentre = player + (normal * 0.5f);
            if (Vector3.Dot(camera - faceCentre, normal) <= 0f)
            {
                continue;
            }

            // Two axes spanning the face.
            var u = MathF.Abs(normal.X) > 0f ? Vector3.UnitY : Vector3.UnitX;
            var v = Vector3.Cross(normal, u);
            for (var i = 0; i < Samples; i++)
            {
                for (var j = 0; j < Samples; j++)
                {
                    var point = faceCentre + (u * (((i + 0.5f) / Samples) - 0.5f)) + (v * (((j + 0.5f) / Samples) - 0.5f));
                    var toCamera = camera - point;
                    var distance = toCamera.Length();
                    var weight = Vector3.Dot(toCamera, normal) / (distance * distance * distance);
                    total += weight;
                    if (!Covered(point, camera, cubes, player))
                    {
                        seen += weight;
                    }
                }
            }
        }

        return total > 0 ? (float)(seen / total) : 0f;
    }

    private static bool Covered(Vector3 point, Vector3 camera, IReadOnlyList<Vector3> cubes, Vector3 player)
    {
        var direction = camera - point;
        for (var c = 0; c < cubes.Count; c++)
        {
            var centre = cubes[c];
            if (Vector3.DistanceSquared(centre, player) < 0.01f)
            {
                // A cube in the player's own place covers all of it.
                return true;
            }

            if (SegmentHitsBox(point, direction, centre - new Vector3(0.5f), centre + new Vector3(0.5f)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether point + t·direction for t in (0, 1] passes through the box (slab test).</summary>
    private static bool SegmentHitsBox(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max)
    {
        float enter = 1e-4f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o <= min[axis] || o >= max[axis])
                {
                    return false;
                }

                continue;
            }

            var t0 = (min[axis] - o) / d;
            var t1 = (max[axis] - o) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = Math.Max(enter, t0);
            leave = Math.Min(leave, t1);
            if (enter >= leave)
            {
                return false;
            }
        }

        return true;
    }
}
