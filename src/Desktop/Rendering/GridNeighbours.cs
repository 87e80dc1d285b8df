namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Which faces of sibling cubes on one grid face a neighbour: two solid unit cubes whose centres lie
/// on one line along an axis, at most <see cref="MaxSpacing"/> apart, hide the faces they turn to each
/// other (only the narrow gap lies between them). Found by sorting the cubes along each axis on a key
/// made of their other two coordinates, so neighbours end up side by side. The arrays keep their size,
/// so a rebuild of a structure of the same size allocates nothing.
/// </summary>
internal sealed class GridNeighbours
{
    /// <summary>The grid's spacing is 1 plus the gap; anything up to this still counts as touching.</summary>
    public const float MaxSpacing = 1.1f;

    private const float MinSpacing = 0.999f;

    // Coordinates in 1/1024 of a unit, offset to stay positive, 21 bits each.
    private const float Quantum = 1024f;
    private const long Offset = 1 << 20;
    private const long Mask = (1 << 21) - 1;

    private long[] _keys = new long[256];
    private int[] _order = new int[256];
    private int[] _shared = new int[256];

    /// <summary>Bit f of entry i: face f (the order of <see cref="CubeGeometry.FaceCorners"/>) of mesh i touches a neighbour.</summary>
    public ReadOnlySpan<int> Shared => _shared;

    /// <summary>Whether a mesh takes part: a solid cube lined up with its siblings.</summary>
    public static bool Takes(in MeshDraw m) =>
        m.OnGrid && m.Mesh == Platform.Rendering.MeshKind.Cube && m.Color.A >= 0.999f;

    public void Find(ReadOnlySpan<MeshDraw> meshes)
    {
        if (_shared.Length < meshes.Length)
        {
            var size = Math.Max(meshes.Length, _shared.Length * 2);
            _keys = new long[size];
            _order = new int[size];
            _shared = new int[size];
        }
        _shared.AsSpan(0, meshes.Length).Clear();
        // +y/-y are faces 0/1, +x/-x 2/3, +z/-z 4/5.
        Axis(meshes, 1, 0);
        Axis(meshes, 0, 2);
        Axis(meshes, 2, 4);
    }

    private void Axis(ReadOnlySpan<MeshDraw> meshes, int axis, int plusFace)
    {
        var n = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            if (!Takes(meshes[i]) || !Key(meshes[i].Local, axis, out var key))
            {
                continue;
            }
            _keys[n] = key;
            _order[n] = i;
            n++;
        }
        Array.Sort(_keys, _order, 0, n);
        for (var k = 0; k + 1 < n; k++)
        {
            if ((_keys[k] >> 21) != (_keys[k + 1] >> 21))
            {
                continue;
            }
            var a = _order[k];
            var b = _order[k + 1];
            var gap = Along(meshes[b].Local, axis) - Along(meshes[a].Local, axis);
            if (gap >= MinSpacing && gap <= MaxSpacing)
            {
                _shared[a] |= 1 << plusFace;
                _shared[b] |= 2 << plusFace;
            }
        }
    }

    private static float Along(System.Numerics.Vector3 p, int axis) => axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;

    /// <summary>The two other coordinates in the high bits, the one along the axis in the low ones.</summary>
    private static bool Key(System.Numerics.Vector3 p, int axis, out long key)
    {
        var (u, v, w) = axis switch
        {
            0 => (p.Y, p.Z, p.X),
            1 => (p.X, p.Z, p.Y),
            _ => (p.X, p.Y, p.Z),
        };
        key = 0;
        if (!Quantise(u, out var qu) || !Quantise(v, out var qv) || !Quantise(w, out var qw))
        {
            return false;
        }
        key = (qu << 42) | (qv << 21) | qw;
        return true;
    }

    private static bool Quantise(float value, out long q)
    {
        q = (long)MathF.Round(value * Quantum) + Offset;
        return q >= 0 && q <= Mask;
    }
}
