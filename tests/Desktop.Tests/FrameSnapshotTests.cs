/*
 * Tests how a snapshot of the last drawn frame decides what the next one needs: nothing, a damaged
 * rectangle or a full redraw. Both tests build a small scene, collect it into a draw list, let the
 * snapshot remember it, make one named change, build the list again and compare. The first test
 * asks Matches for a yes or no; the second asks Compare for the kind of change and checks the
 * rectangle against points projected into the window by Where.
 */
using System.Numerics;
using Cubefall.Desktop.Hosting;
using Cubefall.Desktop.Rendering;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Tests;

/// <summary>The window shows its kept picture again only while nothing the frame is made of has changed.</summary>
public sealed class FrameSnapshotTests
{
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("a cube moved", false)]
    [InlineData("a cube turned red", false)]
    [InlineData("a cube left", false)]
    [InlineData("a cube moved to another parent", false)]
    [InlineData("a burst plays", false)]
    [InlineData("the camera moved", false)]
    [InlineData("the camera turned", false)]
    [InlineData("the field of view", false)]
    [InlineData("the background", false)]
    [InlineData("a label", false)]
    [InlineData("a label set to the same text", true)]
    [InlineData("the window", false)]
    [InlineData("the framebuffer", false)]
    [InlineData("the atlas", false)]
    [InlineData("forgotten", false)]
    public void TheKeptPictureIsShownAgainOnlyWhileEverythingInTheFrameIsTheSame(string change, bool same)
    {
        // The scene holds one of each thing a frame is made of: cubes, camera, particle emitter,
        // canvas background and label. Each case can then alter one of them alone.
        var host = new HeadlessHost();
        var game = host.Scene.CreateRoot("Game");
        var board = new Node("Board");
        var falling = new Node("Falling");
        game.AddChild(board);
        game.AddChild(falling);
        var cubes = new Node[3];
        for (var i = 0; i < cubes.Length; i++)
        {
            cubes[i] = new Node("Cube" + i) { LocalPosition = new Vector3(i, 0f, 0f) };
            cubes[i].AddComponent(new MeshRenderer { SharedMaterial = new Material("white", Color.White) });
            board.AddChild(cubes[i]);
        }
        var eye = new Node("Camera") { LocalPosition = new Vector3(0f, 5f, -10f) };
        var camera = new Camera();
        eye.AddComponent(camera);
        game.AddChild(eye);
        var burst = new ParticleEmitter();
        game.AddComponent(burst);
        var canvas = host.Scene.CreateRoot("Canvas");
        var look = new Canvas { Background = Color.Black };
        canvas.AddComponent(look);
        canvas.AddComponent(new RectTransform { Size = Canvas.ReferenceSize });
        var label = new Node("Label");
        label.AddComponent(new RectTransform { Size = new Vector2(200f, 40f) });
        var text = new UiText { Text = "时间: 1s" };
        label.AddComponent(text);
        canvas.AddChild(label);

        var list = new SceneDrawList();
        list.Build(host.Scene);
        var snapshot = new FrameSnapshot();
        // The list is filled again after the change, so a snapshot that merely pointed at it would
        // compare the list with itself and match every time.
        snapshot.Remember(list, new Letterbox(540, 960), 540, 960, 1);
        // These start at the remembered values. Only the window, framebuffer and atlas cases alter
        // them, leaving the scene as it was.
        int width = 540, framebuffer = 960, generation = 1;
        // "nothing" has no case on purpose: the scene is rebuilt untouched and must match.
        switch (change)
        {
            case "a cube moved":
                // A hundredth of a unit is enough; positions are not compared with a tolerance
                // that wide.
                cubes[1].LocalPosition = new Vector3(1f, 0.01f, 0f);
                break;
            case "a cube turned red":
                cubes[2].GetComponent<MeshRenderer>()!.SharedMaterial = new Material("red", Color.Red);
                break;
            case "a cube left":
                cubes[0].SetActive(false);
                break;
            case "a cube moved to another parent":
                falling.AddChild(cubes[2]);
                // Board and Falling both stand at the origin, so the cube shows where it did
                // before. The new parent alone must break the match.
                cubes[2].LocalPosition = new Vector3(2f, 0f, 0f);
                break;
            case "a burst plays":
                burst.Play();
                break;
            case "the camera moved":
                eye.LocalPosition = new Vector3(0f, 5f, -10.5f);
                break;
            case "the camera turned":
                eye.LocalEulerAngles = new Vector3(0f, 1f, 0f);
                break;
            case "the field of view":
                camera.FieldOfView = 50f;
                break;
            case "the background":
                // The background belongs to the canvas and not to any drawn item, so it has to be
                // compared separately.
                look.Background = Color.White;
                break;
            case "a label":
                text.Text = "时间: 2s";
                break;
            case "a label set to the same text":
                // Setting a label again without changing its text must not cost a redraw, so the
                // text is compared by its content.
                text.Text = "时间: 1s";
                break;
            case "the window":
                width = 600;
                break;
            case "the framebuffer":
                // The window size stays the same here: a different pixel density alone makes the
                // kept picture unusable.
                framebuffer = 1920;
                break;
            case "the atlas":
                generation = 2;
                break;
            case "forgotten":
                // The scene is unchanged, yet a cleared snapshot has no picture to show again and
                // must not match.
                snapshot.Clear();
                break;
        }
        list.Build(host.Scene);

        Assert.Equal(same, snapshot.Matches(list, new Letterbox(width, 960), width, framebuffer, generation));
    }

    /// <summary>
    /// Over a kept back buffer a changed frame is drawn again only where something changed: where it was
    /// seen and where it is seen now. The cubes stand apart along x, so a cube's damage never reaches
    /// the next cube's centre.
    /// </summary>
    [Theory]
    [InlineData("nothing", "same", "", "")]
    [InlineData("a cube moved", "region", "2,1.4667", "0,4")]
    [InlineData("the first cube left", "region", "0", "2,4")]
    [InlineData("a cube came", "region", "3", "0,2,4")]
    [InlineData("a cube moved to another parent", "region", "4", "0,2")]
    [InlineData("a cube turned red", "region", "2", "0,4")]
    [InlineData("a label", "region", "label", "0,2,4")]
    [InlineData("a label set to the same text", "same", "", "")]
    [InlineData("a burst plays", "region", "0", "4")]
    [InlineData("a copy far below the window falls on", "region", "", "0,2,4,label")]
    [InlineData("a copy behind the eye moves", "whole", "", "")]
    [InlineData("the camera moved", "whole", "", "")]
    [InlineData("the atlas", "whole", "", "")]
    [InlineData("a clip came", "whole", "", "")]
    [InlineData("forgotten", "whole", "", "")]
    public void AChangedFrameIsDrawnAgainOnlyWhereItsChangesAreSeen(string change, string expected, string damaged, string untouched)
    {
        // The scene is laid out so that each change has a known place in the window: cubes 1.5
        // apart along x, the label high above them, one copy far out of view and one at the eye.
        var host = new HeadlessHost();
        var game = host.Scene.CreateRoot("Game");
        var board = new Node("Board");
        var falling = new Node("Falling");
        // Between the two: the last cube moves in and keeps its place in the draw list.
        var copies = new Node("Copies");
        game.AddChild(board);
        game.AddChild(copies);
        game.AddChild(falling);
        var white = new Material("white", Color.White);
        var cubes = new Node[5];
        for (var i = 0; i < cubes.Length; i++)
        {
            // Cubes 0, 2 and 4 are in play; 1 and 3 are empty cells for the cases that fill them.
            cubes[i] = new Node("Cube" + i) { LocalPosition = new Vector3(i * 1.5f, 0f, 0f) };
            cubes[i].AddComponent(new MeshRenderer { SharedMaterial = white });
            cubes[i].SetActive(i % 2 == 0);
            board.AddChild(cubes[i]);
        }
        cubes[1].SetActive(true);
        var far = new Node("Far") { LocalPosition = new Vector3(3f, -200f, 0f) };
        far.AddComponent(new MeshRenderer { SharedMaterial = white });
        falling.AddChild(far);
        // Its centre lies 0.2 behind the eye on z, while the cubes lie in front of it. Points
        // behind the eye have no usable place in the window after the perspective divide.
        var behind = new Node("Behind") { LocalPosition = new Vector3(0f, 5f, -10.2f) };
        behind.AddComponent(new MeshRenderer { SharedMaterial = white });
        falling.AddChild(behind);
        var eye = new Node("Camera") { LocalPosition = new Vector3(3f, 5f, -10f) };
        eye.AddComponent(new Camera());
        game.AddChild(eye);
        var burst = new ParticleEmitter();
        // The emitter sits on cube 0, so the damage of a burst is expected there and must not
        // reach cube 4 at the other end.
        cubes[0].AddComponent(burst);
        var canvas = host.Scene.CreateRoot("Canvas");
        canvas.AddComponent(new Canvas { Background = Color.Black });
        canvas.AddComponent(new RectTransform { Size = Canvas.ReferenceSize });
        var label = new Node("Label");
        // Keeps the label clear of the cubes, so that damage to one can be told from damage to the
        // other.
        label.LocalPosition = new Vector3(0f, 500f, 0f);
        label.AddComponent(new RectTransform { Size = new Vector2(200f, 40f) });
        var text = new UiText { Text = "时间: 1s" };
        label.AddComponent(text);
        canvas.AddChild(label);

        var box = new Letterbox(540, 960);
        var list = new SceneDrawList();
        var outline = new Silhouette();
        list.Build(host.Scene);
        // The first build held cube 1 and the second does not, so the remembered frame comes from
        // a list that has already shrunk once. Nothing of the longer list may count as part of it.
        cubes[1].SetActive(false);
        list.Build(host.Scene);
        var snapshot = new FrameSnapshot();
        snapshot.Remember(list, box, 540, 960, 1, Bounds(list, box), outline);
        var generation = 1;
        switch (change)
        {
            case "a cube moved":
                // Moves cube 2 from x = 3 to x = 2.2. The case names both places, since the old
                // one must be cleared and the new one drawn: "2" is 2 × 1.5 = 3 and "1.4667" is
                // 1.4667 × 1.5 = 2.2.
                cubes[2].LocalPosition = new Vector3(2.2f, 0f, 0f);
                break;
            case "the first cube left":
                // The cubes after it move up in the draw list without moving on screen. They are
                // expected outside the damage, so comparing entries by index alone would fail.
                cubes[0].SetActive(false);
                break;
            case "a cube came":
                // The reverse of a cube leaving: cube 4 gets a later place in the list but must
                // not count as changed.
                cubes[3].SetActive(true);
                break;
            case "a cube moved to another parent":
                // The cube keeps its position and its place in the order, so only its own spot at
                // x = 6 may be damaged.
                copies.AddChild(cubes[4]);
                break;
            case "a cube turned red":
                cubes[2].GetComponent<MeshRenderer>()!.SharedMaterial = new Material("red", Color.Red);
                break;
            case "a label":
                text.Text = "时间: 2s";
                break;
            case "a label set to the same text":
                text.Text = "时间: 1s";
                break;
            case "a burst plays":
                burst.Play();
                break;
            case "a copy far below the window falls on":
                // The scene did change, so the answer is a region and not "same", but no place the
                // player can see may lie in it.
                far.LocalPosition = new Vector3(3f, -201f, 0f);
                break;
            case "a copy behind the eye moves":
                // A tenth of a unit sideways forces a full redraw, because the outline of
                // something behind the eye cannot be trusted as a rectangle.
                behind.LocalPosition = new Vector3(0.1f, 5f, -10.2f);
                break;
            case "the camera moved":
                // A moved camera shifts everything in view, so no smaller region would do.
                eye.LocalPosition = new Vector3(3f, 5f, -10.5f);
                break;
            case "the atlas":
                generation = 2;
                break;
            case "a clip came":
                var clip = new Node("Clip");
                clip.AddComponent(new RectTransform { Size = new Vector2(100f, 100f) });
                clip.AddComponent(new UiClip());
                clip.AddComponent(new UiImage { Color = Color.White });
                // A clip changes how other widgets are cut, so its arrival is expected to redraw
                // the whole frame.
                canvas.AddChild(clip);
                break;
            case "forgotten":
                snapshot.Clear();
                break;
        }
        list.Build(host.Scene);

        // The widget rectangles are worked out anew from the rebuilt list, because they have to
        // match its entries one for one.
        var result = snapshot.Compare(list, box, 540, 960, generation, Bounds(list, box), outline, out var damage);

        Assert.Equal(expected, result switch { FrameChange.Same => "same", FrameChange.Region => "region", _ => "whole" });
        // The rectangle is only meaningful for a region; the other two answers are fully checked
        // by now.
        if (result != FrameChange.Region)
        {
            return;
        }
        var rect = damage.Bounds;
        foreach (var place in Places(damaged))
        {
            var p = Where(place, list, box, label);
            Assert.True(Inside(rect, p), $"{change}: {place} at {p} is outside the damage {rect.X},{rect.Y} {rect.Width}x{rect.Height}");
        }
        foreach (var place in Places(untouched))
        {
            var p = Where(place, list, box, label);
            Assert.False(Inside(rect, p), $"{change}: {place} at {p} is inside the damage {rect.X},{rect.Y} {rect.Width}x{rect.Height}");
        }
        // A tenth of the window is 51,840 of 518,400 pixels. This catches a rectangle that holds
        // the right places but is far larger than the change.
        Assert.True(damage.Area < 0.1f * 540 * 960, $"{change}: {damage.Area} pixels damaged");
    }

    /// <summary>
    /// An empty string gives no places at all; splitting it would give one empty name that cannot
    /// be parsed.
    /// </summary>
    private static string[] Places(string list) => list.Length == 0 ? [] : list.Split(',');

    /// <summary>Where a cube's centre ("1.5" for x = 1.5 × 1.5) or the label's middle shows in the window.</summary>
    private static Vector2 Where(string place, SceneDrawList list, Letterbox box, Node label)
    {
        if (place == "label")
        {
            // The label is the last widget drawn in the cases that get this far; the one that adds
            // a clip after it returns earlier.
            var item = list.Ui[^1];
            return box.ToPixel((item.Min + item.Max) * 0.5f);
        }
        // The invariant culture keeps "1.4667" readable on machines that write decimals with a
        // comma.
        var x = float.Parse(place, System.Globalization.CultureInfo.InvariantCulture) * 1.5f;
        var camera = list.Camera!;
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180f, Canvas.ReferenceSize.X / Canvas.ReferenceSize.Y, camera.Near, camera.Far);
        // Vectors are rows in System.Numerics, so the view comes first in the product and the
        // projection second.
        var clip = Vector4.Transform(new Vector4(x, 0f, 0f, 1f), Camera.CreateView(list.CameraPosition, list.CameraForward, list.CameraUp) * projection);
        // Dividing by W gives -1 to 1 on each axis. X is mapped to 0 to 1 and scaled to the box,
        // so 0 lands in the middle. Y is subtracted because it grows upwards in the scene and
        // downwards in the window: 1 lands on the top edge.
        return new Vector2(box.OffsetX + ((clip.X / clip.W * 0.5f) + 0.5f) * box.Width, box.OffsetY + (0.5f - (clip.Y / clip.W * 0.5f)) * box.Height);
    }

    /// <summary>
    /// All four edges count as inside.
    /// </summary>
    private static bool Inside(Raylib_cs.Rectangle r, Vector2 p) =>
        p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    /// <summary>Each widget step's rectangle, standing in for the renderer's ink bounds.</summary>
    private static Raylib_cs.Rectangle[] Bounds(SceneDrawList list, Letterbox box)
    {
        // One rectangle per widget entry in list order, so index i here belongs to entry i of the
        // same build.
        var bounds = new Raylib_cs.Rectangle[list.Ui.Count];
        for (var i = 0; i < bounds.Length; i++)
        {
            bounds[i] = UiVisibility.PixelRect(list.Ui[i], box);
        }
        return bounds;
    }
}
