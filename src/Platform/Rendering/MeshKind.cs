namespace Cubefall.Platform.Rendering;

public enum MeshKind
{
    Cube,
    /// <summary>A flat arrow lying on the board, pointing along +z.</summary>
    Arrow,
}
