using System.Text;

namespace Cubefall.Desktop.Text;

/// <summary>
/// A text broken into lines and glyphs with their x offsets at the font's base size. Built when the
/// text or the font atlas changes, drawn every frame from these arrays. The arrays keep their size,
/// so rebuilding a text of similar length allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    public const float LineSpacing = 1.25f;

    private int[] _codepoints = new int[16];
    private float[] _offsets = new float[16];
    private int[] _lineStarts = new int[2];
    private int[] _lineLengths = new int[2];
    private float[] _lineWidths = new float[2];

    /// <summary>The text version and atlas generation this layout was built for (-1: never built).</summary>
    public int Version { get; set; } = -1;
    public int Generation { get; set; } = -1;

    /// <summary>For key hints: the string this layout was built from.</summary>
    public string? Source { get; set; }

    public int GlyphCount { get; private set; }
    public int LineCount { get; private set; }
    public float BaseSize { get; private set; }

    public ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, GlyphCount);
    public ReadOnlySpan<float> Offsets => _offsets.AsSpan(0, GlyphCount);
    public int LineStart(int line) => _lineStarts[line];
    public int LineLength(int line) => _lineLengths[line];
    public float LineWidth(int line) => _lineWidths[line];

    /// <summary>
    /// Lays the text out; codepoints the atlas lacks are added to <paramref name="missing"/> (and laid out
    /// as wide as '?' for now). Returns whether any were missing.
    /// </summary>
    public bool Build(string text, IGlyphMetrics metrics, ISet<int> missing)
    {
        BaseSize = metrics.BaseSize;
        GlyphCount = 0;
        LineCount = 0;
        var anyMissing = false;
        var fallback = metrics.TryGetAdvance('?', out var q) ? q : metrics.BaseSize * 0.5f;
        StartLine(0);
        var x = 0f;
        var span = text.AsSpan();
        while (!span.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(span, out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
            }
            span = span[Math.Max(1, used)..];
            var cp = rune.Value;
            if (cp == '\r')
            {
                continue;
            }
            if (cp == '\n')
            {
                EndLine(x);
                StartLine(GlyphCount);
                x = 0f;
                continue;
            }
            if (!metrics.TryGetAdvance(cp, out var advance))
            {
                missing.Add(cp);
                anyMissing = true;
                advance = fallback;
            }
            Append(cp, x);
            x += advance;
        }
        EndLine(x);
        return anyMissing;
    }

    /// <summary>Where a line starts, in base-size units from the left of the box, for an alignment.</summary>
    public float LineStartX(int line, float boxWidth, Platform.Ui.TextAlignment alignment) => alignment switch
    {
        Platform.Ui.TextAlignment.Left => 0f,
        Platform.Ui.TextAlignment.Right => boxWidth - _lineWidths[line],
        _ => (boxWidth - _lineWidths[line]) * 0.5f,
    };

    /// <summary>The height of the whole block in base-size units: one glyph box plus the line gaps.</summary>
    public float BlockHeight => BaseSize * (1f + (LineCount - 1) * LineSpacing);

    private void StartLine(int start)
    {
        if (LineCount == _lineStarts.Length)
        {
            Array.Resize(ref _lineStarts, LineCount * 2);
            Array.Resize(ref _lineLengths, LineCount * 2);
            Array.Resize(ref _lineWidths, LineCount * 2);
        }
        _lineStarts[LineCount] = start;
        _lineLengths[LineCount] = 0;
        _lineWidths[LineCount] = 0f;
        LineCount++;
    }

    private void EndLine(float width)
    {
        var line = LineCount - 1;
        _lineLengths[line] = GlyphCount - _lineStarts[line];
        _lineWidths[line] = width;
    }

    private void Append(int cp, float x)
    {
        if (GlyphCount == _codepoints.Length)
        {
            Array.Resize(ref _codepoints, GlyphCount * 2);
            Array.Resize(ref _offsets, GlyphCount * 2);
        }
        _codepoints[GlyphCount] = cp;
        _offsets[GlyphCount] = x;
        GlyphCount++;
    }
}
