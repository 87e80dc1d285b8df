/*
 * Checks the geometry that decides which drawing can be left out: widgets outside the visible
 * area, clips that do not meet, and whatever lies behind an opaque panel. Widget boxes, clips and
 * text bounds are given as a corner and a size. Panels are given in canvas units around the
 * centre, 720 by 1280, and a Letterbox fits that canvas into the window.
 */
using System.Numerics;
using Cubefall.Desktop.Hosting;
using Cubefall.Desktop.Rendering;
using Cubefall.Desktop.Text;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;
using Raylib_cs;
using Color = Cubefall.Platform.Core.Color;

namespace Cubefall.Desktop.Tests;

public sealed class UiVisibilityTests
{
    /// <summary>A font of base size 10 in which every glyph is 10 wide.</summary>
    private sealed class SquareMetrics : IGlyphMetrics
    {
        public float BaseSize => 10f;

        public bool TryGetAdvance(int codepoint, out float advance)
        {
            advance = 10f;
            return true;
        }
    }

    /// <summary>
    /// Spans x from 100 to 400 and y from 200 to 600; the rows below probe these edges.
    /// </summary>
    private static readonly Rectangle Visible = new(100f, 200f, 300f, 400f);

    /// <summary>
    /// The margin widens the box before the test. A box from x = 40 to 90 misses the left edge at
    /// 100, but a margin of 20 takes it to 110. A box from y = 100 to 200 only touches the top
    /// edge, which does not count as showing, while a margin of 1 is enough.
    /// </summary>
    public static TheoryData<float, float, float, float, float, bool> Rectangles => new()
    {
        // x, y, width, height, margin, shows
        { 150f, 250f, 50f, 50f, 0f, true },
        { 0f, 0f, 1000f, 1000f, 0f, true },
        { 40f, 250f, 50f, 50f, 0f, false },
        { 40f, 250f, 50f, 50f, 20f, true },
        { 410f, 250f, 50f, 50f, 0f, false },
        { 398f, 250f, 50f, 50f, 0f, true },
        { 150f, 100f, 50f, 100f, 0f, false },
        { 150f, 100f, 50f, 100f, 1f, true },
        { 150f, 601f, 50f, 50f, 0f, false },
        { 150f, 601f, 50f, 50f, 2f, true },
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void AWidgetShowsOnlyWhenItsBoxReachesIntoTheVisibleArea(float x, float y, float w, float h, float margin, bool shows)
    {
        Assert.Equal(shows, UiVisibility.Shows(new Rectangle(x, y, w, h), margin, Visible));
    }

    [Fact]
    public void ClipsMeetWhereBothAllowAndNowhereWhenApart()
    {
        var both = UiVisibility.Intersect(new Rectangle(0f, 0f, 100f, 100f), new Rectangle(50f, 60f, 100f, 100f));
        Assert.Equal((50f, 60f, 50f, 40f), (both.X, both.Y, both.Width, both.Height));
        var apart = UiVisibility.Intersect(new Rectangle(0f, 0f, 10f, 10f), new Rectangle(50f, 60f, 10f, 10f));
        // Only the area is pinned, so it does not matter which side of the empty clip is zero.
        // Nothing shows through such a clip, not even a box that surrounds it.
        Assert.Equal(0f, apart.Width * apart.Height);
        Assert.False(UiVisibility.Shows(new Rectangle(0f, 0f, 1000f, 1000f), 0f, apart));
    }

    /// <summary>
    /// The long line is 100 wide, 60 more than the box. Centred, it sticks out by 30 on both sides,
    /// from -30 to 70; left-aligned it runs from 0 to 100, right-aligned from -60 to 40. The short
    /// line, 20 wide, stays inside the box each time.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Center, -30f, 70f)]
    [InlineData(TextAlignment.Left, 0f, 100f)]
    [InlineData(TextAlignment.Right, -60f, 40f)]
    public void TextWiderThanItsBoxIsBoundedByItsLines(TextAlignment alignment, float left, float right)
    {
        // Lines of ten glyphs and of two, each glyph 10 wide at a font size of 10, in a box 40 wide at x = 0.
        var layout = new TextLayout();
        layout.Build("0123456789\nab", new SquareMetrics(), new HashSet<int>());
        var bounds = UiVisibility.TextBounds(layout, new Rectangle(0f, 0f, 40f, 20f), 10f, alignment);

        // The bounds reach 5 further than the lines on all four sides at this font size.
        var grow = 5f;
        Assert.Equal(left - grow, bounds.X, 3);
        Assert.Equal(right + grow, bounds.X + bounds.Width, 3);
        // Two lines: one glyph box plus one line gap, centred on the box.
        var height = 10f * (1f + TextLayout.LineSpacing);
        Assert.Equal((20f - height) * 0.5f - grow, bounds.Y, 3);
        Assert.Equal(height + 2f * grow, bounds.Height, 3);
    }

    /// <summary>
    /// The defaults cover the canvas exactly with an opaque, square-cornered panel; each argument
    /// spoils one of these conditions. A top of 600 leaves a strip 40 units high uncovered.
    /// </summary>
    private static UiDraw Panel(float alpha = 1f, float radius = 0f, float top = 640f) => new()
    {
        Kind = UiDrawKind.Image,
        Min = new Vector2(-360f, -640f),
        Max = new Vector2(360f, top),
        Scale = 1f,
        Fill = new Color(0.1f, 0.1f, 0.2f, alpha),
        CornerRadius = radius,
    };

    /// <summary>
    /// A 540 by 960 window has the canvas's own shape, at a scale of 0.75. The other two sizes
    /// leave bars at the sides or above and below, and the panel still hides the 3D pass because
    /// only the canvas has to be covered.
    /// </summary>
    public static TheoryData<string, int, int, bool> Covers => new()
    {
        // case, window width, window height, hides the 3D pass
        { "opaque", 540, 960, true },
        { "opaque", 800, 960, true },
        { "opaque", 540, 1200, true },
        { "nearly opaque", 540, 960, false },
        { "rounded", 540, 960, false },
        { "short", 540, 960, false },
        { "in a clip", 540, 960, false },
        { "after a closed clip", 540, 960, true },
        { "none", 540, 960, false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void OnlyAnOpaqueSquarePanelOverTheWholeCanvasHidesThe3DPass(string kind, int width, int height, bool hides)
    {
        // This clip is as large as the canvas and cuts nothing off the panel, yet a panel inside
        // an open clip is not counted. After the matching PopClip it counts again.
        var clip = new UiDraw { Kind = UiDrawKind.PushClip, Min = new Vector2(-360f, -640f), Max = new Vector2(360f, 640f), Scale = 1f };
        var close = new UiDraw { Kind = UiDrawKind.PopClip };
        UiDraw[] items = kind switch
        {
            "opaque" => [Panel()],
            "nearly opaque" => [Panel(alpha: 0.99f)],
            "rounded" => [Panel(radius: 8f)],
            "short" => [Panel(top: 600f)],
            "in a clip" => [clip, Panel(), close],
            "after a closed clip" => [clip, close, Panel()],
            _ => [],
        };
        Assert.Equal(hides, UiVisibility.HidesWorld(items, new Letterbox(width, height)));
    }

    /// <summary>
    /// The step is an index into the draw list. At 800 by 960 the canvas is only 540 wide, so 260
    /// pixels of window stay unpainted and the answer is -1, although the same panel hides the 3D
    /// pass.
    /// </summary>
    public static TheoryData<string, int, int, int> WindowCovers => new()
    {
        // case, window width, window height, the step that paints the whole window (-1: none)
        { "opaque", 540, 960, 0 },
        { "the later of two", 540, 960, 2 },
        { "bars beside the canvas", 800, 960, -1 },
        { "nearly opaque", 540, 960, -1 },
        { "rounded", 540, 960, -1 },
        { "with an icon", 540, 960, -1 },
        { "with an outline", 540, 960, -1 },
        { "short", 540, 960, -1 },
        { "in a clip", 540, 960, -1 },
        { "none", 540, 960, -1 },
    };

    [Theory]
    [MemberData(nameof(WindowCovers))]
    public void OnlyAnOpaqueSquarePlainPanelOverTheWholeWindowIsPaintedByAClear(string kind, int width, int height, int cover)
    {
        var clip = new UiDraw { Kind = UiDrawKind.PushClip, Min = new Vector2(-360f, -640f), Max = new Vector2(360f, 640f), Scale = 1f };
        var close = new UiDraw { Kind = UiDrawKind.PopClip };
        // An icon or an outline is more than one flat colour, so a clear could not stand in for
        // these panels.
        var icon = Panel();
        icon.Icon = "home";
        var outlined = Panel();
        outlined.OutlineWidth = 2f;
        outlined.Outline = Color.White;
        // In "the later of two", items 0 and 2 both qualify and the rounded one between them does
        // not; the last that qualifies wins, since it paints over all that came before.
        UiDraw[] items = kind switch
        {
            "opaque" or "bars beside the canvas" => [Panel()],
            "the later of two" => [Panel(), Panel(radius: 8f), Panel()],
            "nearly opaque" => [Panel(alpha: 0.99f)],
            "rounded" => [Panel(radius: 8f)],
            "with an icon" => [icon],
            "with an outline" => [outlined],
            "short" => [Panel(top: 600f)],
            "in a clip" => [clip, Panel(), close],
            _ => [],
        };
        Assert.Equal(cover, UiVisibility.WindowCover(items, new Letterbox(width, height)));
    }
}
