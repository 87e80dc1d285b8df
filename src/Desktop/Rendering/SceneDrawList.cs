/*
 * Flattens the scene into lists that a renderer can read after Build returns. Build empties the
 * lists, then sends each active root down one of two recursive walks: WalkUi when the root has a
 * Canvas, WalkScene otherwise. Both pass the world matrix down, and WalkUi also passes down
 * whether an ancestor is disabled. A walk collects only its own kinds of component, so a mesh
 * under a canvas or a widget outside one is not drawn. Order in the lists carries meaning: groups
 * index into the meshes, and clip entries come in nested pairs.
 */
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Walks the node tree once a frame and writes down what to draw: the meshes and particles of the
/// 3D pass, the camera, and the widgets of the canvas in tree order (parent before children, later
/// siblings on top), with clip regions opened and closed around their subtrees. It never touches
/// raylib, so it can be tested and measured without a window. The lists keep their capacity, so a
/// steady frame allocates nothing.
/// </summary>
internal sealed class SceneDrawList
{
    private readonly List<MeshDraw> _meshes = new(256);
    private readonly List<ParticleDraw> _particles = new(64);
    private readonly List<UiDraw> _ui = new(256);
    private readonly List<MeshGroup> _groups = new(16);

    /// <summary>
    /// This is the live list, not a copy: the next Build empties and refills it.
    /// </summary>
    public List<MeshDraw> Meshes => _meshes;

    /// <summary>The meshes in runs that share a parent node, in draw-list order; together they cover <see cref="Meshes"/>.</summary>
    public List<MeshGroup> Groups => _groups;
    public List<ParticleDraw> Particles => _particles;
    public List<UiDraw> Ui => _ui;

    /// <summary>
    /// Null after a Build that met no camera; the position and directions below then keep their
    /// earlier values.
    /// </summary>
    public Camera? Camera { get; private set; }
    public Vector3 CameraPosition { get; private set; }
    public Vector3 CameraForward { get; private set; } = Vector3.UnitZ;
    public Vector3 CameraUp { get; private set; } = Vector3.UnitY;

    /// <summary>The clear colour: the first canvas's background.</summary>
    public Color Background { get; private set; } = new(0.12f, 0.14f, 0.2f, 1f);

    public void Build(Scene scene)
    {
        _meshes.Clear();
        _groups.Clear();
        _particles.Clear();
        _ui.Clear();
        Camera = null;
        var backgroundSet = false;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            // Roots are tested with ActiveInHierarchy; further down ActiveSelf is enough, because
            // a walk stops at the first inactive ancestor.
            if (!root.ActiveInHierarchy)
            {
                continue;
            }
            var canvas = root.GetComponent<Canvas>();
            if (canvas is not null)
            {
                // The first active canvas in root order wins. With none, the colour of the
                // previous Build stays.
                if (!backgroundSet)
                {
                    Background = canvas.Background;
                    backgroundSet = true;
                }
                WalkUi(root, Matrix4x4.Identity, false);
            }
            else
            {
                WalkScene(root, Matrix4x4.Identity);
            }
        }
    }

    private void WalkScene(Node node, in Matrix4x4 parentWorld)
    {
        if (!node.ActiveSelf)
        {
            return;
        }
        // Vectors are rows here, so the local matrix comes first. Under a parent at x = 10 with
        // scale 2, a child at x = 3 lands at 3 * 2 + 10 = 16; the other order would give 13.
        var world = LocalMatrix(node) * parentWorld;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A component whose guard fails is merely skipped; the node's children are still
            // walked.
            switch (components[i])
            {
                case MeshRenderer r when r.Enabled:
                    // Must run before the mesh is added, since it takes the current mesh count as
                    // the new mesh's index.
                    AddToGroup(node.Parent);
                    _meshes.Add(new MeshDraw
                    {
                        World = world,
                        Color = r.CurrentMaterial?.Color ?? Color.White,
                        Mesh = r.Mesh,
                        Blocking = r.Blocking,
                        ShowsThrough = r.ShowsThrough,
                        OnGrid = node.LocalEulerAngles == Vector3.Zero && node.LocalScale == Vector3.One,
                        Local = node.LocalPosition,
                    });
                    break;
                // The first camera in tree order is kept, because the guard rejects later ones.
                case Camera c when Camera is null:
                    Camera = c;
                    CameraPosition = world.Translation;
                    var rotation = node.WorldRotation;
                    // Forward is the node's own +Z and up its +Y; only rotation is applied, as a
                    // position must not shift a direction.
                    CameraForward = Vector3.Transform(Vector3.UnitZ, rotation);
                    CameraUp = Vector3.Transform(Vector3.UnitY, rotation);
                    break;
                case ParticleEmitter p when p.IsPlaying:
                    AddParticles(p);
                    break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            WalkScene(children[i], world);
        }
    }

    /// <summary>Counts the mesh about to be added into the open group when it has the same parent, else opens one.</summary>
    private void AddToGroup(Node? parent)
    {
        // The span gives a reference to the stored struct, so Count changes in place; the list's
        // indexer would return a copy. Adding to the list can move its storage, so the reference
        // must not be used after an Add.
        var groups = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_groups);
        if (groups.Length > 0)
        {
            ref var last = ref groups[^1];
            // Extends the run only if it ends right where the new mesh goes: Start 4 and Count 3
            // fit index 7. Two null parents count as equal. Children are walked before the next
            // sibling, so a mesh below one sibling splits the run, and a parent can own several
            // groups.
            if (ReferenceEquals(last.Parent, parent) && last.Start + last.Count == _meshes.Count)
            {
                last.Count++;
                return;
            }
        }
        _groups.Add(new MeshGroup { Parent = parent, Start = _meshes.Count, Count = 1 });
    }

    /// <summary>
    /// All particles of a burst share one size, going from full at life fraction 0 through 0.7 at
    /// one half to 0.4 at 1. Positions are copied as they come, without the node's matrix.
    /// </summary>
    private void AddParticles(ParticleEmitter p)
    {
        // Particles shrink as they age, so a burst fades out without blending.
        var size = p.Size * (1f - 0.6f * p.LifeFraction);
        var positions = p.Positions;
        for (var i = 0; i < positions.Length; i++)
        {
            _particles.Add(new ParticleDraw { Position = positions[i], Size = size, Color = p.Color });
        }
    }

    /// <summary>
    /// Adds a node's entries in drawing order: image, text, clip start, the children, clip end, key
    /// hint. A node without a RectTransform adds none itself but still places its children.
    /// </summary>
    private void WalkUi(Node node, in Matrix4x4 parentWorld, bool dimmed)
    {
        if (!node.ActiveSelf)
        {
            return;
        }
        var world = LocalMatrix(node) * parentWorld;
        RectTransform? rect = null;
        UiImage? image = null;
        UiText? text = null;
        UiButton? button = null;
        UiClip? clip = null;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r:
                    rect = r;
                    break;
                case UiImage im:
                    image = im;
                    break;
                case UiText t:
                    text = t;
                    break;
                case UiButton b:
                    button = b;
                    break;
                case UiClip c:
                    clip = c;
                    break;
            }
        }

        // Handed on to the children, so a disabled button's label fades with it. Without a button
        // this equals dimmed.
        var disabled = dimmed || (button is not null && (!button.Interactable || button.LooksDisabled));
        var clipped = false;
        Vector2 min = default, max = default;
        var scale = 1f;
        if (rect is not null)
        {
            Bounds(rect, world, out min, out max);
            // Canvas units per unit of the widget's own width: 200 drawn 300 wide gives 1.5, and a
            // zero width gives 1 instead of a division by zero. Taken before the pressed shrink,
            // so pressing leaves it unchanged.
            scale = rect.Size.X > 0f ? (max.X - min.X) / rect.Size.X : 1f;
            var state = button?.VisualState ?? ButtonVisualState.Normal;
            if (state == ButtonVisualState.Pressed && !disabled)
            {
                // Shrinks only this node's rectangle; children are placed from world and keep
                // their size.
                Shrink(ref min, ref max, WidgetLook.PressedShrink);
            }
            if (image is not null)
            {
                var fill = button is not null ? WidgetLook.Fill(image.Color, state, disabled) : (dimmed ? WidgetLook.Disabled(image.Color) : image.Color);
                _ui.Add(new UiDraw
                {
                    Kind = UiDrawKind.Image,
                    Min = min,
                    Max = max,
                    Scale = scale,
                    Fill = fill,
                    CornerRadius = image.CornerRadius,
                    Outline = disabled ? WidgetLook.Faded(image.OutlineColor) : image.OutlineColor,
                    OutlineWidth = image.OutlineWidth,
                    Icon = image.Icon,
                    IconColor = disabled ? WidgetLook.Faded(image.IconColor) : image.IconColor,
                    IconBesideLabel = image.Icon is not null && HasLabel(node),
                    Sprite = image.Sprite,
                    SpriteTint = button is not null ? WidgetLook.Fill(Color.White, state, disabled) : (dimmed ? WidgetLook.Faded(Color.White) : Color.White),
                    PreserveAspect = image.PreserveAspect,
                });
            }
            if (text is not null && text.Text.Length > 0)
            {
                _ui.Add(new UiDraw
                {
                    Kind = UiDrawKind.Text,
                    Min = min,
                    Max = max,
                    Scale = scale,
                    Text = text,
                    TextColor = disabled ? WidgetLook.Faded(text.Color) : text.Color,
                });
            }
            if (clip is not null)
            {
                clipped = true;
                // Opened after the node's own image and text, so the clip applies to the children
                // only.
                _ui.Add(new UiDraw { Kind = UiDrawKind.PushClip, Min = min, Max = max, Scale = scale });
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            WalkUi(children[i], world, disabled);
        }

        if (clipped)
        {
            // The flag is set only where a clip was opened, so each push gets its pop even when
            // there are no children.
            _ui.Add(new UiDraw { Kind = UiDrawKind.PopClip });
        }
        // Added after the pop, so the tag lies over the button's children and outside the button's
        // own clip; a clip opened by an ancestor is still in force.
        if (rect is not null && button is not null && !string.IsNullOrEmpty(button.KeyHint))
        {
            _ui.Add(new UiDraw
            {
                Kind = UiDrawKind.KeyHint,
                Min = min,
                Max = max,
                Scale = scale,
                Hint = button.KeyHint,
                HintOnRight = (min.X + max.X) > 0f,
                TextColor = disabled ? WidgetLook.Faded(Color.White) : Color.White,
            });
        }
    }

    /// <summary>
    /// A node's matrix relative to its parent. Most nodes are neither turned nor scaled; for them the
    /// rotation and scale would multiply by identities, so the translation alone gives the same matrix.
    /// </summary>
    public static Matrix4x4 LocalMatrix(Node node) =>
        node.LocalEulerAngles == Vector3.Zero && node.LocalScale == Vector3.One
            ? Matrix4x4.CreateTranslation(node.LocalPosition)
            : node.LocalMatrix;

    /// <summary>
    /// Looks at direct children only; an inactive or empty text does not count as a label.
    /// </summary>
    private static bool HasLabel(Node node)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var t = children[i].GetComponent<UiText>();
            if (t is not null && children[i].ActiveSelf && t.Text.Length > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The rectangle of a widget on the canvas under a world matrix, as min and max corners.</summary>
    public static void Bounds(RectTransform rect, in Matrix4x4 world, out Vector2 min, out Vector2 max)
    {
        // Such a widget ignores its matrix and spans the whole canvas around the origin, -360..360
        // by -640..640 at 720x1280.
        if (rect.FillsCanvas)
        {
            min = Canvas.ReferenceSize * -0.5f;
            max = Canvas.ReferenceSize * 0.5f;
            return;
        }
        var a = Vector3.Transform(new Vector3(rect.LocalMin, 0f), world);
        var b = Vector3.Transform(new Vector3(rect.LocalMax, 0f), world);
        // Sorted again because a negative scale swaps the corners: -50..50 at scale -1 arrives as
        // 50 and -50.
        min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Scales the rectangle about its centre: (0,0)-(100,40) with k = 0.9 becomes (5,2)-(95,38).
    /// </summary>
    private static void Shrink(ref Vector2 min, ref Vector2 max, float k)
    {
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f * k;
        min = centre - half;
        max = centre + half;
    }
}
