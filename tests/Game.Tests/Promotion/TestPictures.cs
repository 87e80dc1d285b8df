/*
 * Encodes a single-colour PNG in memory, so that the tests feed the game's picture decoding with
 * valid files.
 */
using StbImageWriteSharp;

namespace Cubefall.Game.Tests.Promotion;

/// <summary>Real picture files of one colour, made by an encoder.</summary>
internal static class TestPictures
{
    public static byte[] Png(int width, int height, byte r, byte g, byte b)
    {
        var rgba = new byte[width * height * 4];
        // Four bytes a pixel, so 2 by 2 makes 16; alpha 255 keeps the colour opaque.
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = 255;
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
