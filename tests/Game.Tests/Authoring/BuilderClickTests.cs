/*
 * Tests the mouse on the level builder: clicks that mark or clear red cubes, and drags that turn
 * the camera. World points are projected through the scene's camera to canvas points, and the
 * pointer is pressed there, so the picking runs as it would for a player. StartAt fixes the path
 * first, because the builder otherwise starts on a random cube.
 */
using System.Numerics;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Tests.Authoring;

public sealed class BuilderClickTests
{
    /// <summary>The canvas point where the camera shows a world point.</summary>
    private static Vector2 CanvasPointOf(GameHarness g, Vector3 world)
    {
        // The viewport runs from 0 to 1 with y upwards, the canvas from its centre with y
        // downwards. A viewport point (0.75, 0.75) therefore lands a quarter of the width to the
        // right and a quarter of the height above the centre.
        var camera = g.Host.Get("Main Camera").GetComponent<Camera>()!;
        var size = Canvas.ReferenceSize;
        var v = camera.WorldToViewport(world, size.X / size.Y, out _);
        return new Vector2((v.X - 0.5f) * size.X, (0.5f - v.Y) * size.Y);
    }

    private static void ClickAt(GameHarness g, Vector3 world)
    {
        var p = CanvasPointOf(g, world);
        // Press and release share one point, which keeps this a click; a moving pointer would turn
        // the view.
        g.Host.PointerDown(p);
        g.Host.PointerUp(p);
    }

    // The camera looks from the −x, −z side, so the top, −x and −z faces of a cube face it.
    [Theory]
    [InlineData(0f, 0.5f, 0f, 2, 1, 2)]
    [InlineData(-0.5f, 0f, 0f, 1, 0, 2)]
    [InlineData(0f, 0f, -0.5f, 2, 0, 1)]
    public void AClickOnAFaceOfAPathCubeMarksTheCellAgainstThatFace(float fx, float fy, float fz, int x, int y, int z)
    {
        var g = AuthoringRig.Builder();
        var tool = g.Tool();
        tool.StartAt(2, 0, 2);
        // The factor puts the aimed point 0.45 from the cube's centre towards the chosen face. For
        // (-0.5, 0, 0) on cube (2, 0, 2) the marked neighbour is (1, 0, 2).
        ClickAt(g, tool.CubeAt(2, 0, 2)!.Position + new Vector3(fx, fy, fz) * 0.9f);

        var marked = tool.CubeAt(x, y, z)!;
        Assert.True(marked.Data().isRead);
        Assert.True(marked.ActiveSelf, "the new red cube shows");
        Assert.Single(tool.otherCube!.Children, c => c.Data().isRead);
        Assert.False(tool.haveCube[0].Data().isRead, "the path cube itself stays white");
    }

    [Fact]
    public void AClickOnARedCubeClearsItAndAClickOnEmptyFloorMarksTheBottomCellThere()
    {
        var g = AuthoringRig.Builder();
        var tool = g.Tool();
        tool.StartAt(0, 0, 0);
        var floorCell = tool.CubeAt(4, 0, 4)!;
        ClickAt(g, floorCell.Position + new Vector3(0f, 0.5f, 0f));
        Assert.True(floorCell.Data().isRead);
        Assert.True(floorCell.ActiveSelf);

        // The cell is now red and shown, so this click meets the cube itself and toggles it off
        // rather than marking a cell against it.
        ClickAt(g, floorCell.Position + new Vector3(0f, 0.45f, 0f));
        Assert.False(floorCell.Data().isRead);
        Assert.False(floorCell.ActiveSelf, "a cleared cube is grey and hidden again");
    }

    [Fact]
    public void ADragTurnsTheViewAboutTheBoxAndMarksNothing()
    {
        var g = AuthoringRig.Builder();
        var tool = g.Tool();
        tool.StartAt(2, 0, 2);
        var camera = g.Host.Get("Main Camera");
        // Middle of the default grid: cells 0 to 5 on each axis average 2.5, times the spacing of
        // 1.03.
        var centre = new Vector3(2.5f, 2.5f, 2.5f) * 1.03f;
        var before = camera.Position;
        var distance = Vector3.Distance(before, centre);

        g.Host.Drag(new Vector2(-100f, 0f), new Vector2(100f, 0f), 10);

        Assert.NotEqual(before, camera.Position);
        // An unchanged distance, to three decimals, shows that the camera orbits the box and
        // neither slides nor zooms.
        Assert.Equal(distance, Vector3.Distance(camera.Position, centre), 3);
        Assert.DoesNotContain(tool.otherCube!.Children, c => c.Data().isRead);
    }
}
