/*
 * Checks the ray used for picking, first against a box and then against the camera. The two box
 * theories build rays by hand around a box at the origin, one for hits and one for misses. The
 * last theory goes the whole way round: a world point is projected to the viewport, turned into a
 * canvas position and sent back out as a ray, so projection and picking must agree.
 */
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Ui;

namespace Cubefall.Platform.Tests.Core;

public sealed class PickRayTests
{
    [Theory]
    [InlineData(-5f, 0.2f, 0.1f, 1f, 0f, 0f, -1f, 0f, 0f, 4.5f)]
    [InlineData(0.1f, 9f, -0.2f, 0f, -1f, 0f, 0f, 1f, 0f, 8.5f)]
    [InlineData(0.3f, 0.3f, 7f, 0f, 0f, -1f, 0f, 0f, 1f, 6.5f)]
    public void ARayEntersABoxThroughTheFaceTurnedToIt(float ox, float oy, float oz, float dx, float dy, float dz, float nx, float ny, float nz, float distance)
    {
        var ray = new PickRay(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        // The box reaches 0.5 from its centre along each axis. In the first row the ray starts at
        // x = -5 and enters at x = -0.5, hence 4.5, and the normal points back at the origin of
        // the ray.
        Assert.True(ray.HitsBox(Vector3.Zero, new Vector3(0.5f), out var t, out var normal));
        Assert.Equal(distance, t, 4);
        Assert.Equal(new Vector3(nx, ny, nz), normal);
    }

    [Theory]
    [InlineData(-5f, 0.7f, 0f, 1f, 0f, 0f)]   // passes above
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f)]      // box behind the origin
    [InlineData(-5f, -5f, 0f, 1f, 0.2f, 0f)]  // slants past
    public void ARayThatMissesOrPointsAwayHitsNothing(float ox, float oy, float oz, float dx, float dy, float dz)
    {
        var ray = new PickRay(new Vector3(ox, oy, oz), Vector3.Normalize(new Vector3(dx, dy, dz)));
        Assert.False(ray.HitsBox(Vector3.Zero, new Vector3(0.5f), out _, out _));
    }

    // The pick must find what the camera draws there: a world point projected to the canvas lies on the ray back through it.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 1f, 2f)]
    [InlineData(-2f, 4f, 5f)]
    public void TheRayThroughAPointsProjectionPassesThroughThePoint(float x, float y, float z)
    {
        var node = new Node("Main Camera") { LocalPosition = new Vector3(-6f, 7f, -6f), LocalEulerAngles = new Vector3(26f, 45f, 0f) };
        var camera = node.AddComponent(new Camera { FieldOfView = 60f });
        var size = Canvas.ReferenceSize;
        var world = new Vector3(x, y, z);
        var viewport = camera.WorldToViewport(world, size.X / size.Y, out var inFront);
        Assert.True(inFront);
        // The viewport runs from 0 to 1 with y downwards, the canvas from its centre with y
        // upwards, so (0.5, 0.5) becomes (0, 0) and only y is flipped.
        var canvas = new Vector2((viewport.X - 0.5f) * size.X, (0.5f - viewport.Y) * size.Y);

        var ray = camera.CanvasRay(canvas);
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(ray.At(along), world) < 1e-3f, "the ray misses the point by " + Vector3.Distance(ray.At(along), world));
    }
}
