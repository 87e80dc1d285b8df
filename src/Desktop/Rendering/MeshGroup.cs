using Cubefall.Platform.Core;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// A run of meshes in the draw list whose nodes share one parent (the cells of a level, the falling
/// copies, the board's own markers). The 3D pass keeps each group's vertices apart, so a group at rest
/// keeps its GL buffer while another one moves.
/// </summary>
internal struct MeshGroup
{
    public Node? Parent;
    public int Start;
    public int Count;
}
