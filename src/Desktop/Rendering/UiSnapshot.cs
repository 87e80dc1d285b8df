using Cubefall.Platform.Ui;
using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// What the 2D pass drew last: its draw steps, the state of each text behind them (version, size,
/// alignment), the window and the font atlas. Sprites and their pictures do not change once made, so
/// the same sprite draws the same pixels. When a frame's steps are the same in every field, the
/// pixels they make are the same too; a frame whose steps differ redraws only where the changed
/// steps were and are. It never calls raylib, so it can be tested without a window.
/// </summary>
internal sealed class UiSnapshot
{
    private UiDraw[] _items = new UiDraw[256];
    private (int Version, float FontSize, TextAlignment Alignment)[] _texts = new (int, float, TextAlignment)[256];
    private Rectangle[] _bounds = new Rectangle[256];
    private bool _hasBounds;
    private int _count = -1;
    private int _width;
    private int _height;
    private int _fontGeneration;

    public bool Matches(ReadOnlySpan<UiDraw> items, int width, int height, int fontGeneration)
    {
        if (items.Length != _count || !SameWindow(width, height, fontGeneration))
        {
            return false;
        }
        for (var i = 0; i < items.Length; i++)
        {
            if (!SameItem(items[i], i))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the window and the font atlas are the ones the remembered steps were drawn with.</summary>
    public bool SameWindow(int width, int height, int fontGeneration) =>
        _count >= 0 && width == _width && height == _height && fontGeneration == _fontGeneration;

    /// <summary>
    /// Adds to <paramref name="damage"/> where the widgets that changed since the remembered steps were
    /// and are, from the steps' <paramref name="bounds"/>. Steps are matched in order, so a widget put in
    /// or taken out damages only its own place. False when the change has no bounds: a clip changed, or
    /// the bounds were not kept. Call after <see cref="SameWindow"/>.
    /// </summary>
    public bool AddDamage(ReadOnlySpan<UiDraw> items, ReadOnlySpan<Rectangle> bounds, ref DamageBox damage, out bool changed)
    {
        changed = false;
        var n = items.Length;
        var m = _count;
        var i = 0;
        var j = 0;
        while (i < n || j < m)
        {
            if (i < n && j < m && SameItem(items[i], j))
            {
                i++;
                j++;
                continue;
            }
            changed = true;
            if (!_hasBounds || bounds.Length < n)
            {
                return false;
            }
            if (i < n && j + 1 < m && SameItem(items[i], j + 1))
            {
                // The remembered step j is gone.
                if (!AddOld(j, ref damage))
                {
                    return false;
                }
                j++;
                continue;
            }
            if (j < m && i + 1 < n && SameItem(items[i + 1], j))
            {
                // Step i is new.
                if (!AddNew(items[i], bounds[i], ref damage))
                {
                    return false;
                }
                i++;
                continue;
            }
            if (i < n)
            {
                if (!AddNew(items[i], bounds[i], ref damage))
                {
                    return false;
                }
                i++;
            }
            if (j < m)
            {
                if (!AddOld(j, ref damage))
                {
                    return false;
                }
                j++;
            }
        }
        return true;
    }

    private static bool AddNew(in UiDraw item, Rectangle bounds, ref DamageBox damage)
    {
        if (item.Kind is UiDrawKind.PushClip or UiDrawKind.PopClip)
        {
            return false;
        }
        damage.Add(bounds, 0f);
        return true;
    }

    private bool AddOld(int j, ref DamageBox damage) => AddNew(_items[j], _bounds[j], ref damage);

    private bool SameItem(in UiDraw a, int i)
    {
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
        return a.Text is not { } text || (text.Version, text.FontSize, text.Alignment) == _texts[i];
    }

    /// <param name="bounds">Each step's pixels in the window (see <see cref="AddDamage"/>), or empty when not worked out.</param>
    public void Remember(ReadOnlySpan<UiDraw> items, int width, int height, int fontGeneration, ReadOnlySpan<Rectangle> bounds = default)
    {
        if (_items.Length < items.Length)
        {
            var size = Math.Max(items.Length, _items.Length * 2);
            _items = new UiDraw[size];
            _texts = new (int, float, TextAlignment)[size];
            _bounds = new Rectangle[size];
        }
        items.CopyTo(_items);
        _hasBounds = bounds.Length >= items.Length;
        if (_hasBounds)
        {
            bounds[..items.Length].CopyTo(_bounds);
        }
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
