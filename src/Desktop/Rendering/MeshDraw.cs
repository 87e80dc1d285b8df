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
}
