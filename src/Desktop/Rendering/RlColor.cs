/*
 * Clamps each colour channel to 0..1 and rounds it to the nearest byte, so 0.5 becomes 128.
 */
using Cubefall.Platform.Core;

namespace Cubefall.Desktop.Rendering;

/// <summary>Engine colours (floats 0..1) to raylib's bytes.</summary>
internal static class RlColor
{
    public static Raylib_cs.Color From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
