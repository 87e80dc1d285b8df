using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Where a frame's pixels may differ from the last frame's: one window rectangle in whole pixels, the
/// union of everything added, each part clipped to the window first (a copy fallen below the window
/// adds nothing). One rectangle, because every rectangle drawn costs the software GL a pass through
/// the whole frame's draw calls, far more than the pixels between two nearby ones.
/// </summary>
internal struct DamageBox
{
    private readonly int _width;
    private readonly int _height;
    private float _x0;
    private float _y0;
    private float _x1;
    private float _y1;
    private bool _any;

    /// <summary>An empty damage for a window of this size.</summary>
    public DamageBox(int width, int height)
    {
        _width = width;
        _height = height;
    }

    /// <summary>Nothing inside the window was added.</summary>
    public readonly bool IsEmpty => !_any;

    /// <summary>The damaged rectangle; zero size when empty.</summary>
    public readonly Rectangle Bounds => _any ? new Rectangle(_x0, _y0, _x1 - _x0, _y1 - _y0) : default;

    /// <summary>Pixels damaged.</summary>
    public readonly float Area => _any ? (_x1 - _x0) * (_y1 - _y0) : 0f;

    /// <summary>Adds a rectangle grown by <paramref name="margin"/> pixels on every side; an empty one adds nothing.</summary>
    public void Add(Rectangle r, float margin)
    {
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }
        Add(r.X - margin, r.Y - margin, r.X + r.Width + margin, r.Y + r.Height + margin);
    }

    /// <summary>Adds the rectangle from (x0, y0) to (x1, y1), rounded out to whole pixels and clipped to the window.</summary>
    public void Add(float x0, float y0, float x1, float y1)
    {
        var left = MathF.Max(0f, MathF.Floor(x0));
        var top = MathF.Max(0f, MathF.Floor(y0));
        var right = MathF.Min(_width, MathF.Ceiling(x1));
        var bottom = MathF.Min(_height, MathF.Ceiling(y1));
        if (!(right > left && bottom > top))
        {
            return;
        }
        if (!_any)
        {
            (_x0, _y0, _x1, _y1, _any) = (left, top, right, bottom, true);
            return;
        }
        _x0 = MathF.Min(_x0, left);
        _y0 = MathF.Min(_y0, top);
        _x1 = MathF.Max(_x1, right);
        _y1 = MathF.Max(_y1, bottom);
    }
}
