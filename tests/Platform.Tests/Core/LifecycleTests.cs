/*
 * Checks when the engine calls Awake, OnEnable, Start, Update, OnDisable and OnDestroy as nodes
 * are added, hidden, moved and destroyed. LifecycleProbe components write their tag and the call
 * into one list, so the order between components can be compared as well as the calls themselves.
 * Awake and OnEnable follow at once when a component becomes active in the scene, while Start and
 * Update wait for a step of the host. Several tests clear the list after the set-up to compare
 * just what comes later.
 */
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;

namespace Cubefall.Platform.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the host and the log start out empty.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = [];

    private LifecycleProbe Probe(string tag) => new(tag, _log);

    [Fact]
    public void AwakeAndOnEnableComeAtOnceStartBeforeTheFirstUpdateAndOnlyOnce()
    {
        var node = _host.Scene.CreateRoot("Cube");
        var probe = node.AddComponent(Probe("a"));

        Assert.Equal(["a:Awake", "a:OnEnable"], _log);

        _host.Frames(3);

        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:Update", "a:Update"], _log);
        Assert.True(probe.IsStarted);
    }

    [Fact]
    public void AComponentOnAnInactiveNodeWakesWhenTheNodeFirstBecomesActive()
    {
        var parent = _host.Scene.CreateRoot("Panel");
        parent.SetActive(false);
        var child = new Node("Child");
        parent.AddChild(child);
        child.AddComponent(Probe("c"));
        // Frames pass while the parent is inactive, to show that Awake itself is held back and not
        // only Start and Update.
        _host.Frames(2);

        Assert.Empty(_log);

        parent.SetActive(true);
        Assert.Equal(["c:Awake", "c:OnEnable"], _log);

        _host.Step(0.1f);
        Assert.Equal(["c:Awake", "c:OnEnable", "c:Start", "c:Update"], _log);
    }

    [Fact]
    public void ATreeBuiltOutsideTheSceneWakesWhenItIsAdded()
    {
        var root = new Node("Level");
        var child = new Node("Cube");
        root.AddChild(child);
        root.AddComponent(Probe("root"));
        child.AddComponent(Probe("child"));

        Assert.Empty(_log);

        _host.Scene.AddRoot(root);

        // Parents come before children, and a node's component is enabled before the child's
        // component is woken.
        Assert.Equal(["root:Awake", "root:OnEnable", "child:Awake", "child:OnEnable"], _log);
        Assert.Same(_host.Scene, child.Scene);
    }

    [Fact]
    public void AComponentAddedByAnotherOnesAwakeIsEnabledOnce()
    {
        var node = new Node("Level");
        // The callback runs inside first's Awake, before its OnEnable. AddComponent wakes and
        // enables the new probe at once, so the engine must not enable it a second time when it
        // goes on with the rest of the node.
        node.AddComponent(Probe("first")).OnAwake = p => p.Node.AddComponent(Probe("added"));

        _host.Scene.AddRoot(node);
        _host.Step(0.1f);

        Assert.Equal(["first:Awake", "added:Awake", "added:OnEnable", "first:OnEnable", "first:Start", "added:Start", "first:Update", "added:Update"], _log);
    }

    [Fact]
    public void DeactivatingStopsUpdateAndReactivatingEnablesAgainWithoutASecondAwakeOrStart()
    {
        var parent = _host.Scene.CreateRoot("Screen");
        var child = new Node("Button");
        parent.AddChild(child);
        var probe = child.AddComponent(Probe("p"));
        _host.Step(0.1f);
        _log.Clear();

        parent.SetActive(false);
        _host.Frames(3);

        Assert.Equal(["p:OnDisable"], _log);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the node's own flag and stays true; only the state inherited from the
        // parent changed.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        _host.Step(0.1f);

        Assert.Equal(["p:OnDisable", "p:OnEnable", "p:Update"], _log);
        // One update came before the panel was hidden and one after it was shown again; the three
        // hidden frames add none.
        Assert.Equal(2, probe.Updates);
    }

    [Fact]
    public void DestroyingASubtreeCallsOnDestroyAndTakesEveryNodeOutOfTheScene()
    {
        var root = _host.Scene.CreateRoot("Game");
        var level = new Node("Level");
        var cube = new Node("Cube");
        root.AddChild(level);
        level.AddChild(cube);
        level.AddComponent(Probe("level"));
        var cubeProbe = cube.AddComponent(Probe("cube"));
        _host.Step(0.1f);
        _log.Clear();

        level.Destroy();
        _host.Frames(2);

        // The whole subtree is disabled before any OnDestroy runs, so no component is destroyed
        // while another one below it is still enabled.
        Assert.Equal(["level:OnDisable", "cube:OnDisable", "level:OnDestroy", "cube:OnDestroy"], _log);
        Assert.Empty(root.Children);
        Assert.Null(_host.Find("Game/Level"));
        Assert.All(new[] { level, cube }, n =>
        {
            Assert.True(n.IsDestroyed);
            Assert.False(n.ActiveInHierarchy);
            Assert.Null(n.Scene);
        });
        // The single update is from the step before the destruction.
        Assert.Equal(1, cubeProbe.Updates);

        // Destroying a node again does nothing, so the log keeps its four entries.
        level.Destroy();
        Assert.Equal(4, _log.Count);
    }

    [Fact]
    public void DestroyingARootRemovesItFromTheRoots()
    {
        var a = _host.Scene.CreateRoot("A");
        var b = _host.Scene.CreateRoot("B");

        a.Destroy();

        Assert.Equal([b], _host.Scene.Roots);
        Assert.Null(_host.Find("A"));
    }

    [Fact]
    public void UnparentingANodeMakesItASceneRootThatKeepsRunning()
    {
        var parent = _host.Scene.CreateRoot("Game");
        parent.LocalPosition = new Vector3(0f, 5f, 0f);
        var child = new Node("Falling");
        parent.AddChild(child);
        var probe = child.AddComponent(Probe("falling"));
        _host.Step(0.1f);

        child.SetParent(null);
        _host.Step(0.1f);

        Assert.Null(child.Parent);
        Assert.Same(_host.Scene, child.Scene);
        Assert.Same(child, _host.Find("Falling"));
        Assert.True(child.ActiveInHierarchy);
        // The child sat at the parent's origin, at height 5. Leaving the parent keeps the world
        // position instead of dropping it to zero.
        Assert.Equal(new Vector3(0f, 5f, 0f), child.Position);
        Assert.Equal(2, probe.Updates);
        // The node never leaves the active scene while it moves, so it must not be disabled and
        // enabled again.
        Assert.DoesNotContain("falling:OnDisable", _log);
    }

    [Fact]
    public void ANodeDestroyedByAnEarlierUpdateGetsNoUpdateInThatFrame()
    {
        var victim = new Node("Victim");
        // Killer becomes a root before Victim and so updates first; its Update destroys Victim in
        // the middle of the frame, when Victim's own turn is still to come.
        _host.Scene.CreateRoot("Killer").AddComponent(Probe("killer")).OnUpdate = _ => victim.Destroy();
        _host.Scene.AddRoot(victim);
        var victimProbe = victim.AddComponent(Probe("victim"));

        _host.Step(0.1f);

        Assert.Equal(0, victimProbe.Updates);
        Assert.Contains("victim:OnDestroy", _log);
        Assert.Null(_host.Find("Victim"));
    }

    [Fact]
    public void AComponentAddedDuringUpdateWakesAtOnceAndStartsAndUpdatesFromTheNextFrame()
    {
        var spawner = _host.Scene.CreateRoot("Spawner");
        LifecycleProbe? spawned = null;
        spawner.AddComponent(Probe("spawner")).OnUpdate = p =>
        {
            // OnUpdate runs each frame, so the check keeps it from adding a second node.
            if (spawned is null)
            {
                var node = new Node("Spawned");
                p.Node.AddChild(node);
                spawned = node.AddComponent(Probe("spawned"));
            }
        };

        _host.Step(0.1f);
        Assert.Equal(["spawner:Awake", "spawner:OnEnable", "spawner:Start", "spawner:Update", "spawned:Awake", "spawned:OnEnable"], _log);

        _log.Clear();
        _host.Step(0.1f);
        // Starts that are waiting run before the updates of the frame, so spawned starts ahead of
        // spawner's Update although it updates after it.
        Assert.Equal(["spawned:Start", "spawner:Update", "spawned:Update"], _log);
    }

    [Fact]
    public void WithoutRethrowAFailingUpdateIsLoggedAndTheFrameGoesOn()
    {
        // A separate engine whose RethrowErrors is left unset; it shares the host's services, so
        // its errors still arrive in the host's LogSink.
        var engine = new Engine(_host.Services);
        var bad = engine.Scene.CreateRoot("Bad").AddComponent(Probe("bad"));
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = engine.Scene.CreateRoot("Good").AddComponent(Probe("good"));

        engine.Step(0.1f);
        engine.Step(0.1f);

        Assert.Equal(2, good.Updates);
        // One error per frame: a component that threw is not switched off and fails again in the
        // second step.
        Assert.Equal(2, _host.LogSink.Errors.Count);
        Assert.Contains("boom", _host.LogSink.Errors[0], StringComparison.Ordinal);
    }
}
