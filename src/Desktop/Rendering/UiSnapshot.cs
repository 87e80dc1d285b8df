using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// What the 2D pass drew last: its draw steps, the state of each text behind them (version, size,
/// alignment), the window and the font atlas. Sprites and their pictures do not change once made, so
/// the same sprite draws the same pixels. When a frame's steps are the same in every field, the
/// pixels they make are the same too. It never touches raylib, so it can be tested without a window.
/// </summary>
internal sealed class UiSnapshot
{
    private UiDraw[] _items = new UiDraw[256];
    private (int Version, float FontSize, TextAlignment Alignment)[] _texts = new (int, float, TextAlignment)[256];
    private int _count = -1;
    private int _width;
    private int _height;
    private int _fontGeneration;

    public bool Matches(ReadOnlySpan<UiDraw> items, int width, int height, int fontGeneration)
    {
        if (items.Length != _count || width != _width || height != _height || fontGeneration != _fontGeneration)
        {
            return false;
        }
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var a = ref items[i];
            ref readonly var b = ref _items[i];
            if (a.Kind != b.Kind || a.Min != b.Min || a.Max != b.Max || a.Scale != b.Scale || a.Fill != b.Fill
                || a.CornerRadius != b.CornerRadius || a.Outline != b.Outline || a.OutlineWidth != b.OutlineWidth
                || !ReferenceEquals(a.Icon, b.Icon) || a.IconColor != b.IconColor || a.IconBesideLabel != b.IconBesideLabel
                || !ReferenceEquals(a.Sprite, b.Sprite) || a.SpriteTint != b.SpriteTint || a.PreserveAspect != b.PreserveAspect
                || !ReferenceEquals(a.Text, b.Text) || a.TextColor != b.TextColor
                || !ReferenceEquals(a.Hint, b.Hint) || a.HintOnRight != b.HintOnRight)
            {
                return false;
            }
            if (a.Text is { } text && (text.Version, text.FontSize, text.Alignment) != _texts[i])
            {
                return false;
            }
        }
        return true;
    }

    public void Remember(ReadOnlySpan<UiDraw> items, int width, int height, int fontGeneration)
    {
        if (_items.Length < items.Length)
        {
            var size = Math.Max(items.Length, _items.Length * 2);
            _items = new UiDraw[size];
            _texts = new (int, float, TextAlignment)[size];
        }
        items.CopyTo(_items);
        for (var i = 0; i < items.Length; i++)
        {
            _texts[i] = items[i].Text is { } text ? (text.Version, text.FontSize, text.Alignment) : default;
        }
        _count = items.Length;
        _width = width;
        _height = height;
        _fontGeneration = fontGeneration;
    }

    /// <summary>Forgets what was drawn: the next frame draws again.</summary>
    public void Clear() => _count = -1;
}
