using System.Numerics;
using Cubefall.Desktop.Rendering;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;

namespace Cubefall.Desktop.Tests;

/// <summary>Cubes on one grid hide the faces and edges they share; each group's vertices are made again only when it changes.</summary>
public sealed class WorldPassTests
{
    private const float Spacing = 1.03f;

    // An eye off to the side and above: every outside face of a box that faces it is sent.
    private static readonly Vector3 Eye = new(-30f, 40f, -25f);

    private static MeshDraw GridCube(int x, int y, int z, Color? color = null, bool onGrid = true)
    {
        var local = new Vector3(x, y, z) * Spacing;
        return new MeshDraw { World = Matrix4x4.CreateTranslation(local), Color = color ?? Color.White, Mesh = MeshKind.Cube, OnGrid = onGrid, Local = local };
    }

    private static MeshDraw[] Box(int n, Func<int, int, int, bool>? keep = null)
    {
        var cubes = new List<MeshDraw>();
        for (var z = 0; z < n; z++)
        {
            for (var y = 0; y < n; y++)
            {
                for (var x = 0; x < n; x++)
                {
                    if (keep is null || keep(x, y, z))
                    {
                        cubes.Add(GridCube(x, y, z));
                    }
                }
            }
        }
        return [.. cubes];
    }

    [Theory]
    // size, faces sent, edges sent. The eye sees three sides of the box: n*n faces each, and the four
    // edges of each of those faces (a seam shows both cubes' edges), less the three rims where two
    // seen sides meet, whose cube edges belong to two seen faces at once.
    [InlineData(1, 3, 9)]
    [InlineData(3, 27, 3 * 4 * 9 - 3 * 3)]
    [InlineData(12, 432, 3 * 4 * 144 - 3 * 12)]
    public void AFullBoxSendsItsOutsideOnly(int n, int faces, int edges)
    {
        var geometry = new WorldGeometry();
        geometry.Build(Box(n), [], Eye);

        Assert.Equal(faces * 6, geometry.TriangleVertexCount);
        Assert.Equal(edges * 2, geometry.LineVertexCount);
    }

    [Fact]
    public void AHoleInTheBoxShowsTheFacesAroundIt()
    {
        // The top middle cube of a 3x3x3 box gone: the pit's floor and its four walls show, less the
        // walls turned away from the eye (two of four), and the top loses one face.
        var geometry = new WorldGeometry();
        geometry.Build(Box(3, (x, y, z) => !(x == 1 && y == 2 && z == 1)), [], Eye);

        Assert.Equal((27 - 1 + 1 + 2) * 6, geometry.TriangleVertexCount);
    }

    [Theory]
    [InlineData(1.03f, false, 4)]   // the grid's spacing: the faces between them are hidden
    [InlineData(1.1f, false, 4)]    // the widest gap that still counts
    [InlineData(1.2f, false, 6)]    // too far apart to hide anything
    [InlineData(1.03f, true, 6)]    // one of them turned or scaled in its parent: not on the grid
    public void TwoCubesHideTheFacesTheyTurnToEachOtherOnlyWhenNeighboursOnTheGrid(float apart, bool offGrid, int faces)
    {
        var a = GridCube(0, 0, 0);
        var b = GridCube(0, 0, 0, onGrid: !offGrid);
        b.Local = new Vector3(apart, 0f, 0f);
        b.World = Matrix4x4.CreateTranslation(b.Local);
        // Seen from above and in front, from between them: each cube shows its top, its front and the
        // side it turns to the other.
        var eye = new Vector3(0.5f * apart, 10f, -10f);
        var geometry = new WorldGeometry();
        geometry.Build([a, b], [], eye);

        // Top and front of each, and the two inner sides unless they hide each other.
        Assert.Equal(faces * 6, geometry.TriangleVertexCount);
    }

    [Fact]
    public void ASeeThroughCubeHidesNothingOfItsNeighbour()
    {
        var geometry = new WorldGeometry();
        geometry.Build([GridCube(0, 0, 0), GridCube(1, 0, 0, new Color(1f, 1f, 1f, 0.5f))], [], new Vector3(0.515f, 10f, -10f));

        // The solid cube keeps its +x face behind the glass; the glass sends all six.
        Assert.Equal((3 + 6) * 6, geometry.TriangleVertexCount);
    }

    [Fact]
    public void OneGroupMovingLeavesTheOthersVerticesAsTheyWere()
    {
        var structure = new Node("Structure");
        var board = new Node("Board");
        var pass = new WorldPass();
        var box = Box(3);
        MeshDraw[] meshes = [.. box, GridCube(5, 0, 0)];
        MeshGroup[] groups = [new() { Parent = structure, Start = 0, Count = box.Length }, new() { Parent = board, Start = box.Length, Count = 1 }];
        pass.Build(meshes, groups, [], Eye);
        var structureRevision = pass.Group(0).Revision;
        var boardRevision = pass.Group(1).Revision;

        meshes[^1].World.M42 += 0.1f;
        pass.Build(meshes, groups, [], Eye);
        Assert.Equal(structureRevision, pass.Group(0).Revision);
        Assert.NotEqual(boardRevision, pass.Group(1).Revision);

        // The groups come in the other order (a marker drawn before the structure): each keeps its geometry.
        MeshDraw[] swapped = [meshes[^1], .. box];
        pass.Build(swapped, [new() { Parent = board, Start = 0, Count = 1 }, new() { Parent = structure, Start = 1, Count = box.Length }], [], Eye);
        Assert.Equal(structureRevision, pass.Group(1).Revision);
        Assert.Equal(2, pass.SlotCount);

        // A cube of the structure leaves: the structure is made again.
        pass.Build(meshes[1..], [new() { Parent = structure, Start = 0, Count = box.Length - 1 }, new() { Parent = board, Start = box.Length - 1, Count = 1 }], [], Eye);
        Assert.NotEqual(structureRevision, pass.Group(0).Revision);
    }

    [Fact]
    public void ASteadyFrameOfABigStructureAllocatesNothing()
    {
        var structure = new Node("Structure");
        var box = Box(12);
        MeshGroup[] groups = [new() { Parent = structure, Start = 0, Count = box.Length }];
        var pass = new WorldPass();
        pass.Build(box, groups, [], Eye);
        var eye = Eye;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 4; i++)
        {
            // Turned back and forth, as a drag does: the structure is made again every frame.
            eye.X += (i & 1) == 0 ? 0.5f : -0.5f;
            pass.Build(box, groups, [], eye);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
