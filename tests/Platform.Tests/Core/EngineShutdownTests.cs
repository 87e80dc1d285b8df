/*
 * Checks through a HeadlessHost what Engine.Shutdown tears down and in which order. Building a
 * host also makes its engine Engine.Current, which is static and so shared between tests; the
 * collection attribute keeps this class from running beside others of the same collection.
 */
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Scheduling;

namespace Cubefall.Platform.Tests.Core;

[Collection(CurrentEngineCollection.Name)]
public sealed class EngineShutdownTests
{
    [Fact]
    public void ShutdownDestroysTheSceneThenRunsTheHooksAndLeavesNoCurrentEngine()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var root = host.Scene.CreateRoot("Game");
        root.AddComponent(new LifecycleProbe("root", log));
        var child = new Node("Child");
        child.SetParent(root);
        child.AddComponent(new LifecycleProbe("child", log));
        var target = root.AddComponent<InvokeTarget>();
        host.Step(0.1f);
        // Due in one second and no step follows, so the call is still waiting when Shutdown has to
        // cancel it.
        var call = target.Invoke("PassGame", 1f);
        host.Engine.OnShutdown(() => log.Add("hook:first"));
        // Logs True just when the scene has no roots left, which proves that the hooks run after
        // the nodes are gone.
        host.Engine.OnShutdown(() => log.Add("hook:second:" + (host.Scene.Roots.Count == 0)));
        log.Clear();

        host.Engine.Shutdown();
        // A repeated shutdown must add nothing to the log compared below.
        host.Engine.Shutdown();

        Assert.Equal(["root:OnDisable", "child:OnDisable", "root:OnDestroy", "child:OnDestroy", "hook:first", "hook:second:True"], log);
        Assert.True(root.IsDestroyed && child.IsDestroyed);
        Assert.Equal(ScheduledCallState.Cancelled, call.State);
        Assert.Null(Engine.Current);
        Assert.Throws<InvalidOperationException>(() => host.Step(0.1f));
    }

    [Fact]
    public void ShuttingDownAnEngineThatIsNotCurrentLeavesTheCurrentOne()
    {
        var first = new HeadlessHost();
        var second = new HeadlessHost();

        first.Engine.Shutdown();

        Assert.Same(second.Engine, Engine.Current);
        second.Step(0.1f);
    }
}
