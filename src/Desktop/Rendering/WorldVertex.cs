using System.Numerics;
using System.Runtime.InteropServices;

namespace Cubefall.Desktop.Rendering;

/// <summary>One vertex of the 3D pass as the GL buffer holds it: a world position and a colour in bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct WorldVertex
{
    /// <summary>Bytes per vertex: three floats, then r, g, b, a.</summary>
    public const int Size = 16;

    public const int ColorOffset = 12;

    public Vector3 Position;
    public byte R;
    public byte G;
    public byte B;
    public byte A;
}
