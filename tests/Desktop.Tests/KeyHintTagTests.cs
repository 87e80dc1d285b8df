using System.Numerics;
using Cubefall.Desktop.Rendering;
using Cubefall.Desktop.Text;
using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Tests;

public sealed class KeyHintTagTests
{
    /// <summary>A font of base size 20 whose glyphs are 12 wide, about the shipped font's Latin letters.</summary>
    private sealed class EvenMetrics : IGlyphMetrics
    {
        public float BaseSize => 20f;

        public bool TryGetAdvance(int codepoint, out float advance)
        {
            advance = 12f;
            return true;
        }
    }

    [Theory]
    [InlineData("Q", true, 1f, 1f)]
    [InlineData("E", false, 0.75f, 0.5f)]
    [InlineData("Enter", false, 1f, 1f)]
    [InlineData("Ctrl+S", false, 1f, 0.5f)]
    [InlineData("Ctrl+S", true, 1.25f, 0.75f)]
    public void TheKeysNameFitsInsideItsTagWhoseOuterEdgeStays(string hint, bool onRight, float scale, float windowScale)
    {
        var box = new Letterbox(720f * windowScale, 1280f * windowScale);
        var item = new UiDraw
        {
            Kind = UiDrawKind.KeyHint,
            Min = new Vector2(-330f, 0f),
            Max = new Vector2(-200f, 100f),
            Scale = scale,
            Hint = hint,
            HintOnRight = onRight,
        };
        var layout = new TextLayout();
        layout.Build(hint, new EvenMetrics(), new HashSet<int>());

        var rect = KeyHintTag.Rect(item, box, layout);

        var fontPx = KeyHintTag.FontSize * scale * box.Scale;
        var name = UiVisibility.TextBounds(layout, rect, fontPx, TextAlignment.Center);
        // TextBounds grows the line by half the font size on each side for ink past the advance; take that off.
        var left = name.X + fontPx * 0.5f;
        var right = name.X + name.Width - fontPx * 0.5f;
        Assert.InRange(left, rect.X, rect.X + rect.Width);
        Assert.InRange(right, rect.X, rect.X + rect.Width);

        var side = KeyHintTag.Size * scale * box.Scale;
        Assert.Equal(side, rect.Height, 3);
        var square = hint.Length == 1;
        Assert.Equal(square, MathF.Abs(rect.Width - side) < 0.01f);
        // The square's outer edge, half a tag past the corner less the inset, is kept by a wider tag too.
        var corner = box.ToPixel(new Vector2(onRight ? item.Max.X : item.Min.X, item.Max.Y)).X;
        var outer = onRight ? rect.X + rect.Width : rect.X;
        var expected = corner + (onRight ? 1f : -1f) * (KeyHintTag.Size * 0.5f - 6f) * scale * box.Scale;
        Assert.Equal(expected, outer, 3);
    }
}
