using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cubefall.Desktop.Text;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Ui;
using Raylib_cs;
using EngineColor = Cubefall.Platform.Core.Color;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Turns a <see cref="SceneDrawList"/> into raylib calls. The 3D pass draws inside the letterboxed
/// canvas, from the scene camera: each group's faces and edges are made on the CPU when the group
/// changed (<see cref="WorldPass"/>) and kept in a GL buffer of its own (<see cref="WorldBatch"/>); it
/// is skipped when an opaque panel covers the canvas. The 2D pass draws the widgets through raylib's batch,
/// leaving out those wholly outside the window or the open clip.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Pixels of slack when testing a widget against the visible area: scissor edges round outwards.</summary>
    private const float CullMargin = 2f;

    private readonly FontAtlas _font;
    private readonly ConditionalWeakTable<UiText, TextLayout> _layouts = [];
    private readonly Dictionary<string, TextLayout> _hintLayouts = new(StringComparer.Ordinal);
    private readonly HashSet<int> _missing = [];
    private readonly WorldPass _world = new();
    private readonly WorldBatch _worldBatch = new();
    private readonly PictureTextures _pictures = new();
    private readonly Silhouette _silhouette = new();
    private readonly Rectangle[] _clipStack = new Rectangle[16];
    private readonly UiSnapshot _uiDrawn = new();
    private readonly FrameSnapshot _shown = new();
    private readonly FrameCopy _frameCopy = new();
    private readonly BackBuffer _backBuffer = new();
    private Rectangle[] _uiBounds = new Rectangle[64];
    private Rectangle? _part;
    private RenderTexture2D _uiTexture;
    private RenderTexture2D _frame;
    private bool _keptValid;
    private int _clipDepth;
    private Rectangle _window;
    private Rectangle _visible;

    public SceneRenderer(FontAtlas font)
    {
        _font = font;
    }

    public FontAtlas Font => _font;

    /// <summary>How long the last frame's 3D pass took (timestamps), its flush to GL included; for --stats.</summary>
    public long Last3DTicks { get; private set; }

    /// <summary>Vertex uploads to GL so far: a board at rest adds none.</summary>
    public int WorldUploads => _worldBatch.Uploads;

    /// <summary>The last frame's 3D pass as sent to GL.</summary>
    public WorldPass World => _world;

    /// <summary>How long the last frame's 2D pass took (timestamps), up to its last draw call; for the benchmark.</summary>
    public long LastUiTicks { get; private set; }

    /// <summary>Frames shown again from the kept picture because nothing in them changed; for the benchmark.</summary>
    public int FramesShownAgain { get; private set; }

    /// <summary>Frames copied into the kept texture (one for each stretch of frames alike); for the benchmark.</summary>
    public int FramesKept { get; private set; }

    /// <summary>Whether the last frame shows the 3D pass (drawn now or in the kept picture); an opaque panel leaves it out.</summary>
    public bool LastShows3D { get; private set; }

    /// <summary>Set to "1", every frame is drawn: to compare pictures with and without the kept frame.</summary>
    public const string DrawEveryFrameVariable = "CUBEFALL_DRAW_EVERY_FRAME";

    /// <summary>Set to "1", frames alike are kept by copying them into a texture even where the back buffer keeps the last frame.</summary>
    public const string KeepByCopyVariable = "CUBEFALL_KEEP_BY_COPY";

    /// <summary>Off: a back buffer that keeps the last frame is not drawn over in part; frames alike are kept by the texture copy.</summary>
    public bool DrawOverBackBuffer { get; set; } = Environment.GetEnvironmentVariable(KeepByCopyVariable) != "1";

    /// <summary>Off: every frame is drawn, as if each one changed (the benchmark measures the drawing this way too).</summary>
    public bool KeepFrames { get; set; } = Environment.GetEnvironmentVariable(DrawEveryFrameVariable) != "1";

    /// <summary>
    /// Draws one frame between BeginDrawing and EndDrawing, straight onto the window. Where the back
    /// buffer still holds the last frame when the next begins (<see cref="BackBuffer"/>), a frame made
    /// of the same things as the last (a board at rest, an untouched screen) is left as it is, and one
    /// where a few things changed is drawn again only inside the rectangle they damage (see
    /// <see cref="FrameSnapshot.Compare"/>). Elsewhere, the second of two frames alike is drawn and copied
    /// into a texture the size of the framebuffer, and from the third on that texture is copied onto the
    /// window instead of drawing; copying costs the software GL about what a full-window picture does,
    /// so a frame that changes is never drawn through it. Where the GL has neither, or the window has
    /// no size, every frame is drawn.
    /// </summary>
    public void Draw(SceneDrawList list, Letterbox box, int framebufferWidth, int framebufferHeight)
    {
        Last3DTicks = 0;
        LastUiTicks = 0;
        // Lay out changed texts first, so glyphs they need are in the atlas before anything is drawn
        // and the atlas's generation is this frame's.
        var items = CollectionsMarshal.AsSpan(list.Ui);
        _font.SetPixelScale(box.Scale);
        PrepareTexts(items);
        if (_font.Commit())
        {
            PrepareTexts(items);
        }
        if (!KeepFrames || framebufferWidth <= 0 || framebufferHeight <= 0)
        {
            DrawEveryFrame(list, box, framebufferWidth, framebufferHeight);
            return;
        }
        if (DrawOverBackBuffer && _backBuffer.MayKeep)
        {
            // A frame with nothing remembered is drawn whole anyway: the back buffer is first asked
            // about on the second frame, so a one-frame run never pays for finding out.
            var probed = false;
            if (_shown.IsEmpty || _backBuffer.HoldsLastFrame(RlColor.From(list.Background), out probed) || probed)
            {
                if (probed)
                {
                    // The probe's colour is in the back buffer: this frame is drawn whole.
                    _shown.Clear();
                }
                DrawOverLastFrame(list, box, framebufferWidth, framebufferHeight);
                return;
            }
        }
        if (!_frameCopy.IsAvailable)
        {
            DrawEveryFrame(list, box, framebufferWidth, framebufferHeight);
            return;
        }
        var same = _shown.Matches(list, box, framebufferWidth, framebufferHeight, _font.Generation);
        if (same && _keptValid)
        {
            _frameCopy.ToScreen(_frame, framebufferWidth, framebufferHeight);
            FramesShownAgain++;
            return;
        }
        DrawFrame(list, box, framebufferWidth, framebufferHeight, null, outlineBuilt: false);
        if (!same)
        {
            _shown.Remember(list, box, framebufferWidth, framebufferHeight, _font.Generation);
            _keptValid = false;
            return;
        }
        // The second frame alike: keep its picture for the frames that follow.
        if (_frame.Id == 0 || _frame.Texture.Width != framebufferWidth || _frame.Texture.Height != framebufferHeight)
        {
            if (_frame.Id != 0)
            {
                Raylib.UnloadRenderTexture(_frame);
            }
            _frame = Raylib.LoadRenderTexture(framebufferWidth, framebufferHeight);
        }
        _frameCopy.FromScreen(_frame, framebufferWidth, framebufferHeight);
        FramesKept++;
        _keptValid = true;
    }

    private void DrawEveryFrame(SceneDrawList list, Letterbox box, int framebufferWidth, int framebufferHeight)
    {
        _keptValid = false;
        _shown.Clear();
        DrawFrame(list, box, framebufferWidth, framebufferHeight, null, outlineBuilt: false);
    }

    /// <summary>
    /// The back buffer still holds the last frame: a frame made of the same things is left as it is,
    /// and one where only some things changed is drawn again only inside the rectangle they damaged
    /// (scissored), when that is at most <see cref="PartShare"/> of the window and the widgets are drawn
    /// straight. Everything is drawn in its order inside the rectangle, so its pixels come out as a whole
    /// frame's would, and those outside it are the last frame's, which nothing changed.
    /// </summary>
    private void DrawOverLastFrame(SceneDrawList list, Letterbox box, int framebufferWidth, int framebufferHeight)
    {
        _keptValid = false;
        var items = CollectionsMarshal.AsSpan(list.Ui);
        var straight = items.Length < CachedWidgets;
        var bounds = straight ? WidgetBounds(items, box) : default;
        var change = _shown.Compare(list, box, framebufferWidth, framebufferHeight, _font.Generation, bounds, _silhouette, out var damage);
        LastDamage = default;
        if (change == FrameChange.Same)
        {
            FramesShownAgain++;
            return;
        }
        if (change == FrameChange.Region && damage.IsEmpty)
        {
            // What changed is outside the window (a copy fallen out of sight).
            FramesShownAgain++;
        }
        else if (change == FrameChange.Region && straight && damage.Area <= PartShare * framebufferWidth * framebufferHeight)
        {
            LastDamage = damage.Bounds;
            FramesDrawnInPart++;
            DrawFrame(list, box, framebufferWidth, framebufferHeight, damage.Bounds, outlineBuilt: true);
        }
        else
        {
            DrawFrame(list, box, framebufferWidth, framebufferHeight, null, outlineBuilt: false);
        }
        _shown.Remember(list, box, framebufferWidth, framebufferHeight, _font.Generation, bounds, _silhouette);
    }

    /// <summary>
    /// Something other than this renderer drew on the window (the benchmark's bare loops): the next
    /// frame is drawn whole, as the back buffer no longer holds the last frame drawn here.
    /// </summary>
    public void Forget()
    {
        _shown.Clear();
        _keptValid = false;
    }

    /// <summary>A changed frame is drawn only inside its damage when that covers at most this share of the window.</summary>
    public const float PartShare = 0.5f;

    /// <summary>Frames drawn over the whole window; for --stats.</summary>
    public int FramesDrawnWhole { get; private set; }

    /// <summary>Frames drawn again only inside the rectangle their changes damaged; for the benchmark.</summary>
    public int FramesDrawnInPart { get; private set; }

    /// <summary>The rectangle the last frame was drawn in, when it was drawn only in part (zero size otherwise); for the benchmark.</summary>
    public Rectangle LastDamage { get; private set; }

    /// <summary>How this GL's back buffer was found to keep frames across swaps; for --stats and the tests.</summary>
    public string BackBufferFinding => _backBuffer.Finding;

    /// <param name="part">Where to draw, when only part of the frame changed; null for the whole window.</param>
    /// <param name="outlineBuilt">The player's outline is already built for this frame.</param>
    private void DrawFrame(SceneDrawList list, Letterbox box, int framebufferWidth, int framebufferHeight, Rectangle? part, bool outlineBuilt)
    {
        // Inside the scissored part everything is drawn as for the whole window, so its pixels come out the same.
        if (part is { } r)
        {
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        }
        else
        {
            FramesDrawnWhole++;
        }
        Raylib.ClearBackground(RlColor.From(list.Background));
        LastShows3D = list.Camera is not null && !UiVisibility.HidesWorld(CollectionsMarshal.AsSpan(list.Ui), box);
        if (LastShows3D)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            Draw3D(list, box, framebufferWidth, framebufferHeight);
            // The player's cube, where the structure hides it: its outline over everything of the 3D pass.
            if (!outlineBuilt)
            {
                _silhouette.Build(list, Canvas.ReferenceSize.X / Canvas.ReferenceSize.Y);
            }
            SilhouettePainter.Draw(_silhouette, box);
            Last3DTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
        var ui = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawUi(list, box, framebufferWidth, framebufferHeight, part);
        _pictures.EndFrame();
        if (part is not null)
        {
            Raylib.EndScissorMode();
        }
        LastUiTicks = System.Diagnostics.Stopwatch.GetTimestamp() - ui;
    }

    /// <summary>
    /// The window pixels each widget step can touch, worked out as the steps draw them: a widget's
    /// rectangle with its outline, a text's lines as laid out with room for ink past the advances, a
    /// key tag with its border. Clips touch nothing themselves.
    /// </summary>
    private ReadOnlySpan<Rectangle> WidgetBounds(ReadOnlySpan<UiDraw> items, Letterbox box)
    {
        if (_uiBounds.Length < items.Length)
        {
            _uiBounds = new Rectangle[Math.Max(items.Length, _uiBounds.Length * 2)];
        }
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            var rect = UiVisibility.PixelRect(item, box);
            var bounds = default(Rectangle);
            switch (item.Kind)
            {
                case UiDrawKind.Image:
                    bounds = Grow(rect, MathF.Max(0f, item.OutlineWidth * item.Scale * box.Scale) + CullMargin);
                    break;
                case UiDrawKind.Text:
                    var fontPx = item.Text!.FontSize * item.Scale * box.Scale;
                    if (_layouts.TryGetValue(item.Text, out var layout) && layout.BaseSize > 0f)
                    {
                        bounds = Grow(UiVisibility.TextBounds(layout, rect, fontPx, item.Text.Alignment), fontPx + CullMargin);
                    }
                    break;
                case UiDrawKind.KeyHint:
                    var tag = KeyHintTag.Rect(item, box, HintLayout(item.Hint!));
                    bounds = Grow(tag, MathF.Max(1f, 2f * box.Scale) + (KeyHintTag.FontSize * item.Scale * box.Scale) + CullMargin);
                    break;
            }
            _uiBounds[i] = bounds;
        }
        return _uiBounds.AsSpan(0, items.Length);
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + (2f * by), r.Height + (2f * by));

    // ---------------- 3D ----------------

    private void Draw3D(SceneDrawList list, Letterbox box, int fbWidth, int fbHeight)
    {
        var camera = list.Camera!;
        _world.Build(list);
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        var aspect = Canvas.ReferenceSize.X / Canvas.ReferenceSize.Y;
        var projection = camera.Projection(aspect);
        var view = Camera.CreateView(list.CameraPosition, list.CameraForward, list.CameraUp);
        // GL counts viewport rows from the bottom.
        Rlgl.Viewport((int)box.OffsetX, fbHeight - (int)(box.OffsetY + box.Height), (int)box.Width, (int)box.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // The mirrored view flips the winding of every face, so GL may not cull by winding; the faces
        // turned away were left out already, and depth sorts the rest.
        Rlgl.DisableBackfaceCulling();

        // The matrix rlgl's batch would draw with, made by raylib the same way.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _worldBatch.Draw(_world, mvp);

        // A pass that needs the 3D pass's matrices, viewport and depth goes here, while they are set;
        // the player's outline is drawn after this pass, over it, with no depth test (see Draw).

        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
    }

    // ---------------- 2D ----------------

    /// <summary>
    /// A busy canvas (the level grid) is drawn into a texture the size of the window, which is laid
    /// over the frame; a frame whose widgets are what the texture holds (most frames) lays it over
    /// again without drawing them. The texture holds premultiplied colour, so laying it over blends as
    /// drawing the widgets straight onto the frame does (to a step of rounding). Laying a window-sized
    /// texture over costs the software GL more than a few widgets do, so a canvas with fewer than
    /// <see cref="CachedWidgets"/> steps is drawn straight.
    /// </summary>
    private void DrawUi(SceneDrawList list, Letterbox box, int width, int height, Rectangle? part)
    {
        var items = CollectionsMarshal.AsSpan(list.Ui);
        if (items.Length < CachedWidgets)
        {
            DrawWidgets(items, list, box, part);
            return;
        }
        if (!_uiDrawn.Matches(items, width, height, _font.Generation))
        {
            if (_uiTexture.Id == 0 || _uiTexture.Texture.Width != width || _uiTexture.Texture.Height != height)
            {
                if (_uiTexture.Id != 0)
                {
                    Raylib.UnloadRenderTexture(_uiTexture);
                }
                _uiTexture = Raylib.LoadRenderTexture(width, height);
            }
            Raylib.BeginTextureMode(_uiTexture);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            // Colour blended as on the frame, alpha accumulated as coverage: premultiplied colour.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            DrawWidgets(items, list, box, null);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            _uiDrawn.Remember(items, width, height, _font.Generation);
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first.
        Raylib.DrawTextureRec(_uiTexture.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>Draw steps from which the canvas is kept in a texture: the level grid has hundreds, the game panel a few dozen.</summary>
    public const int CachedWidgets = 128;

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <param name="part">The scissored rectangle the frame is drawn in, or null for the whole window.</param>
    private void DrawWidgets(ReadOnlySpan<UiDraw> items, SceneDrawList list, Letterbox box, Rectangle? part)
    {
        _clipDepth = 0;
        _part = part;
        _window = part ?? UiVisibility.Window(box);
        _visible = _window;
        var background = RlColor.From(list.Background);
        var first = 0;
        var cover = UiVisibility.WindowCover(items, box);
        if (cover >= 0)
        {
            // A panel over the whole window: nothing before it shows, and a clear paints it.
            Raylib.ClearBackground(RlColor.From(items[cover].Fill));
            first = cover + 1;
        }
        for (var i = first; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            switch (item.Kind)
            {
                case UiDrawKind.Image:
                    DrawImage(item, box, background);
                    break;
                case UiDrawKind.Text:
                    DrawText(item, box);
                    break;
                case UiDrawKind.KeyHint:
                    DrawHint(item, box);
                    break;
                case UiDrawKind.PushClip:
                    PushClip(UiVisibility.PixelRect(item, box));
                    break;
                case UiDrawKind.PopClip:
                    PopClip();
                    break;
            }
        }
        while (_clipDepth > 0)
        {
            PopClip();
        }
    }

    private void PrepareTexts(ReadOnlySpan<UiDraw> items)
    {
        _missing.Clear();
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind == UiDrawKind.Text)
            {
                var text = item.Text!;
                if (!_layouts.TryGetValue(text, out var layout))
                {
                    layout = new TextLayout();
                    _layouts.Add(text, layout);
                }
                if (layout.Version != text.Version || layout.Generation != _font.Generation)
                {
                    layout.Build(text.Text, _font, _missing);
                    layout.Version = text.Version;
                    layout.Generation = _font.Generation;
                }
            }
            else if (item.Kind == UiDrawKind.KeyHint)
            {
                var layout = HintLayout(item.Hint!);
                if (layout.Generation != _font.Generation)
                {
                    layout.Build(item.Hint!, _font, _missing);
                    layout.Generation = _font.Generation;
                }
            }
        }
        if (_missing.Count > 0)
        {
            _font.Request(_missing);
        }
    }

    private TextLayout HintLayout(string hint)
    {
        if (!_hintLayouts.TryGetValue(hint, out var layout))
        {
            layout = new TextLayout { Source = hint };
            _hintLayouts[hint] = layout;
        }
        return layout;
    }

    private void DrawImage(in UiDraw item, Letterbox box, Raylib_cs.Color background)
    {
        var rect = UiVisibility.PixelRect(item, box);
        var outlineWidth = item.OutlineWidth * item.Scale * box.Scale;
        // The outline lies outside the rectangle, the icon inside it.
        if (!UiVisibility.Shows(rect, MathF.Max(0f, outlineWidth) + CullMargin, _visible))
        {
            return;
        }
        var fill = RlColor.From(item.Fill);
        var radius = item.CornerRadius * item.Scale * box.Scale;
        var shorter = MathF.Min(rect.Width, rect.Height);
        var roundness = shorter > 0f ? MathF.Min(1f, 2f * radius / shorter) : 0f;
        if (fill.A > 0)
        {
            if (roundness > 0f)
            {
                Raylib.DrawRectangleRounded(rect, roundness, 8, fill);
            }
            else
            {
                Raylib.DrawRectangleRec(rect, fill);
            }
        }
        var outline = RlColor.From(item.Outline);
        if (outlineWidth > 0f && outline.A > 0)
        {
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, outlineWidth, outline);
        }
        if (item.Sprite is not null)
        {
            DrawSprite(item.Sprite, rect, item.PreserveAspect, RlColor.From(item.SpriteTint));
            return;
        }
        // An icon is drawn even in a see-through colour: its cut-outs are painted in the colour beneath.
        if (item.Icon is not null)
        {
            var half = shorter * 0.32f;
            var centre = item.IconBesideLabel
                ? new Vector2(rect.X + rect.Height * 0.2f + half, rect.Y + rect.Height * 0.5f)
                : new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
            var back = fill.A > 0 ? fill : background;
            IconPainter.Draw(item.Icon, centre, half, RlColor.From(item.IconColor), back, _font);
        }
    }

    private void DrawSprite(Platform.Imaging.Sprite sprite, Rectangle rect, bool preserveAspect, Raylib_cs.Color tint)
    {
        if (tint.A == 0 || !_pictures.TryGet(sprite.Picture, out var texture))
        {
            return;
        }
        var dest = rect;
        if (preserveAspect)
        {
            // The largest rectangle of the sprite's shape inside the widget, in its middle.
            var k = MathF.Min(rect.Width / sprite.Width, rect.Height / sprite.Height);
            var w = sprite.Width * k;
            var h = sprite.Height * k;
            dest = new Rectangle(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
        }
        var source = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
    }

    private void DrawText(in UiDraw item, Letterbox box)
    {
        var color = RlColor.From(item.TextColor);
        if (color.A == 0 || !_layouts.TryGetValue(item.Text!, out var layout))
        {
            return;
        }
        var rect = UiVisibility.PixelRect(item, box);
        var fontPx = item.Text!.FontSize * item.Scale * box.Scale;
        DrawLayout(layout, rect, fontPx, item.Text.Alignment, color);
    }

    private void DrawLayout(TextLayout layout, Rectangle rect, float fontPx, TextAlignment alignment, Raylib_cs.Color color)
    {
        if (fontPx < 1f || layout.BaseSize <= 0f || color.A == 0
            || !UiVisibility.Shows(UiVisibility.TextBounds(layout, rect, fontPx, alignment), CullMargin, _visible))
        {
            return;
        }
        var k = fontPx / layout.BaseSize;
        var top = rect.Y + (rect.Height - layout.BlockHeight * k) * 0.5f;
        var codepoints = layout.Codepoints;
        var offsets = layout.Offsets;
        var font = _font.Font;
        for (var line = 0; line < layout.LineCount; line++)
        {
            var x0 = rect.X + layout.LineStartX(line, rect.Width / k, alignment) * k;
            var y = top + line * fontPx * TextLayout.LineSpacing;
            // A glyph's box is one font size tall from the top of its line; half of one more covers padding and descenders.
            var lineBox = new Rectangle(x0 - fontPx * 0.5f, y - fontPx * 0.5f, layout.LineWidth(line) * k + fontPx, fontPx * 2f);
            if (!UiVisibility.Shows(lineBox, CullMargin, _visible))
            {
                continue;
            }
            var start = layout.LineStart(line);
            var end = start + layout.LineLength(line);
            for (var g = start; g < end; g++)
            {
                var cp = codepoints[g];
                if (cp != ' ')
                {
                    Raylib.DrawTextCodepoint(font, cp, new Vector2(x0 + offsets[g] * k, y), fontPx, color);
                }
            }
        }
    }

    private void DrawHint(in UiDraw item, Letterbox box)
    {
        // A small dark tag on the outer top corner of the button, with the key in it.
        var layout = HintLayout(item.Hint!);
        var rect = KeyHintTag.Rect(item, box, layout);
        var lineWidth = MathF.Max(1f, 2f * box.Scale);
        if (!UiVisibility.Shows(rect, lineWidth + CullMargin, _visible))
        {
            return;
        }
        var alpha = item.TextColor.A;
        var back = RlColor.From(new EngineColor(0.07f, 0.08f, 0.12f, 0.88f * alpha));
        if (back.A > 0)
        {
            Raylib.DrawRectangleRounded(rect, 0.45f, 8, back);
        }
        var edge = RlColor.From(new EngineColor(1f, 1f, 1f, 0.5f * alpha));
        if (edge.A > 0)
        {
            Raylib.DrawRectangleRoundedLinesEx(rect, 0.45f, 8, lineWidth, edge);
        }
        DrawLayout(layout, rect, KeyHintTag.FontSize * item.Scale * box.Scale, TextAlignment.Center, RlColor.From(item.TextColor));
    }

    private void PushClip(Rectangle r)
    {
        if (_clipDepth > 0)
        {
            // A clip inside a clip shows only where both allow.
            r = UiVisibility.Intersect(r, _clipStack[Math.Min(_clipDepth, _clipStack.Length) - 1]);
        }
        else if (_part is { } part)
        {
            r = UiVisibility.Intersect(r, part);
        }
        if (_clipDepth < _clipStack.Length)
        {
            _clipStack[_clipDepth] = r;
        }
        _clipDepth++;
        _visible = UiVisibility.Intersect(r, _window);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private void PopClip()
    {
        if (_clipDepth == 0)
        {
            return;
        }
        _clipDepth--;
        if (_clipDepth == 0)
        {
            _visible = _window;
            if (_part is { } part)
            {
                Raylib.BeginScissorMode((int)part.X, (int)part.Y, (int)part.Width, (int)part.Height);
            }
            else
            {
                Raylib.EndScissorMode();
            }
            return;
        }
        var r = _clipStack[Math.Min(_clipDepth, _clipStack.Length) - 1];
        _visible = UiVisibility.Intersect(r, _window);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    public void Dispose()
    {
        if (_uiTexture.Id != 0)
        {
            Raylib.UnloadRenderTexture(_uiTexture);
            _uiTexture = default;
        }
        if (_frame.Id != 0)
        {
            Raylib.UnloadRenderTexture(_frame);
            _frame = default;
        }
        _worldBatch.Dispose();
        _pictures.Dispose();
        _font.Dispose();
    }
}
