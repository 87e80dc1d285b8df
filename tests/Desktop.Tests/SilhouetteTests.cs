using System.Numerics;
using Cubefall.Desktop.Rendering;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Rendering;

namespace Cubefall.Desktop.Tests;

/// <summary>The player's outline through the structure, worked out from the frame's draw list.</summary>
[Collection("Game scene")]
public sealed class SilhouetteTests
{
    private const float Aspect = 720f / 1280f;

    private static readonly Vector3 Player = new(4f, 1f, 4f);

    /// <summary>The game's view: the camera low at (−6, 7, −6) looking across the board to +x +z.</summary>
    private static (SceneDrawList List, Camera Camera) Frame(Vector3 boardAngles, params Vector3[] cubes)
    {
        var host = new HeadlessHost();
        var eye = host.Scene.CreateRoot("Main Camera");
        eye.LocalPosition = new Vector3(-6f, 7f, -6f);
        eye.LocalEulerAngles = new Vector3(26f, 45f, 0f);
        var camera = eye.AddComponent(new Camera { FieldOfView = 70f });
        var board = host.Scene.CreateRoot("Game");
        board.LocalPosition = Player;
        board.LocalEulerAngles = boardAngles;
        var self = new Node("SelfCube");
        self.AddComponent(new MeshRenderer { SharedMaterial = new Material("SelfCube", Color.FromBytes(255, 150, 50)), ShowsThrough = true });
        board.AddChild(self);
        foreach (var c in cubes)
        {
            var cube = new Node("Cube") { LocalPosition = c - Player };
            cube.AddComponent(new MeshRenderer { SharedMaterial = new Material("White", Color.White) });
            board.AddChild(cube);
        }
        var list = new SceneDrawList();
        list.Build(host.Scene);
        return (list, camera);
    }

    public static TheoryData<Vector3, Vector3[], bool> Cases => new()
    {
        // Alone, or with cubes beside and below it, the cube is in plain sight.
        { Vector3.Zero, [], false },
        { Vector3.Zero, [Player - Vector3.UnitY, Player + new Vector3(1.03f, 0f, 0f), Player + new Vector3(0f, 0f, 1.03f)], false },
        // A cube between it and the camera, on the floor below it and a row nearer: a corner is covered.
        { Vector3.Zero, [new Vector3(2.97f, 1f, 2.97f)], true },
        // A tall wall nearer the camera.
        { Vector3.Zero, [new Vector3(2.97f, 1f, 2.97f), new Vector3(2.97f, 2.03f, 2.97f), new Vector3(2.97f, 3.06f, 2.97f)], true },
        // The board turned half round: the cube that stood behind it now stands in front.
        { new Vector3(0f, 180f, 0f), [new Vector3(5.03f, 1f, 5.03f), new Vector3(5.03f, 2.03f, 5.03f)], true },
        { Vector3.Zero, [new Vector3(5.03f, 1f, 5.03f), new Vector3(5.03f, 2.03f, 5.03f)], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AHiddenPlayerCubeGetsItsOutlineAndOneInSightDoesNot(Vector3 boardAngles, Vector3[] cubes, bool hidden)
    {
        var (list, camera) = Frame(boardAngles, cubes);
        var silhouette = new Silhouette();
        silhouette.Build(list, Aspect);

        Assert.Equal(hidden, silhouette.OutlineCount > 0);
        Assert.Equal(hidden, silhouette.HiddenShare > 0f);
        if (hidden)
        {
            // The hull of a cube seen from above and aside: six corners around the cube's place on screen.
            Assert.Equal(6, silhouette.OutlineCount);
            var centre = camera.WorldToViewport(Player, Aspect, out _);
            var outline = silhouette.Outline.ToArray();
            Assert.InRange(centre.X, outline.Min(p => p.X), outline.Max(p => p.X));
            Assert.InRange(centre.Y, outline.Min(p => p.Y), outline.Max(p => p.Y));
            Assert.InRange(outline.Max(p => p.X) - outline.Min(p => p.X), 0.05f, 0.3f);
            Assert.Equal(1f, silhouette.Color.R);
        }
    }

    [Fact]
    public void InTheGameItIsThePlayersCubeThatShowsThrough()
    {
        using var g = new GameHarness(startLevel: 4);
        var host = g.Host;
        var list = new SceneDrawList();
        list.Build(host.Scene);
        var through = list.Meshes.Where(m => m.ShowsThrough).ToList();
        Assert.Single(through);
        Assert.Equal(Cubefall.Game.Scenes.Palette.PlayerCube, through[0].Color);
        Assert.Equal(host.Get("Game/Game/SelfCube").Position, through[0].World.Translation);
    }

    [Fact]
    public void AWallCoversMoreThanOneCubeOnTheFloor()
    {
        var silhouette = new Silhouette();
        silhouette.Build(Frame(Vector3.Zero, new Vector3(2.97f, 1f, 2.97f)).List, Aspect);
        var low = silhouette.HiddenShare;
        silhouette.Build(Frame(Vector3.Zero, new Vector3(2.97f, 1f, 2.97f), new Vector3(2.97f, 2.03f, 2.97f), new Vector3(1.94f, 2.03f, 1.94f), new Vector3(1.94f, 3.06f, 1.94f)).List, Aspect);
        Assert.True(silhouette.HiddenShare > low, $"{silhouette.HiddenShare} after {low}");
    }
}
