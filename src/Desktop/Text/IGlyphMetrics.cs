namespace Cubefall.Desktop.Text;

/// <summary>Glyph widths of a loaded font, at its base size.</summary>
internal interface IGlyphMetrics
{
    float BaseSize { get; }

    /// <summary>The advance of a codepoint, or false when the font's atlas does not hold it yet.</summary>
    bool TryGetAdvance(int codepoint, out float advance);
}
