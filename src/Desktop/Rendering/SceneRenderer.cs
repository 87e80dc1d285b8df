using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cubefall.Desktop.Hosting;
using Cubefall.Desktop.Text;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Ui;
using Raylib_cs;
using EngineColor = Cubefall.Platform.Core.Color;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Turns a <see cref="SceneDrawList"/> into raylib calls. The 3D pass draws inside the letterboxed
/// canvas, from the scene camera: every face of every cube first, then every edge, because switching
/// between quads and lines breaks raylib's batch into many draw calls. The 2D pass draws the widgets.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int RlLines = 0x0001;
    private const int RlQuads = 0x0007;
    private const float EdgeGrow = 1.004f;
    private const float BlockingInset = 0.24f;
    private const float HintSize = 44f;

    private readonly FontAtlas _font;
    private readonly ConditionalWeakTable<UiText, TextLayout> _layouts = [];
    private readonly Dictionary<string, TextLayout> _hintLayouts = new(StringComparer.Ordinal);
    private readonly HashSet<int> _missing = [];
    private readonly Vector3[] _corners = new Vector3[8];
    private readonly Vector3[] _quad = new Vector3[4];
    private readonly Rectangle[] _clipStack = new Rectangle[16];
    private int _clipDepth;

    public SceneRenderer(FontAtlas font)
    {
        _font = font;
    }

    public FontAtlas Font => _font;

    /// <summary>How long the last frame's 3D pass took (timestamps), its flush to GL included; for --stats.</summary>
    public long Last3DTicks { get; private set; }

    /// <summary>Draws one frame between BeginDrawing and EndDrawing.</summary>
    public void Draw(SceneDrawList list, Letterbox box, int framebufferWidth, int framebufferHeight)
    {
        Raylib.ClearBackground(RlColor.From(list.Background));
        Last3DTicks = 0;
        if (list.Camera is not null)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            Draw3D(list, box, framebufferWidth, framebufferHeight);
            Last3DTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
        DrawUi(list, box);
    }

    // ---------------- 3D ----------------

    private void Draw3D(SceneDrawList list, Letterbox box, int fbWidth, int fbHeight)
    {
        var camera = list.Camera!;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        var aspect = Canvas.ReferenceSize.X / Canvas.ReferenceSize.Y;
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180f, aspect, camera.Near, camera.Far);
        var view = Camera.CreateView(list.CameraPosition, list.CameraForward, list.CameraUp);
        // GL counts viewport rows from the bottom.
        Rlgl.Viewport((int)box.OffsetX, fbHeight - (int)(box.OffsetY + box.Height), (int)box.Width, (int)box.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // The mirrored view flips the winding of every face; depth sorts them, so no culling here.
        Rlgl.DisableBackfaceCulling();

        var meshes = CollectionsMarshal.AsSpan(list.Meshes);
        for (var pass = 0; pass < 2; pass++)
        {
            // Opaque first, see-through after, so blending shows what lies behind.
            for (var i = 0; i < meshes.Length; i++)
            {
                ref readonly var m = ref meshes[i];
                if ((m.Color.A < 0.999f) == (pass == 1))
                {
                    Faces(m);
                }
            }
            if (pass == 0)
            {
                var particles = CollectionsMarshal.AsSpan(list.Particles);
                for (var i = 0; i < particles.Length; i++)
                {
                    ref readonly var p = ref particles[i];
                    var cube = new MeshDraw
                    {
                        World = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position),
                        Color = p.Color,
                        Mesh = MeshKind.Cube,
                    };
                    Faces(cube);
                }
            }
        }
        for (var i = 0; i < meshes.Length; i++)
        {
            Edges(meshes[i]);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
    }

    private void Faces(in MeshDraw m)
    {
        if (m.Mesh == MeshKind.Arrow)
        {
            ArrowFaces(m);
            return;
        }
        CubeGeometry.WorldCorners(m.World, _corners);
        var mirror = CubeGeometry.Mirrors(m.World);
        var faces = CubeGeometry.FaceCorners;
        Rlgl.CheckRenderBatchLimit(28);
        Rlgl.Begin(RlQuads);
        CubeGeometry.WorldAxes(m.World, out var ax, out var ay, out var az);
        for (var f = 0; f < 6; f++)
        {
            var n = CubeGeometry.FaceNormal(f, ax, ay, az);
            SetColor(CubeGeometry.Scale(m.Color, CubeGeometry.Shade(n)));
            Quad(_corners[faces[f * 4]], _corners[faces[f * 4 + 1]], _corners[faces[f * 4 + 2]], _corners[faces[f * 4 + 3]], mirror);
        }
        if (m.Blocking)
        {
            var top = CubeGeometry.TopFace(m.World);
            var n = CubeGeometry.WorldNormal(top, m.World);
            CubeGeometry.InsetQuad(_corners, top, n, BlockingInset, 0.004f, _quad);
            SetColor(CubeGeometry.Scale(m.Color, CubeGeometry.Shade(n) * 0.5f));
            Quad(_quad[0], _quad[1], _quad[2], _quad[3], mirror);
        }
        Rlgl.End();
    }

    private void Edges(in MeshDraw m)
    {
        if (m.Mesh == MeshKind.Arrow)
        {
            return;
        }
        CubeGeometry.WorldCorners(m.World, _corners, EdgeGrow);
        var edges = CubeGeometry.Edges;
        Rlgl.CheckRenderBatchLimit(28);
        Rlgl.Begin(RlLines);
        SetColor(EdgeColor(m.Color));
        for (var e = 0; e < 12; e++)
        {
            Vertex(_corners[edges[e * 2]]);
            Vertex(_corners[edges[e * 2 + 1]]);
        }
        if (m.Blocking)
        {
            // A cross over the dark inset: the second cue, readable without telling red from white.
            CubeGeometry.WorldCorners(m.World, _corners);
            var top = CubeGeometry.TopFace(m.World);
            var n = CubeGeometry.WorldNormal(top, m.World);
            CubeGeometry.InsetQuad(_corners, top, n, BlockingInset, 0.008f, _quad);
            SetColor(new EngineColor(0.12f, 0.02f, 0.02f, 1f));
            Vertex(_quad[0]);
            Vertex(_quad[2]);
            Vertex(_quad[1]);
            Vertex(_quad[3]);
        }
        Rlgl.End();
    }

    /// <summary>Edges darker than the faces they bound, so a white structure still shows its cubes.</summary>
    public static EngineColor EdgeColor(EngineColor c) => CubeGeometry.Scale(c, 0.32f).WithAlpha(1f);

    private void ArrowFaces(in MeshDraw m)
    {
        // A flat arrow lying on the top of the cube its node stands in, pointing along local +z; both sides drawn.
        const float y = 0.52f;
        var w = m.World;
        var s0 = Vector3.Transform(new Vector3(-0.1f, y, -0.38f), w);
        var s1 = Vector3.Transform(new Vector3(0.1f, y, -0.38f), w);
        var s2 = Vector3.Transform(new Vector3(0.1f, y, 0.04f), w);
        var s3 = Vector3.Transform(new Vector3(-0.1f, y, 0.04f), w);
        var h0 = Vector3.Transform(new Vector3(-0.28f, y, 0.04f), w);
        var h1 = Vector3.Transform(new Vector3(0.28f, y, 0.04f), w);
        var tip = Vector3.Transform(new Vector3(0f, y, 0.44f), w);
        Rlgl.CheckRenderBatchLimit(16);
        Rlgl.Begin(RlQuads);
        SetColor(m.Color);
        Quad(s0, s3, s2, s1, false);
        Quad(s0, s1, s2, s3, false);
        Quad(h0, tip, h1, h1, false);
        Quad(h0, h1, tip, tip, false);
        Rlgl.End();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, bool reverse)
    {
        if (reverse)
        {
            Vertex(d);
            Vertex(c);
            Vertex(b);
            Vertex(a);
        }
        else
        {
            Vertex(a);
            Vertex(b);
            Vertex(c);
            Vertex(d);
        }
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static void SetColor(EngineColor c) =>
        Rlgl.Color4ub(RlColor.ToByte(c.R), RlColor.ToByte(c.G), RlColor.ToByte(c.B), RlColor.ToByte(c.A));

    // ---------------- 2D ----------------

    private void DrawUi(SceneDrawList list, Letterbox box)
    {
        var items = CollectionsMarshal.AsSpan(list.Ui);
        _font.SetPixelScale(box.Scale);
        // Lay out changed texts first, so glyphs they need are in the atlas before anything is drawn.
        PrepareTexts(items);
        if (_font.Commit())
        {
            PrepareTexts(items);
        }
        _clipDepth = 0;
        var background = RlColor.From(list.Background);
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            switch (item.Kind)
            {
                case UiDrawKind.Image:
                    DrawImage(item, box, ref background);
                    break;
                case UiDrawKind.Text:
                    DrawText(item, box);
                    break;
                case UiDrawKind.KeyHint:
                    DrawHint(item, box);
                    break;
                case UiDrawKind.PushClip:
                    PushClip(ToRect(item, box));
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

    private static Rectangle ToRect(in UiDraw item, Letterbox box)
    {
        var topLeft = box.ToPixel(new Vector2(item.Min.X, item.Max.Y));
        var size = (item.Max - item.Min) * box.Scale;
        return new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    private void DrawImage(in UiDraw item, Letterbox box, ref Raylib_cs.Color background)
    {
        var rect = ToRect(item, box);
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
        if (item.OutlineWidth > 0f && item.Outline.A > 0f)
        {
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, item.OutlineWidth * item.Scale * box.Scale, RlColor.From(item.Outline));
        }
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

    private void DrawText(in UiDraw item, Letterbox box)
    {
        if (!_layouts.TryGetValue(item.Text!, out var layout))
        {
            return;
        }
        var rect = ToRect(item, box);
        var fontPx = item.Text!.FontSize * item.Scale * box.Scale;
        DrawLayout(layout, rect, fontPx, item.Text.Alignment, RlColor.From(item.TextColor));
    }

    private void DrawLayout(TextLayout layout, Rectangle rect, float fontPx, TextAlignment alignment, Raylib_cs.Color color)
    {
        if (fontPx < 1f || layout.BaseSize <= 0f)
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
        var size = HintSize * item.Scale;
        var cx = item.HintOnRight ? item.Max.X - 6f * item.Scale : item.Min.X + 6f * item.Scale;
        var cy = item.Max.Y - 6f * item.Scale;
        var topLeft = box.ToPixel(new Vector2(cx - size * 0.5f, cy + size * 0.5f));
        var px = size * box.Scale;
        var rect = new Rectangle(topLeft.X, topLeft.Y, px, px);
        var alpha = item.TextColor.A;
        Raylib.DrawRectangleRounded(rect, 0.45f, 8, RlColor.From(new EngineColor(0.07f, 0.08f, 0.12f, 0.88f * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.45f, 8, MathF.Max(1f, 2f * box.Scale), RlColor.From(new EngineColor(1f, 1f, 1f, 0.5f * alpha)));
        DrawLayout(HintLayout(item.Hint!), rect, 28f * item.Scale * box.Scale, TextAlignment.Center, RlColor.From(item.TextColor));
    }

    private void PushClip(Rectangle r)
    {
        if (_clipDepth > 0)
        {
            // A clip inside a clip shows only where both allow.
            var p = _clipStack[_clipDepth - 1];
            var x0 = MathF.Max(r.X, p.X);
            var y0 = MathF.Max(r.Y, p.Y);
            var x1 = MathF.Min(r.X + r.Width, p.X + p.Width);
            var y1 = MathF.Min(r.Y + r.Height, p.Y + p.Height);
            r = new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        if (_clipDepth < _clipStack.Length)
        {
            _clipStack[_clipDepth] = r;
        }
        _clipDepth++;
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
            Raylib.EndScissorMode();
            return;
        }
        var r = _clipStack[Math.Min(_clipDepth, _clipStack.Length) - 1];
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    public void Dispose() => _font.Dispose();
}
