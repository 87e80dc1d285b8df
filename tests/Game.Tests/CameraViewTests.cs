using System.Numerics;
using Cubefall.Platform.Rendering;

namespace Cubefall.Game.Tests;

public sealed class CameraViewTests
{
    // The direction buttons are named for the screen: +z must run to the upper left, +x to the upper right.
    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(0f, 1f, false)]
    public void GridAxesRunUpTheScreenToTheSidesTheButtonsNameThem(float dx, float dz, bool toTheRight)
    {
        var g = new GameHarness();
        var camera = g.Host.Get("Main Camera").GetComponent<Camera>()!;
        const float aspect = 9f / 16f;
        var from = camera.WorldToViewport(new Vector3(1.03f, 0f, 1.03f), aspect, out var inFront1);
        var to = camera.WorldToViewport(new Vector3(1.03f + dx * 1.03f, 0f, 1.03f + dz * 1.03f), aspect, out var inFront2);

        Assert.True(inFront1 && inFront2);
        Assert.True(to.Y < from.Y, "a step away from the camera goes up the screen");
        Assert.Equal(toTheRight, to.X > from.X);
    }
}
