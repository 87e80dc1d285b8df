using System.Numerics;
using Cubefall.Platform.Core;

namespace Cubefall.Desktop.Rendering;

/// <summary>One particle of a playing burst, drawn as a small upright cube.</summary>
internal struct ParticleDraw
{
    public Vector3 Position;
    public float Size;
    public Color Color;
}
