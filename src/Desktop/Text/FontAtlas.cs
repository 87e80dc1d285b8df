using Cubefall.Platform.Logging;
using Raylib_cs;

namespace Cubefall.Desktop.Text;

/// <summary>
/// The UI font: the bundled Noto Sans CJK SC cut, kept in memory as bytes, rasterised into an atlas that
/// holds only the codepoints in use (ASCII from the start, anything else the first time a text needs it).
/// Loading every CJK glyph would take a quarter second and 64 MiB of atlas; a reload with a few more
/// glyphs takes milliseconds, and happens only when a text shows a new character.
/// The atlas is made at a size that follows the window scale, with mipmaps, so big and small texts both stay sharp.
/// The start-up rasterises the first screen's glyphs before the window is open (<see cref="Prepare"/>, no GL needed);
/// the first <see cref="Commit"/> then only uploads that image, when the codepoints and the size are still the same.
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
    private PreparedAtlas? _prepared;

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

    /// <summary>Remembers the codepoints of a text, as <see cref="Request"/> does.</summary>
    public void RequestText(string text)
    {
        var span = text.AsSpan();
        while (!span.IsEmpty)
        {
            if (System.Text.Rune.DecodeFromUtf16(span, out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = System.Text.Rune.ReplacementChar;
            }
            span = span[Math.Max(1, used)..];
            if (rune.Value >= 32 && !_codepoints.Contains(rune.Value))
            {
                _pending.Add(rune.Value);
            }
        }
    }

    /// <summary>
    /// Rasterises the atlas for the codepoints known and requested so far at the current size, on the CPU only,
    /// so it may run on another thread before the window is open; nothing else may use the atlas meanwhile.
    /// </summary>
    public void Prepare()
    {
        if (_fontData is null)
        {
            return;
        }
        _prepared?.Free();
        var all = new HashSet<int>(_codepoints);
        all.UnionWith(_pending);
        var codepoints = new int[all.Count];
        all.CopyTo(codepoints);
        Array.Sort(codepoints);
        _prepared = Rasterise(_fontData, _baseSize, codepoints);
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
            var prepared = _prepared;
            _prepared = null;
            if (prepared is null || !prepared.Matches(_baseSize, codepoints))
            {
                prepared?.Free();
                prepared = Rasterise(_fontData, _baseSize, codepoints);
            }
            _font = prepared is null ? Raylib.GetFontDefault() : prepared.Upload();
            if (prepared is not null)
            {
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
            }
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
    /// What raylib's LoadFontFromMemory does up to the upload, with the atlas's mipmaps made on the CPU:
    /// asking GL for them (GenTextureMipmaps) cost the software GL the better part of the game's first
    /// frame. No GL call, so it runs on any thread. Null when the font data gives no glyphs.
    /// </summary>
    private static PreparedAtlas? Rasterise(byte[] data, int size, int[] codepoints)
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
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, codepoints.Length, size, Padding, 0);
        font.Recs = recs;
        Raylib.ImageMipmaps(ref atlas);
        return new PreparedAtlas(font, atlas, codepoints);
    }

    public void Dispose()
    {
        _prepared?.Free();
        _prepared = null;
        if (_loaded && _fontData is not null)
        {
            Raylib.UnloadFont(_font);
        }
        _loaded = false;
    }
}
