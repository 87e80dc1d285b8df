using System.Numerics;
using Cubefall.Platform.Ads;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Tweens;
using Cubefall.Platform.Web;

namespace Cubefall.Platform.Tests.Core;

/// <summary>
/// Tweens and delayed calls that no one holds a handle to, material instances, ad events and web
/// requests are reused: once warmed up, the paths steady play takes every win allocate nothing on the
/// main thread, and a reused object behaves as a new one would.
/// </summary>
public sealed class ReusedObjectTests
{
    private const float Tolerance = 1e-4f;

    private readonly HeadlessHost _host = new();

    [Fact]
    public void ATweenChainWithoutHandlesAllocatesNothingOnceWarmAndEndsEachRoundWhereItShould()
    {
        var coin = _host.Scene.CreateRoot("Coin");
        var tweens = _host.Engine.Tweens;
        var landed = 0;
        Action<Node> land = _ => landed++;
        // Grow, then shrink while moving: two tweens started by the first one's completion.
        Action<Node> grown = n =>
        {
            tweens.PlayScaleTo(n, new Vector3(0.5f), 0.25f, Ease.Default, land);
            tweens.PlayMoveTo(n, new Vector3(4f, 2f, 0f), 0.25f);
        };
        void Round()
        {
            coin.LocalPosition = Vector3.Zero;
            coin.LocalScale = new Vector3(0.5f);
            tweens.PlayScaleTo(coin, new Vector3(2f), 0.25f, Ease.Linear, grown);
            _host.Frames(40);
        }

        Round();
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Round();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(22, landed);
        Assert.Equal(0.5f, coin.LocalScale.X, Tolerance);
        Assert.Equal(4f, coin.Position.X, Tolerance);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void AKilledTweensObjectServesTheNextTweenWithoutItsOldTargetOrCompletion()
    {
        var first = _host.Scene.CreateRoot("First");
        var second = _host.Scene.CreateRoot("Second");
        var tweens = _host.Engine.Tweens;
        var firstDone = 0;
        var secondDone = new List<Node>();

        tweens.PlayScaleTo(first, new Vector3(3f), 1f, Ease.Linear, _ => firstDone++);
        _host.Step(0.5f);
        Assert.Equal(1, tweens.Kill(first));
        _host.Step(0.1f); // the killed tween's object goes back to the runner here
        tweens.PlayScaleTo(second, new Vector3(2f), 0.5f, Ease.Linear, secondDone.Add);
        _host.Step(0.25f);
        Assert.Equal(1.5f, second.LocalScale.X, Tolerance);
        _host.Run(1f);

        Assert.Equal(2f, first.LocalScale.X, Tolerance); // stopped halfway, never moved again
        Assert.Equal(2f, second.LocalScale.X, Tolerance);
        Assert.Equal(0, firstDone);
        Assert.Equal([second], secondDone);
        Assert.False(tweens.IsTweening(first));
    }

    [Fact]
    public void DelayedCallsWithoutHandlesAllocateNothingOnceWarmAndRunOnTime()
    {
        var target = _host.Scene.CreateRoot("Game").AddComponent<InvokeTarget>();
        void Round()
        {
            target.InvokeUnheld("PassGame", 0.1f);
            _host.Frames(10);
        }

        // The target's own record of calls is made big enough first; the runtime's reflection call
        // settles on its fast path after its first few calls.
        target.Order.Capacity = 64;
        for (var i = 0; i < 4; i++)
        {
            Round();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Round();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(24, target.PassCount);
        Assert.Equal(0, _host.Engine.Scheduler.PendingCount);
    }

    [Fact]
    public void ACancelledCallsObjectServesALaterCallThatRunsAndCanBeCancelledAlone()
    {
        var target = _host.Scene.CreateRoot("Game").AddComponent<InvokeTarget>();

        target.InvokeUnheld("PassGame", 0.5f);
        target.CancelInvoke("PassGame");
        _host.Step(0.1f); // the cancelled call's object goes back to the scheduler here
        target.InvokeUnheld("Other", 0.2f);
        target.InvokeUnheld("PassGame", 0.2f);
        Assert.True(target.IsInvoking("Other"));
        target.CancelInvoke("PassGame");
        _host.Run(0.5f);

        Assert.Equal(1, target.OtherCount);
        Assert.Equal(0, target.PassCount);
        Assert.False(target.IsInvoking("Other"));
        Assert.Equal(["Other"], target.Order);
    }

    [Fact]
    public void ARendererMakesItsNextInstanceFromTheSharedMaterialOfTheMomentAndACloneGetsItsOwn()
    {
        var red = new Material("Red", new Color(1f, 0f, 0f, 1f));
        var white = new Material("White", Color.White);
        var cube = _host.Scene.CreateRoot("Cube");
        var renderer = cube.AddComponent(new MeshRenderer { SharedMaterial = red });
        var painted = renderer.Material;
        painted.Color = new Color(0f, 0f, 1f, 1f);

        // The painted instance is given up with the shared material; the next one is white's copy.
        renderer.SharedMaterial = white;
        Assert.Same(white, renderer.CurrentMaterial);
        var again = renderer.Material;
        Assert.Equal("White (Instance)", again.Name);
        Assert.Equal(Color.White, again.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), red.Color);

        // A renderer holding a given-up instance, cloned: each asks for an instance and gets its own.
        renderer.SharedMaterial = red;
        var copy = cube.Clone().GetComponent<MeshRenderer>()!;
        var mine = renderer.Material;
        var theirs = copy.Material;
        Assert.NotSame(mine, theirs);
        mine.Color = Color.White;
        Assert.Equal(new Color(1f, 0f, 0f, 1f), theirs.Color);
        Assert.Equal("Red (Instance)", theirs.Name);
    }
    [Fact]
    public void RequestsThroughAThreadSafeClientAllocateNothingOnTheMainThreadOnceWarm()
    {
        var answered = Task.FromResult(WebResult.Ok("{\"rank\":3}"));
        var client = new PoolWebClient(_ => answered) { Recording = false };
        var host = new HeadlessHost(web: client);
        var requests = host.Engine.Requests;
        var answers = new[] { new NotedAnswer(host.Engine) { Quiet = true }, new NotedAnswer(host.Engine) { Quiet = true } };
        void Round()
        {
            // Two in flight at once, as a save and a rank query after a new record.
            requests.Send("http://rank.test/vrel/save.php?stage=1", answers[0]);
            requests.Send("http://rank.test/vrel/city.php?stage=1", answers[1]);
            while (host.Engine.SyncContext.QueuedCount < 2)
            {
                Thread.Sleep(0);
            }
            host.Step(0.1f);
        }

        for (var i = 0; i < 4; i++)
        {
            Round();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Round();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal([24, 24], Array.ConvertAll(answers, a => a.Deliveries));
        Assert.Equal(0, requests.InFlight);
    }

    [Fact]
    public void AdEventsAllocateNothingOnceWarmAndReachTheHandlerOfTheirKindInOrder()
    {
        var relay = new AdEventRelay(_host.Engine.SyncContext);
        var heard = new List<string>(256);
        var interstitial = 0;
        AdEventHandler count = (_, _) => interstitial++;
        relay.SetHandler(AdKind.Interstitial, count);
        void Round()
        {
            relay.Post(AdKind.Interstitial, AdEvents.FailedToLoad, NoAdNetwork.NoFill);
            relay.Post(AdKind.RewardedVideo, AdEvents.Loaded, string.Empty);
            _host.Step(0.1f);
        }

        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Round();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(21, interstitial);

        // The handler of the moment of delivery hears the event, and events raised by a handler come in the next frame, in order.
        relay.SetHandler(AdKind.RewardedVideo, (e, m) =>
        {
            heard.Add(e + "|" + m);
            if (e == AdEvents.Closed)
            {
                relay.Post(AdKind.RewardedVideo, AdEvents.Loaded, "again");
            }
        });
        relay.Post(AdKind.RewardedVideo, AdEvents.Rewarded, "20");
        relay.Post(AdKind.RewardedVideo, AdEvents.Closed, string.Empty);
        _host.Step(0.1f);
        Assert.Equal([AdEvents.Rewarded + "|20", AdEvents.Closed + "|"], heard);
        _host.Step(0.1f);
        Assert.Equal(AdEvents.Loaded + "|again", heard[^1]);
    }

    [Fact]
    public void AReusedCellThatAsksForItsMaterialBeforeItHasASharedOneGetsTheDefaultANewOneWouldGet()
    {
        var template = new Node("Cell");
        template.AddComponent(new MeshRenderer());
        var pool = new NodePool();
        var cell = pool.Clone(template);
        var painted = cell.GetComponent<MeshRenderer>()!.Material;
        var white = new Material("White", Color.White);
        long allocated = -1;
        // As a level loaded again: the cell is painted, given the shared white, recycled and built again.
        for (var round = 0; round < 3; round++)
        {
            var renderer = cell.GetComponent<MeshRenderer>()!;
            renderer.Material.Color = new Color(1f, 0f, 0f, 1f);
            renderer.SharedMaterial = white;
            pool.Recycle(cell);
            var again = pool.Clone(template);
            Assert.Same(cell, again);

            var before = GC.GetAllocatedBytesForCurrentThread();
            var material = again.GetComponent<MeshRenderer>()!.Material;
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Same(painted, material);
            Assert.Equal((Material.DefaultName, Color.White), (material.Name, material.Color));
        }

        Assert.Equal(0, allocated);
        Assert.Null(template.GetComponent<MeshRenderer>()!.CurrentMaterial);
        Assert.Equal(Color.White, white.Color);
    }
}
