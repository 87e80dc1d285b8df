/*
 * Checks what SceneDrawList.Build collects from a scene: meshes, camera, particles, background
 * colour and the ordered list of canvas items. The tests put nodes into the scene of a
 * HeadlessHost through a few small helpers, set the state they care about, call Build and then
 * read the list. Build has to come after the scene changes, because the assertions read what that
 * one walk recorded. Two tests look beyond the contents: one measures the bytes that repeated
 * frames allocate, the other compares the walk's matrices with those the nodes compute themselves.
 */
using System.Numerics;
using Cubefall.Desktop.Rendering;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Tests;

/// <summary>The tree walk on a small hand-built scene: a board of cubes, a camera and a canvas.</summary>
public sealed class SceneDrawListTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so host and list start fresh and
    /// nodes built by one test cannot shift the indexes that another reads.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly SceneDrawList _list = new();

    private Node Root(string name) => _host.Scene.CreateRoot(name);

    /// <summary>
    /// The colour goes into the material, and the walk is expected to hand it on as the mesh item's
    /// Color. The node is returned so that a caller can still hide, turn or scale it before Build.
    /// </summary>
    private static Node Cube(Node parent, string name, Vector3 position, Color color, bool blocking = false)
    {
        var node = new Node(name) { LocalPosition = position };
        node.AddComponent(new MeshRenderer { SharedMaterial = new Material(name, color), Blocking = blocking });
        parent.AddChild(node);
        return node;
    }

    /// <summary>
    /// With a null fill the node gets no UiImage and so yields no Image item; the labels rely on
    /// this to appear as Text alone.
    /// </summary>
    private static Node Widget(Node parent, string name, Vector2 size, Vector2 position, Color? fill = null)
    {
        var node = new Node(name) { LocalPosition = new Vector3(position, 0f) };
        node.AddComponent(new RectTransform { Size = size });
        if (fill is Color c)
        {
            node.AddComponent(new UiImage { Color = c });
        }
        parent.AddChild(node);
        return node;
    }

    /// <summary>
    /// The root carries no UiImage: its background is read from the list's Background, not from an
    /// item. Index 0 of Ui therefore belongs to the first visible widget below it, which the tests
    /// count on.
    /// </summary>
    private Node CanvasRoot()
    {
        var canvas = Root("Canvas");
        canvas.AddComponent(new Canvas { Background = Color.Black });
        canvas.AddComponent(new RectTransform { Size = Canvas.ReferenceSize });
        return canvas;
    }

    /// <summary>
    /// Four cubes go in and two must come out, in the order they were added. "Hidden" drops out
    /// because its node is inactive, "Off" because its renderer is disabled although its node is
    /// active.
    /// </summary>
    [Fact]
    public void CubesDrawWithTheirNodesWorldTransformAndOnlyWhenActiveAndEnabled()
    {
        var game = Root("Game");
        var board = new Node("Board") { LocalEulerAngles = new Vector3(0f, 90f, 0f), LocalPosition = new Vector3(0f, 2f, 0f) };
        game.AddChild(board);
        Cube(board, "White", new Vector3(1f, 0f, 0f), Color.White);
        Cube(board, "Red", new Vector3(2f, 0f, 0f), Color.Red, blocking: true);
        Cube(board, "Hidden", Vector3.Zero, Color.White).SetActive(false);
        Cube(board, "Off", Vector3.Zero, Color.White).GetComponent<MeshRenderer>()!.Enabled = false;

        _list.Build(_host.Scene);

        Assert.Equal(2, _list.Meshes.Count);
        var white = _list.Meshes[0];
        // Turned 90 degrees about y, the board's +x runs along world -z.
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, -1f), white.World.Translation) < 1e-4f, white.World.Translation.ToString());
        // TransformNormal ignores the translation, so this checks the board's rotation apart from
        // its position.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), Vector3.TransformNormal(Vector3.UnitX, white.World)) < 1e-4f);
        Assert.Equal(Color.White, white.Color);
        Assert.False(white.Blocking);
        Assert.Equal(Color.Red, _list.Meshes[1].Color);
        Assert.True(_list.Meshes[1].Blocking);
    }

    /// <summary>
    /// The pose is compared with what the node and the camera report themselves, so the test holds
    /// for whatever angles are set above.
    /// </summary>
    [Fact]
    public void TheCameraAndPlayingParticlesAreFound()
    {
        var cam = Root("Main Camera");
        cam.LocalPosition = new Vector3(-6f, 7f, -6f);
        cam.LocalEulerAngles = new Vector3(26f, 45f, 0f);
        var camera = cam.AddComponent(new Camera { FieldOfView = 70f });
        var burst = Root("Burst");
        var emitter = burst.AddComponent(new ParticleEmitter { Count = 5 });
        // The emitter is idle during this frame, so the empty Particles list below shows that an
        // emitter which was added but not played draws nothing.
        _host.Step(0.016f);

        _list.Build(_host.Scene);
        Assert.Same(camera, _list.Camera);
        Assert.True(Vector3.Distance(cam.Position, _list.CameraPosition) < 1e-4f);
        Assert.True(Vector3.Distance(camera.Forward, _list.CameraForward) < 1e-4f);
        Assert.Empty(_list.Particles);

        // No step follows Play, so all five particles of Count must be there as soon as it
        // returns, and a second Build on the same list must pick them up.
        emitter.Play();
        _list.Build(_host.Scene);
        Assert.Equal(5, _list.Particles.Count);
    }

    /// <summary>
    /// The walk goes depth first. Panel gives its own image before the clip opens, First, Inner and
    /// Second are drawn inside it, and the clip closes before the walk moves on to Label. A PopClip
    /// in any other place would cut the wrong widgets.
    /// </summary>
    [Fact]
    public void WidgetsComeInTreeOrderWithClipsAroundTheirSubtrees()
    {
        var canvas = CanvasRoot();
        var panel = Widget(canvas, "Panel", new Vector2(400f, 400f), Vector2.Zero, Color.Grey);
        panel.AddComponent<UiClip>();
        var first = Widget(panel, "First", new Vector2(50f, 50f), new Vector2(-100f, 0f), Color.White);
        Widget(first, "Inner", new Vector2(10f, 10f), Vector2.Zero, Color.Black);
        Widget(panel, "Second", new Vector2(50f, 50f), new Vector2(100f, 0f), Color.Red);
        Widget(canvas, "Hidden", new Vector2(50f, 50f), Vector2.Zero, Color.White).SetActive(false);
        var label = Widget(canvas, "Label", new Vector2(200f, 60f), new Vector2(0f, 300f));
        label.AddComponent(new UiText { Text = "关卡" });

        _list.Build(_host.Scene);

        var kinds = _list.Ui.Select(u => u.Kind).ToArray();
        Assert.Equal(
            [UiDrawKind.Image, UiDrawKind.PushClip, UiDrawKind.Image, UiDrawKind.Image, UiDrawKind.Image, UiDrawKind.PopClip, UiDrawKind.Text],
            kinds);
        // Black stands between White and Red because First's child is visited before First's
        // sibling. Hidden is white too, so a second White at the end would mean that an inactive
        // widget got through.
        Assert.Equal([Color.Grey, Color.White, Color.Black, Color.Red], _list.Ui.Where(u => u.Kind == UiDrawKind.Image).Select(u => u.Fill));
        // Bounds are on the canvas: centre origin, y up.
        Assert.Equal(new Vector2(-125f, -25f), _list.Ui[2].Min);
        // First is 50 by 50 around (-100, 0) in a panel at the origin, so x runs from -125 to -75
        // and y from -25 to 25. It has index 2, after the panel's image and PushClip.
        Assert.Equal(new Vector2(-75f, 25f), _list.Ui[2].Max);
        Assert.Equal(Color.Black, _list.Background);
    }

    /// <summary>
    /// Half of 100 by 60 is 50 by 30, and the scale of 0.5 makes that 25 by 15. Around the centre
    /// (50, 50) this gives (25, 35) to (75, 65): the centre stays put while the edges move in.
    /// </summary>
    [Fact]
    public void ScaledWidgetsShrinkAboutTheirPivot()
    {
        var canvas = CanvasRoot();
        var node = Widget(canvas, "Pop", new Vector2(100f, 60f), new Vector2(50f, 50f), Color.White);
        node.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        _list.Build(_host.Scene);
        var item = _list.Ui[0];
        Assert.Equal(new Vector2(25f, 35f), item.Min);
        Assert.Equal(new Vector2(75f, 65f), item.Max);
        Assert.Equal(0.5f, item.Scale, 4);
    }

    /// <summary>
    /// A faded look has two causes: the button is not interactable, or it only looks disabled.
    /// Either one overrides the visual state, so the Pressed case with looksDisabled is checked for
    /// fading, not for darkening.
    /// </summary>
    [Theory]
    [InlineData(ButtonVisualState.Normal, true)]
    [InlineData(ButtonVisualState.Hover, true)]
    [InlineData(ButtonVisualState.Pressed, true)]
    [InlineData(ButtonVisualState.Normal, false)]
    [InlineData(ButtonVisualState.Normal, true, true)]
    [InlineData(ButtonVisualState.Pressed, true, true)]
    public void ButtonsShowTheirState(ButtonVisualState state, bool interactable, bool looksDisabled = false)
    {
        var canvas = CanvasRoot();
        var baseColor = new Color(0.3f, 0.5f, 0.9f, 1f);
        var node = Widget(canvas, "Btn", new Vector2(200f, 100f), new Vector2(150f, 0f), baseColor);
        var button = node.AddComponent(new UiButton { Interactable = interactable, LooksDisabled = looksDisabled, VisualState = state, KeyHint = "E" });
        var label = Widget(node, "Label", new Vector2(200f, 100f), Vector2.Zero);
        label.AddComponent(new UiText { Text = "开始", Color = Color.White });

        _list.Build(_host.Scene);

        // The image and the hint come from the button's node and the text from its child, so these
        // indexes hold only while the label has no image of its own.
        var image = _list.Ui[0];
        var text = _list.Ui[1];
        var hint = _list.Ui[2];
        var brightness = image.Fill.R + image.Fill.G + image.Fill.B;
        var baseBrightness = baseColor.R + baseColor.G + baseColor.B;
        var width = image.Max.X - image.Min.X;
        if (!interactable || looksDisabled)
        {
            // LooksDisabled changes the drawing alone: such a button is faded yet still clickable,
            // so IsClickable follows interactable.
            Assert.Equal(interactable, button.IsClickable);
            Assert.True(image.Fill.A < 0.6f, "a button that cannot be pressed is faded");
            Assert.True(text.TextColor.A < 0.6f, "and so is its label");
            Assert.True(hint.TextColor.A < 0.6f, "and its key hint");
        }
        else
        {
            Assert.Equal(1f, text.TextColor.A);
            switch (state)
            {
                case ButtonVisualState.Normal:
                    Assert.Equal(baseColor, image.Fill);
                    Assert.Equal(200f, width, 3);
                    break;
                case ButtonVisualState.Hover:
                    // The base colour sums to 0.3 + 0.5 + 0.9 = 1.7, so hovering must lift the sum
                    // above 1.8 and pressing must bring it below 1.6.
                    Assert.True(brightness > baseBrightness + 0.1f);
                    break;
                case ButtonVisualState.Pressed:
                    Assert.True(brightness < baseBrightness - 0.1f);
                    Assert.True(width < 199f, "a pressed button sinks a little");
                    break;
            }
        }
        // The hint comes after everything on the button, on the outer side (this button is right of centre).
        Assert.Equal(UiDrawKind.KeyHint, hint.Kind);
        Assert.Equal("E", hint.Hint);
        Assert.True(hint.HintOnRight);
        Assert.Same(button, node.GetComponent<UiButton>());
    }

    /// <summary>
    /// The flag depends on the widget's content: Start has an icon and a child with text, Home has
    /// only an icon. Filtering by Image skips the label's Text item, which leaves Start at 0 and
    /// Home at 1.
    /// </summary>
    [Fact]
    public void AnIconBesideALabelMovesAside()
    {
        var canvas = CanvasRoot();
        var withLabel = Widget(canvas, "Start", new Vector2(400f, 110f), Vector2.Zero, Color.White);
        withLabel.GetComponent<UiImage>()!.Icon = "play";
        Widget(withLabel, "Label", new Vector2(400f, 110f), Vector2.Zero).AddComponent(new UiText { Text = "开始" });
        var alone = Widget(canvas, "Home", new Vector2(96f, 96f), new Vector2(0f, 300f), Color.White);
        alone.GetComponent<UiImage>()!.Icon = "home";

        _list.Build(_host.Scene);
        var images = _list.Ui.Where(u => u.Kind == UiDrawKind.Image).ToArray();
        Assert.True(images[0].IconBesideLabel);
        Assert.False(images[1].IconBesideLabel);
    }

    /// <summary>
    /// The scene mixes cubes, a button with a key hint, a clip and a label, so that the measured
    /// frames pass through several kinds of draw item. An allocation on any of these paths makes
    /// the test fail.
    /// </summary>
    [Fact]
    public void ASteadyFrameOfEngineAndWalkAllocatesNothing()
    {
        var game = Root("Game");
        for (var i = 0; i < 50; i++)
        {
            Cube(game, "C" + i, new Vector3(i, 0f, 0f), Color.White, blocking: i % 7 == 0);
        }
        var canvas = CanvasRoot();
        var b = Widget(canvas, "Btn", new Vector2(100f, 100f), Vector2.Zero, Color.White);
        b.AddComponent(new UiButton { KeyHint = "Q" });
        b.AddComponent<UiClip>();
        Widget(b, "Label", new Vector2(100f, 100f), Vector2.Zero).AddComponent(new UiText { Text = "x" });
        // The window host logs game errors instead of rethrowing them; its frames must not pay for that.
        _host.Engine.RethrowErrors = false;
        // One frame runs before the measurement, so that one-time costs such as buffers growing to
        // the size of this scene are not counted.
        _host.Engine.Step(1f / 60f);
        _list.Build(_host.Scene);

        // The counter covers this thread only, so tests running on other threads do not disturb
        // it. Nothing that allocates may be added between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            _host.Engine.Step(1f / 60f);
            _list.Build(_host.Scene);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The rows cover plain moves, turns about one and several axes, an uneven scale and a
    /// mirroring scale of -1. A row added here runs through both comparisons of the test below.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Transforms => new()
    {
        // position, Euler angles, scale
        { new Vector3(3f, -2f, 0.5f), Vector3.Zero, Vector3.One },
        { new Vector3(-1.25f, 7f, 2f), new Vector3(0f, 0f, 0f), Vector3.One },
        { new Vector3(3f, -2f, 0.5f), new Vector3(0f, 30f, 0f), Vector3.One },
        { new Vector3(3f, -2f, 0.5f), new Vector3(-10f, 45f, 5f), Vector3.One },
        { new Vector3(3f, -2f, 0.5f), Vector3.Zero, new Vector3(2f, 1f, 1f) },
        { Vector3.Zero, Vector3.Zero, new Vector3(-1f, 1f, 1f) },
    };

    /// <summary>
    /// SceneDrawList computes the local matrix on its own, so it can drift from Node's version when
    /// one of them is changed. Both comparisons are exact, without a tolerance: even a different
    /// order of float operations may fail them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transforms))]
    public void TheWalkPlacesNodesByTheSameMatrixAsTheNodeItself(Vector3 position, Vector3 angles, Vector3 scale)
    {
        var parent = Root("Board");
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var node = Cube(parent, "Cube", position, Color.White);
        node.LocalEulerAngles = angles;
        node.LocalScale = scale;

        Assert.Equal(node.LocalMatrix, SceneDrawList.LocalMatrix(node));
        // The parent is turned by 90 degrees, so this also checks that the walk combines local and
        // parent matrices in the same order as the node.
        _list.Build(_host.Scene);
        Assert.Equal(node.WorldMatrix, _list.Meshes[0].World);
    }
}
