using Raylib_cs;

namespace Cubefall.Desktop.Text;

/// <summary>A font atlas rasterised on the CPU and not yet uploaded: the glyphs, their places in the image, and the image.</summary>
internal sealed unsafe class PreparedAtlas
{
    private readonly int[] _codepoints;
    private Font _font;
    private Image _image;

    public PreparedAtlas(Font font, Image image, int[] codepoints)
    {
        _font = font;
        _image = image;
        _codepoints = codepoints;
    }

    /// <summary>Whether this is the atlas of exactly these codepoints (sorted) at this size.</summary>
    public bool Matches(int size, int[] codepoints) => _font.BaseSize == size && _codepoints.AsSpan().SequenceEqual(codepoints);

    /// <summary>The font with its texture; needs the window's GL context. The image goes; the glyphs now belong to the font.</summary>
    public Font Upload()
    {
        _font.Texture = Raylib.LoadTextureFromImage(_image);
        Raylib.UnloadImage(_image);
        _image = default;
        var font = _font;
        _font = default;
        return font;
    }

    /// <summary>Frees what was never uploaded.</summary>
    public void Free()
    {
        if (_font.Glyphs != null)
        {
            Raylib.UnloadFontData(_font.Glyphs, _font.GlyphCount);
            Raylib.MemFree(_font.Recs);
        }
        if (_image.Data != null)
        {
            Raylib.UnloadImage(_image);
        }
        _font = default;
        _image = default;
    }
}
