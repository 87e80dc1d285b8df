using System.Numerics;
using Cubefall.Platform.Core;

namespace Cubefall.Platform.Tests.Core;

public sealed class TransformTests
{
    private const float Tolerance = 1e-4f;

    // Parent at (1,2,3), turned 90 degrees about y (x goes to -z, z to x), scaled (2,3,4).
    private static Node MakeParent()
    {
        return new Node("Parent")
        {
            LocalPosition = new Vector3(1f, 2f, 3f),
            LocalEulerAngles = new Vector3(0f, 90f, 0f),
            LocalScale = new Vector3(2f, 3f, 4f),
        };
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 2f, 1f)]
    [InlineData(0f, 1f, 0f, 1f, 5f, 3f)]
    [InlineData(0f, 0f, 1f, 5f, 2f, 3f)]
    [InlineData(1f, 1f, 1f, 5f, 5f, 1f)]
    public void WorldPositionUnderATranslatedRotatedScaledParent(float lx, float ly, float lz, float wx, float wy, float wz)
    {
        var parent = MakeParent();
        var child = new Node("Child") { LocalPosition = new Vector3(lx, ly, lz) };
        parent.AddChild(child);

        AssertClose(new Vector3(wx, wy, wz), child.Position);

        // Setting the world position finds the local one back.
        child.LocalPosition = Vector3.Zero;
        child.Position = new Vector3(wx, wy, wz);
        AssertClose(new Vector3(lx, ly, lz), child.LocalPosition);
    }

    [Fact]
    public void WorldPositionThroughTwoLevelsAndAtTheRoot()
    {
        var root = MakeParent();
        var middle = new Node("Middle") { LocalPosition = new Vector3(0f, 0f, 1f) };
        root.AddChild(middle);
        var leaf = new Node("Leaf") { LocalPosition = new Vector3(1f, 0f, 0f) };
        middle.AddChild(leaf);

        // Middle is at (5,2,3); the leaf's local x is the root's x, which maps to -z with scale 2.
        AssertClose(new Vector3(5f, 2f, 1f), leaf.Position);

        leaf.Position = new Vector3(5f, 8f, 3f);
        AssertClose(new Vector3(0f, 2f, 0f), leaf.LocalPosition);

        root.Position = new Vector3(-1f, 0f, 0f);
        Assert.Equal(new Vector3(-1f, 0f, 0f), root.LocalPosition);
    }

    // Euler angles turn about z first, then x, then y. Each row also says where the other orders would put it.
    [Theory]
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // y then x would give (1,0,0)
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)] // x then z would give (0,1,0)
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)] // y then z would give (0,0,-1)
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    public void EulerAnglesApplyZThenXThenY(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var parent = new Node("Turned") { LocalEulerAngles = new Vector3(ex, ey, ez) };
        var child = new Node("Tip") { LocalPosition = new Vector3(vx, vy, vz) };
        parent.AddChild(child);

        AssertClose(new Vector3(rx, ry, rz), child.Position);
        AssertClose(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), parent.WorldRotation));
    }

    [Fact]
    public void ReparentingKeepsTheWorldPositionUnlessToldOtherwise()
    {
        var parent = MakeParent();
        parent.LocalEulerAngles = Vector3.Zero;
        var node = new Node("Moved") { LocalPosition = new Vector3(4f, 4f, 4f) };

        node.SetParent(parent);
        AssertClose(new Vector3(4f, 4f, 4f), node.Position);
        AssertClose(new Vector3(1.5f, 2f / 3f, 0.25f), node.LocalPosition);

        var other = new Node("Other");
        node.SetParent(other, worldPositionStays: false);
        AssertClose(new Vector3(1.5f, 2f / 3f, 0.25f), node.Position);
    }

    [Fact]
    public void ANodeCannotBeParentedUnderItsOwnDescendant()
    {
        var a = new Node("A");
        var b = new Node("B");
        a.AddChild(b);

        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
