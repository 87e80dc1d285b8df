using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;

namespace Cubefall.Desktop.Rendering;

/// <summary>One mesh to draw this frame: where (its node's world matrix), what shape and what colour.</summary>
internal struct MeshDraw
{
    public Matrix4x4 World;
    public Color Color;
    public MeshKind Mesh;
    public bool Blocking;
    public bool ShowsThrough;

    /// <summary>The node is neither turned nor scaled in its parent, so its faces line up with its siblings'.</summary>
    public bool OnGrid;

    /// <summary>The node's position in its parent: where siblings on the grid find their neighbours.</summary>
    public Vector3 Local;
}
