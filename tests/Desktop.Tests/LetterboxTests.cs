/*
 * Checks how Letterbox maps between window pixels, canvas units and script points. The canvas is
 * 720 by 1280 with its origin in the centre and y pointing up, while pixels and script points
 * start at the top left with y pointing down.
 */
using System.Numerics;
using Cubefall.Desktop.Rendering;

namespace Cubefall.Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0.75f, 0f, 0f)]     // the default window: exact fit
    [InlineData(1280, 960, 0.75f, 370f, 0f)]  // wide: bars left and right
    [InlineData(540, 1200, 0.75f, 0f, 120f)]  // tall: bars above and below
    [InlineData(360, 640, 0.5f, 0f, 0f)]      // the smallest window
    public void FitsTheCanvasCentredWithItsAspectKept(int width, int height, float scale, float offsetX, float offsetY)
    {
        // The smaller of the two ratios decides the scale. For 1280x960, 960 / 1280 = 0.75 beats
        // 1280 / 720, the canvas is 540 pixels wide, and (1280 - 540) / 2 = 370 is left on each
        // side.
        var box = new Letterbox(width, height);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.OffsetX, 3);
        Assert.Equal(offsetY, box.OffsetY, 3);
        // The canvas centre is the window centre, its top left corner the rectangle's corner.
        AssertClose(new Vector2(width / 2f, height / 2f), box.ToPixel(Vector2.Zero));
        AssertClose(new Vector2(offsetX, offsetY), box.ToPixel(new Vector2(-360f, 640f)));
        var p = new Vector2(offsetX + 17f, offsetY + 91f);
        AssertClose(p, box.ToPixel(box.ToCanvas(p)));
    }

    [Fact]
    public void BarsAreNotCanvas()
    {
        var box = new Letterbox(1280, 960);
        Assert.False(box.IsOnCanvas(new Vector2(100f, 480f)));
        Assert.True(box.IsOnCanvas(new Vector2(640f, 480f)));
        // A point on a bar still converts, to a place outside the canvas: (100 - 640) / 0.75 =
        // -720, left of the edge at -360.
        Assert.True(box.ToCanvas(new Vector2(100f, 480f)).X < -360f);
    }

    [Fact]
    public void ScriptPointsAreReferencePixelsFromTheTopLeft()
    {
        AssertClose(Vector2.Zero, Letterbox.ScriptToCanvas(new Vector2(360f, 640f)));
        // The y axis turns over: 640 - 900 = -260.
        AssertClose(new Vector2(0f, -260f), Letterbox.ScriptToCanvas(new Vector2(360f, 900f)));
        AssertClose(new Vector2(12f, 34f), Letterbox.CanvasToScript(Letterbox.ScriptToCanvas(new Vector2(12f, 34f))));
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        // Compared by distance, since float conversions need not come back exactly.
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
