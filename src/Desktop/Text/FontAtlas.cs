using Cubefall.Platform.Logging;
using Raylib_cs;

namespace Cubefall.Desktop.Text;

/// <summary>
/// The UI font: the bundled Noto Sans CJK SC cut, kept in memory as bytes, rasterised into an atlas that
/// holds only the codepoints in use (ASCII from the start, anything else the first time a text needs it).
/// Loading every CJK glyph would take a quarter second and 64 MiB of atlas; a reload with a few more
/// glyphs takes milliseconds, and happens only when a text shows a new character.
/// The atlas is made at a size that follows the window scale, with mipmaps, so big and small texts both stay sharp.
/// </summary>
internal sealed unsafe class FontAtlas : IGlyphMetrics, IDisposable
{
    public const string DefaultFontFile = "NotoSansCJKsc-Regular-subset.otf";

    private readonly byte[]? _fontData;
    private readonly string _fileType;
    private readonly ILog _log;
    private readonly HashSet<int> _codepoints = [];
    private readonly HashSet<int> _pending = [];
    private readonly Dictionary<int, float> _advances = [];
    private Font _font;
    private bool _loaded;
    private int _baseSize;

    public FontAtlas(string fontPath, ILog log)
    {
        _log = log;
        _fileType = Path.GetExtension(fontPath).ToLowerInvariant();
        try
        {
            _fontData = File.ReadAllBytes(fontPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("font: cannot read " + fontPath + " (" + e.Message + "); texts use raylib's built-in font, Chinese will not show");
        }
        for (var c = 32; c < 127; c++)
        {
            _codepoints.Add(c);
        }
        _baseSize = 64;
    }

    public Font Font => _font;

    /// <summary>Grows by one each time the atlas is rebuilt; layouts made with an older one are rebuilt.</summary>
    public int Generation { get; private set; }

    public float BaseSize => _baseSize;

    public int CodepointCount => _codepoints.Count;

    public bool TryGetAdvance(int codepoint, out float advance) => _advances.TryGetValue(codepoint, out advance);

    /// <summary>Remembers codepoints a text needs; the next <see cref="Commit"/> puts them in the atlas.</summary>
    public void Request(ISet<int> codepoints)
    {
        foreach (var cp in codepoints)
        {
            if (!_codepoints.Contains(cp))
            {
                _pending.Add(cp);
            }
        }
    }

    /// <summary>
    /// Picks the atlas size for the window scale (pixels per reference unit): the largest text on the
    /// canvas (about 96 units) should not need magnifying.
    /// </summary>
    public void SetPixelScale(float scale)
    {
        if (_fontData is null)
        {
            return;
        }
        var wanted = Math.Clamp((int)MathF.Ceiling(96f * scale / 16f) * 16, 32, 160);
        if (wanted != _baseSize)
        {
            _baseSize = wanted;
            _loaded = false;
        }
    }

    /// <summary>Rebuilds the atlas when codepoints were requested or the size changed. Needs the window's GL context.</summary>
    public bool Commit()
    {
        if (_loaded && _pending.Count == 0)
        {
            return false;
        }
        foreach (var cp in _pending)
        {
            _codepoints.Add(cp);
        }
        _pending.Clear();
        Reload();
        return true;
    }

    private void Reload()
    {
        if (_loaded && _font.Texture.Id != 0 && _fontData is not null)
        {
            Raylib.UnloadFont(_font);
        }
        _loaded = true;
        Generation++;
        if (_fontData is null)
        {
            _font = Raylib.GetFontDefault();
        }
        else
        {
            var codepoints = new int[_codepoints.Count];
            _codepoints.CopyTo(codepoints);
            Array.Sort(codepoints);
            _font = Load(_fontData, _baseSize, codepoints);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        }
        _advances.Clear();
        for (var i = 0; i < _font.GlyphCount; i++)
        {
            var glyph = _font.Glyphs[i];
            _advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[i].Width;
        }
        // The built-in font is 10 px tall whatever we asked for; scale from what was made.
        _baseSize = _font.BaseSize > 0 ? _font.BaseSize : _baseSize;
    }

    /// <summary>
    /// What raylib's LoadFontFromMemory does, with the atlas's mipmaps made on the CPU before the
    /// upload: asking GL for them (GenTextureMipmaps) cost the software GL the better part of the
    /// game's first frame.
    /// </summary>
    private static Font Load(byte[] data, int size, int[] codepoints)
    {
        const int Padding = 4;
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = Padding };
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            font.Glyphs = Raylib.LoadFontData(bytes, data.Length, size, cps, codepoints.Length, FontType.Default);
        }
        if (font.Glyphs == null)
        {
            return Raylib.GetFontDefault();
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, codepoints.Length, size, Padding, 0);
        font.Recs = recs;
        Raylib.ImageMipmaps(ref atlas);
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return font;
    }

    public void Dispose()
    {
        if (_loaded && _fontData is not null)
        {
            Raylib.UnloadFont(_font);
        }
        _loaded = false;
    }
}
