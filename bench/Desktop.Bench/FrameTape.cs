using System.Runtime.InteropServices;
using Cubefall.Desktop.Rendering;

namespace Cubefall.Desktop.Bench;

/// <summary>
/// The meshes of a run of the game's frames, kept so the bare loops can draw exactly those frames
/// afterwards: for each frame its meshes and their groups, or nothing where the game left the 3D pass
/// out. The arrays grow while recording and are reused for the next round.
/// </summary>
internal sealed class FrameTape
{
    private MeshDraw[] _meshes = new MeshDraw[4096];
    private MeshGroup[] _groups = new MeshGroup[256];
    private (int Mesh, int MeshCount, int Group, int GroupCount)[] _frames = new (int, int, int, int)[256];
    private int _meshCount;
    private int _groupCount;

    public int Frames { get; private set; }

    public void Clear()
    {
        Frames = 0;
        _meshCount = 0;
        _groupCount = 0;
    }

    public void Record(SceneDrawList list, bool drew3D)
    {
        var meshes = drew3D ? CollectionsMarshal.AsSpan(list.Meshes) : [];
        var groups = drew3D ? CollectionsMarshal.AsSpan(list.Groups) : [];
        Grow(ref _meshes, _meshCount + meshes.Length);
        Grow(ref _groups, _groupCount + groups.Length);
        Grow(ref _frames, Frames + 1);
        meshes.CopyTo(_meshes.AsSpan(_meshCount));
        for (var i = 0; i < groups.Length; i++)
        {
            // Groups start within their own frame's meshes.
            _groups[_groupCount + i] = groups[i];
        }
        _frames[Frames++] = (_meshCount, meshes.Length, _groupCount, groups.Length);
        _meshCount += meshes.Length;
        _groupCount += groups.Length;
    }

    public ReadOnlySpan<MeshDraw> Meshes(int frame) => _meshes.AsSpan(_frames[frame].Mesh, _frames[frame].MeshCount);

    public ReadOnlySpan<MeshGroup> Groups(int frame) => _groups.AsSpan(_frames[frame].Group, _frames[frame].GroupCount);

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
        }
    }
}
