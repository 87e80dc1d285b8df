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
        snapshot.Remember(list, new Letterbox(540, 960), 540, 960, 1);
        int width = 540, framebuffer = 960, generation = 1;
        switch (change)
        {
            case "a cube moved":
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
                look.Background = Color.White;
                break;
            case "a label":
                text.Text = "时间: 2s";
                break;
            case "a label set to the same text":
                text.Text = "时间: 1s";
                break;
            case "the window":
                width = 600;
                break;
            case "the framebuffer":
                framebuffer = 1920;
                break;
            case "the atlas":
                generation = 2;
                break;
            case "forgotten":
                snapshot.Clear();
                break;
        }
        list.Build(host.Scene);

        Assert.Equal(same, snapshot.Matches(list, new Letterbox(width, 960), width, framebuffer, generation));
    }
}
