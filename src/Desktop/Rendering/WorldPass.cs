using System.Numerics;
using System.Runtime.InteropServices;
using Cubefall.Platform.Core;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// The 3D pass of one frame as one <see cref="WorldGeometry"/> per group of the draw list, plus one for
/// the particles. Each group's vertices are made again only when that group changed (a cube of the
/// structure left, the board turned), so a rolling player cube or the falling copies do not make a
/// level's structure again, and a structure at rest keeps its GL buffer. Geometries are kept by the
/// group's parent node, in a pool that only grows, so a steady frame allocates nothing.
/// </summary>
internal sealed class WorldPass
{
    private readonly List<WorldGeometry> _pool = new(8);
    private readonly List<Node?> _owners = new(8);
    private int[] _order = new int[8];
    private bool[] _taken = new bool[8];

    /// <summary>Groups drawn this frame; <see cref="Group"/> gives each one's geometry, in draw-list order.</summary>
    public int GroupCount { get; private set; }

    public WorldGeometry Particles { get; } = new();

    /// <summary>Every geometry the pass has made so far: the GL side keeps one buffer per slot.</summary>
    public int SlotCount => _pool.Count;

    /// <summary>The slot of the group at this place in the draw list.</summary>
    public int Slot(int group) => _order[group];

    public WorldGeometry Group(int group) => _pool[_order[group]];

    public void Build(SceneDrawList list) =>
        Build(CollectionsMarshal.AsSpan(list.Meshes), CollectionsMarshal.AsSpan(list.Groups), CollectionsMarshal.AsSpan(list.Particles), list.CameraPosition);

    public void Build(ReadOnlySpan<MeshDraw> meshes, ReadOnlySpan<MeshGroup> groups, ReadOnlySpan<ParticleDraw> particles, Vector3 eye)
    {
        if (_order.Length < groups.Length)
        {
            Array.Resize(ref _order, Math.Max(groups.Length, _order.Length * 2));
        }
        if (_taken.Length < Math.Max(groups.Length, _pool.Count))
        {
            Array.Resize(ref _taken, Math.Max(Math.Max(groups.Length, _pool.Count), _taken.Length * 2));
        }
        _taken.AsSpan().Clear();
        // First every group finds the geometry its parent had last frame...
        for (var g = 0; g < groups.Length; g++)
        {
            _order[g] = -1;
            for (var s = 0; s < _owners.Count; s++)
            {
                if (!_taken[s] && ReferenceEquals(_owners[s], groups[g].Parent))
                {
                    _order[g] = s;
                    _taken[s] = true;
                    break;
                }
            }
        }
        // ...then the new ones take a free geometry, or a new one.
        for (var g = 0; g < groups.Length; g++)
        {
            if (_order[g] >= 0)
            {
                continue;
            }
            var slot = -1;
            for (var s = 0; s < _owners.Count; s++)
            {
                if (!_taken[s])
                {
                    slot = s;
                    break;
                }
            }
            if (slot < 0)
            {
                slot = _pool.Count;
                _pool.Add(new WorldGeometry());
                _owners.Add(null);
                if (_taken.Length <= slot)
                {
                    Array.Resize(ref _taken, _taken.Length * 2);
                }
            }
            _taken[slot] = true;
            _owners[slot] = groups[g].Parent;
            _order[g] = slot;
        }
        GroupCount = groups.Length;
        for (var g = 0; g < groups.Length; g++)
        {
            _pool[_order[g]].Build(meshes.Slice(groups[g].Start, groups[g].Count), [], eye);
        }
        Particles.Build([], particles, eye);
    }

    /// <summary>Triangles over all groups and the particles; for the benchmark's figures.</summary>
    public int TriangleVertexCount
    {
        get
        {
            var n = Particles.TriangleVertexCount;
            for (var g = 0; g < GroupCount; g++)
            {
                n += Group(g).TriangleVertexCount;
            }
            return n;
        }
    }

    public int LineVertexCount
    {
        get
        {
            var n = 0;
            for (var g = 0; g < GroupCount; g++)
            {
                n += Group(g).LineVertexCount;
            }
            return n;
        }
    }
}
