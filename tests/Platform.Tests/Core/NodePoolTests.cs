using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;

namespace Cubefall.Platform.Tests.Core;

/// <summary>A tree destroyed into a pool and built again from its nodes is a fresh copy of the template in every way the game sees.</summary>
public sealed class NodePoolTests
{
    private readonly HeadlessHost _host = new();
    private readonly NodePool _pool = new();

    public NodePoolTests() => PooledCell.Calls.Clear();

    private static Node Template(int cells, int firstValue = 0)
    {
        var root = new Node("Level");
        root.AddComponent(new PooledCell { Value = -1 });
        for (var i = 0; i < cells; i++)
        {
            var cell = new Node("Cell" + i) { LocalPosition = new Vector3(i, 0f, 0f), LocalScale = new Vector3(1f, 1f + i, 1f) };
            cell.AddComponent(new PooledCell { Value = firstValue + i, Flag = i % 2 == 0 });
            cell.SetActive(i != 1);
            root.AddChild(cell);
        }
        return root;
    }

    private static void AssertSameShape(Node expected, Node actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.LocalPosition, actual.LocalPosition);
        Assert.Equal(expected.LocalEulerAngles, actual.LocalEulerAngles);
        Assert.Equal(expected.LocalScale, actual.LocalScale);
        Assert.Equal(expected.ActiveSelf, actual.ActiveSelf);
        Assert.Equal(expected.ActiveInHierarchy, actual.ActiveInHierarchy);
        Assert.False(actual.IsDestroyed);
        var e = expected.GetComponent<PooledCell>()!;
        var a = actual.GetComponent<PooledCell>()!;
        Assert.Equal((e.Value, e.Flag, e.IsAwake, e.IsStarted), (a.Value, a.Flag, a.IsAwake, a.IsStarted));
        Assert.Equal(expected.ChildCount, actual.ChildCount);
        for (var i = 0; i < expected.ChildCount; i++)
        {
            Assert.Same(actual, actual.GetChild(i).Parent);
            AssertSameShape(expected.GetChild(i), actual.GetChild(i));
        }
    }

    [Theory]
    [InlineData(4, 4)]   // the same level again
    [InlineData(4, 6)]   // a bigger one: two cells are new
    [InlineData(6, 3)]   // a smaller one: three cells wait in the pool
    public void ATreeBuiltFromRecycledNodesIsAFreshCopy(int before, int after)
    {
        var first = _pool.Clone(Template(before));
        _host.Scene.AddRoot(first);
        _host.Step(0.016f);
        var oldCells = first.Children.ToList();

        _pool.Recycle(first);
        Assert.True(first.IsDestroyed);
        Assert.All(oldCells, c => Assert.True(c.IsDestroyed));
        Assert.Contains("OnDestroy 0", PooledCell.Calls);

        var template = Template(after, firstValue: 100);
        var second = _pool.Clone(template);
        // Not in the scene yet, as a clone: nothing has run.
        AssertSameShape(template.Clone(), second);
        Assert.Equal(Math.Max(0, before - after), _pool.FreeCount);
        // The new cells are the old nodes where there were enough of them.
        Assert.Equal(Math.Min(before, after), second.Children.Count(oldCells.Contains));

        PooledCell.Calls.Clear();
        _host.Scene.AddRoot(second);
        _host.Step(0.016f);
        var fresh = template.Clone();
        _host.Scene.AddRoot(fresh);
        _host.Step(0.016f);
        // Every active cell woke, started and updated again; the inactive one did nothing.
        Assert.Contains("Awake 100", PooledCell.Calls);
        Assert.Contains("Start 100", PooledCell.Calls);
        Assert.Contains("Update 100", PooledCell.Calls);
        Assert.DoesNotContain("Awake 101", PooledCell.Calls);
        AssertSameShape(fresh, second);
    }

    [Fact]
    public void ATemplateWithReferencesIsClonedWholeSoTheyPointIntoTheCopy()
    {
        var template = new Node("Level");
        var cube = new Node("Cube");
        template.AddChild(cube);
        template.AddComponent(new Holder { Target = cube });

        var copy = _pool.Clone(template);

        Assert.Same(copy.GetChild(0), copy.GetComponent<Holder>()!.Target);
    }

    [Fact]
    public void ATreeRecycledDuringAnUpdateAndBuiltAgainAtOnceKeepsRunning()
    {
        var template = Template(2);
        var tree = _pool.Clone(template);
        _host.Scene.AddRoot(tree);
        var driver = _host.Scene.CreateRoot("Driver").AddComponent(new LifecycleProbe());
        _host.Step(0.016f);
        driver.OnUpdate = _ =>
        {
            // As a level loaded from inside a frame: torn down and built in the same pass.
            _pool.Recycle(tree);
            tree = _pool.Clone(template);
            _host.Scene.AddRoot(tree);
            driver.OnUpdate = null;
        };
        _host.Step(0.016f);
        PooledCell.Calls.Clear();

        _host.Step(0.016f);
        _host.Step(0.016f);

        Assert.Equal(2, PooledCell.Calls.Count(c => c == "Update 0"));
    }
}
