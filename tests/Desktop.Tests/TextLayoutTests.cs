/*
 * Checks TextLayout against a font with fixed made-up widths, so the expected numbers can be
 * worked out by hand. Build lays out a text, adds the codepoints the font lacks to the given set
 * and returns true when there are some.
 */
using Cubefall.Desktop.Text;
using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Tests;

public sealed class TextLayoutTests
{
    /// <summary>A font of base size 10 that knows ASCII (each glyph 5 wide, 'W' 9 wide) and nothing else.</summary>
    private sealed class AsciiMetrics : IGlyphMetrics
    {
        public HashSet<int> Extra { get; } = [];
        public float BaseSize => 10f;

        public bool TryGetAdvance(int codepoint, out float advance)
        {
            var known = (codepoint >= 32 && codepoint < 127) || Extra.Contains(codepoint);
            advance = codepoint == 'W' ? 9f : 5f;
            return known;
        }
    }

    [Fact]
    public void BreaksLinesAndMeasuresThem()
    {
        var layout = new TextLayout();
        var missing = new HashSet<int>();
        Assert.False(layout.Build("ab\r\nWWW\n", new AsciiMetrics(), missing));
        Assert.Equal(3, layout.LineCount);
        Assert.Equal(10f, layout.LineWidth(0));
        Assert.Equal(27f, layout.LineWidth(1));
        Assert.Equal(0f, layout.LineWidth(2));
        // Line starts index the glyphs, and line breaks take no place among them: "ab" fills 0 and
        // 1, so "WWW" starts at 2.
        Assert.Equal(2, layout.LineStart(1));
        // Offsets begin again at 0 on each line.
        Assert.Equal([0f, 5f, 0f, 9f, 18f], layout.Offsets.ToArray());
        Assert.Equal(10f * (1f + 2f * TextLayout.LineSpacing), layout.BlockHeight, 4);
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, 40f)]
    [InlineData(TextAlignment.Right, 80f)]
    public void AlignsEachLineInItsBox(TextAlignment alignment, float start)
    {
        var layout = new TextLayout();
        layout.Build("abcd", new AsciiMetrics(), new HashSet<int>());
        Assert.Equal(start, layout.LineStartX(0, 100f, alignment));
    }

    [Fact]
    public void GlyphsTheAtlasLacksAreAskedForAndShowOnceAdded()
    {
        var metrics = new AsciiMetrics();
        var layout = new TextLayout();
        var missing = new HashSet<int>();
        // "关卡 : 1" with a city name's glyph outside the plane of the others.
        Assert.True(layout.Build("关卡 : 1 𠀀", metrics, missing));
        Assert.Equal(new HashSet<int> { '关', '卡', 0x20000 }, missing);
        // The last character is two chars in the string but one glyph here, and missing glyphs
        // keep their place in the layout.
        Assert.Equal(8, layout.GlyphCount);

        foreach (var cp in missing)
        {
            metrics.Extra.Add(cp);
        }
        missing.Clear();
        Assert.False(layout.Build("关卡 : 1 𠀀", metrics, missing));
        Assert.Empty(missing);
        Assert.Equal(0x20000, layout.Codepoints[^1]);
    }

    [Fact]
    public void RebuildingASimilarTextAllocatesNothing()
    {
        var metrics = new AsciiMetrics();
        var layout = new TextLayout();
        var missing = new HashSet<int>();
        // This Build stays outside the measurement because it may allocate, as when 时 and 间 first
        // enter the set. The later texts have the same length and lack the same glyphs.
        layout.Build(" 时间: 10s", metrics, missing);
        var texts = new[] { " 时间: 11s", " 时间: 12s" };
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in texts)
        {
            layout.Build(t, metrics, missing);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
