/*
 * Tests Node.Clone on a small tree whose components refer to each other, to a node inside the tree
 * and to one outside it. The constructor builds that tree, and xunit makes a new instance for each
 * test, so changes in one test never reach another. The tests cover the copied shape and values,
 * the remapping of references, the independence of the two trees, and the lifecycle of the copy,
 * which begins only when it is added to the scene.
 */
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;

namespace Cubefall.Platform.Tests.Core;

public sealed class CloneTests
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The original probe and its clone both write to this one list, which is how a single log can
    /// show the two together.
    /// </summary>
    private readonly List<string> _log = [];
    private readonly Node _outside;
    private readonly Node _original;
    private readonly Node _hidden;
    private readonly Holder _rootHolder;
    private readonly Holder _cubeHolder;

    public CloneTests()
    {
        // Level (Holder) -> Cube (Holder, LifecycleProbe) and Hidden (inactive) ; Outside is a separate root.
        _outside = _host.Scene.CreateRoot("Outside");
        _original = new Node("Level")
        {
            LocalPosition = new Vector3(1f, 2f, 3f),
            LocalEulerAngles = new Vector3(0f, 90f, 0f),
            LocalScale = new Vector3(2f, 2f, 2f),
        };
        var cube = new Node("Cube") { LocalPosition = new Vector3(0f, 1f, 0f) };
        _original.AddChild(cube);
        _hidden = new Node("Hidden");
        _original.AddChild(_hidden);
        // An inactive child is included because a copy could easily lose the flag or skip the
        // node.
        _hidden.SetActive(false);
        var probe = cube.AddComponent(new LifecycleProbe("cube", _log));
        _rootHolder = _original.AddComponent(new Holder { Number = 7, Numbers = [1, 2] });
        _cubeHolder = cube.AddComponent(new Holder());
        // A parent's component points down to a child that is copied after it, so references
        // cannot all be settled in a single pass from the top.
        _rootHolder.Target = cube;
        _rootHolder.Probe = probe;
        _rootHolder.Partner = _cubeHolder;
        // The only reference that leaves the tree; it has to survive cloning unchanged.
        _cubeHolder.Target = _outside;
        // Closes a loop between the two holders, which would trap a copy that followed references
        // without remembering what it had done.
        _cubeHolder.Partner = _rootHolder;
        // Added last, so the components wake with their references already set.
        _host.Scene.AddRoot(_original);
    }

    [Fact]
    public void TheCopyHasTheSameShapeTransformFlagsAndComponents()
    {
        var copy = _original.Clone();

        Assert.NotSame(_original, copy);
        Assert.Null(copy.Parent);
        // The copy belongs to no scene until it is added, and the caller decides where it goes.
        Assert.Null(copy.Scene);
        Assert.Equal(_original.LocalPosition, copy.LocalPosition);
        Assert.Equal(_original.LocalEulerAngles, copy.LocalEulerAngles);
        Assert.Equal(_original.LocalScale, copy.LocalScale);
        Assert.Equal(["Cube", "Hidden"], copy.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(0f, 1f, 0f), copy.Find("Cube")!.LocalPosition);
        Assert.False(copy.Find("Hidden")!.ActiveSelf);
        Assert.Same(copy, copy.Find("Cube")!.Parent);

        var holder = copy.GetComponent<Holder>()!;
        Assert.NotSame(_rootHolder, holder);
        Assert.Same(copy, holder.Node);
        Assert.Equal(7, holder.Number);
        Assert.Equal([1, 2], holder.Numbers);
        Assert.NotNull(copy.Find("Cube")!.GetComponent<LifecycleProbe>());
    }

    [Fact]
    public void ReferencesInsideTheTreePointAtTheCopiesAndReferencesOutsideAreKept()
    {
        var copy = _original.Clone();
        var copyCube = copy.Find("Cube")!;
        var holder = copy.GetComponent<Holder>()!;
        var cubeHolder = copyCube.GetComponent<Holder>()!;

        // Sameness is checked, not equality, because a reference left on the original would hold
        // the same values and look right.
        Assert.Same(copyCube, holder.Target);
        Assert.Same(copyCube.GetComponent<LifecycleProbe>(), holder.Probe);
        Assert.Same(cubeHolder, holder.Partner);
        Assert.Same(holder, cubeHolder.Partner);
        Assert.Same(_outside, cubeHolder.Target);

        // The original is untouched by the remapping.
        Assert.Same(_original.Find("Cube"), _rootHolder.Target);
        Assert.Same(_cubeHolder, _rootHolder.Partner);
    }

    [Fact]
    public void ChangingTheCopyLeavesTheOriginalAlone()
    {
        var copy = _original.Clone();
        // The copy joins the scene first, so the changes and the Destroy below act on a live tree
        // beside the original.
        _host.Scene.AddRoot(copy);

        copy.LocalPosition = Vector3.Zero;
        copy.Find("Cube")!.LocalScale = new Vector3(5f);
        copy.Find("Hidden")!.SetActive(true);
        copy.Find("Cube")!.Destroy();
        // Adding to the list shows that the list itself was copied; a shared reference would put 3
        // into the original's numbers too.
        copy.GetComponent<Holder>()!.Numbers.Add(3);
        copy.AddChild(new Node("Extra"));

        Assert.Equal(new Vector3(1f, 2f, 3f), _original.LocalPosition);
        Assert.Equal(Vector3.One, _original.Find("Cube")!.LocalScale);
        Assert.False(_hidden.ActiveSelf);
        Assert.False(_original.Find("Cube")!.IsDestroyed);
        Assert.Equal(["Cube", "Hidden"], _original.Children.Select(c => c.Name));
        Assert.Equal([1, 2], _rootHolder.Numbers);
    }

    [Fact]
    public void TheCopiesComponentsLiveTheirOwnLifecycleOnceTheCopyJoinsTheScene()
    {
        // This step gets the original's Awake, OnEnable, Start and first Update out of the way,
        // and clearing the log leaves only what follows.
        _host.Step(0.1f);
        _log.Clear();

        var copy = _original.Clone();
        // Cloning on its own must not wake anything.
        Assert.Empty(_log);

        _host.Scene.AddRoot(copy);
        _host.Step(0.1f);

        // The original only updates; the copy wakes and starts as a new component.
        Assert.Equal(["cube:Awake", "cube:OnEnable", "cube:Start", "cube:Update", "cube:Update"], _log);
        // Field values are copied as they were (one update before the clone), then each counts on its own.
        Assert.Equal(2, _original.Find("Cube")!.GetComponent<LifecycleProbe>()!.Updates);
        // The copy began with the count of 1 it was cloned with and added one update of its own,
        // making 2.
        Assert.Equal(2, copy.Find("Cube")!.GetComponent<LifecycleProbe>()!.Updates);
        _host.Step(0.1f);
        Assert.Equal(3, copy.Find("Cube")!.GetComponent<LifecycleProbe>()!.Updates);
    }
}
