/*
 * Checks tweens on a headless host, where time passes only when a test steps it. Each test starts
 * tweens through the host's runner, advances by chosen amounts and compares the node with values
 * worked out by hand. Together they cover the eases, world and local moves, the completion step,
 * and the ways a tween can end early: by a kill or by the death of its node.
 */
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Tweens;

namespace Cubefall.Platform.Tests.Core;

public sealed class TweenTests
{
    private const float Tolerance = 1e-4f;

    private readonly HeadlessHost _host = new();
    private readonly Node _node;

    /// <summary>
    /// xUnit makes a new instance for each test case, so host, node and running tweens are not
    /// shared between them.
    /// </summary>
    public TweenTests()
    {
        _node = _host.Scene.CreateRoot("Cube");
    }

    private TweenRunner Tweens => _host.Engine.Tweens;

    // Scale 1 -> 3 over one second; the default ease is quadratic out: 1 - (1 - t)^2.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 1.5f)]
    [InlineData(Ease.Linear, 0.5f, 2.0f)]
    [InlineData(Ease.Linear, 0.8f, 2.6f)]
    [InlineData(Ease.Default, 0.25f, 1.875f)]
    [InlineData(Ease.Default, 0.5f, 2.5f)]
    [InlineData(Ease.Default, 0.8f, 2.92f)]
    [InlineData(Ease.Default, 1.0f, 3.0f)]
    [InlineData(Ease.Linear, 1.5f, 3.0f)]
    public void ScaleFollowsTheEase(Ease ease, float elapsed, float expected)
    {
        Tweens.ScaleTo(_node, new Vector3(3f), 1f, ease);

        // Uneven frames: the value depends on the time passed, not on the number of frames.
        _host.Step(elapsed * 0.4f);
        _host.Step(elapsed * 0.6f);

        // For the default ease at 0.25: 1 - 0.75^2 = 0.4375, and 1 + 2 * 0.4375 = 1.875. The row
        // with 1.5 seconds runs past the end and must stop at 3.
        Assert.Equal(expected, _node.LocalScale.X, Tolerance);
        Assert.Equal(expected, _node.LocalScale.Z, Tolerance);
    }

    [Fact]
    public void AWorldMoveUnderAMovedParentEndsAtTheWorldTarget()
    {
        var parent = _host.Scene.CreateRoot("Parent");
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f);
        var child = new Node("Child");
        parent.AddChild(child);

        Tweens.MoveTo(child, new Vector3(0f, 4f, 0f), 0.5f, Ease.Linear);
        _host.Step(0.25f);
        // The child starts at the parent's place, (10, 0, 0), so halfway to (0, 4, 0) is (5, 2,
        // 0).
        AssertClose(new Vector3(5f, 2f, 0f), child.Position);
        _host.Step(0.25f);

        AssertClose(new Vector3(0f, 4f, 0f), child.Position);
        // The same end seen from the parent: (0 - 10) / 2 = -5 and 4 / 2 = 2.
        AssertClose(new Vector3(-5f, 2f, 0f), child.LocalPosition);
    }

    [Fact]
    public void TheCompletionStepRunsOnceAfterTheEndValueIsSet()
    {
        var calls = 0;
        var positionSeen = Vector3.Zero;
        var tween = Tweens.MoveLocalTo(_node, new Vector3(0f, 2f, 0f), 0.5f).OnComplete(() =>
        {
            calls++;
            positionSeen = _node.LocalPosition;
        });

        _host.Step(0.3f);
        Assert.Equal(0, calls);

        // Runs on beyond the remaining 0.2 seconds, so a completion step that ran again would be
        // counted.
        _host.Frames(20);

        Assert.Equal(1, calls);
        // Compared without a tolerance: the end value must be set exactly before the completion
        // step sees it.
        Assert.Equal(new Vector3(0f, 2f, 0f), positionSeen);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void KillingTheTweensOfANodeStopsThemWhereTheyAreWithoutTheCompletionStep()
    {
        var completed = false;
        var other = _host.Scene.CreateRoot("Other");
        Tweens.ScaleTo(_node, new Vector3(3f), 1f, Ease.Linear).OnComplete(() => completed = true);
        Tweens.MoveLocalTo(_node, new Vector3(5f, 0f, 0f), 1f, Ease.Linear).OnComplete(() => completed = true);
        var untouched = Tweens.ScaleTo(other, new Vector3(2f), 1f, Ease.Linear);
        _host.Step(0.5f);

        Assert.Equal(2, Tweens.Kill(_node));
        Assert.False(Tweens.IsTweening(_node));
        // Long enough for the one-second tweens to have finished had they lived; the other node's
        // tween does finish, so the kill touched only its own target.
        _host.Run(2f);

        Assert.False(completed);
        // Both stopped at half time: 1 + 2 * 0.5 = 2 for the scale and 5 * 0.5 = 2.5 for the
        // position.
        Assert.Equal(2f, _node.LocalScale.X, Tolerance);
        Assert.Equal(2.5f, _node.LocalPosition.X, Tolerance);
        Assert.True(untouched.IsComplete);
    }

    [Fact]
    public void ATweenKilledInTheFrameItWasMadeNeverMoves()
    {
        Tweens.ScaleTo(_node, new Vector3(3f), 1f);

        Tweens.Kill(_node);
        _host.Step(0.5f);

        Assert.Equal(Vector3.One, _node.LocalScale);
    }

    [Fact]
    public void ATweenOfADestroyedNodeDiesQuietly()
    {
        var completed = false;
        var tween = Tweens.ScaleTo(_node, Vector3.Zero, 1f).OnComplete(() => completed = true);
        _host.Step(0.25f);
        // Taken before the node is destroyed, to show that no later frame writes to it.
        var scaleAtDeath = _node.LocalScale;

        _node.Destroy();
        _host.Run(2f);

        // Nobody called Kill: the runner itself has to drop the tween once its target is
        // destroyed, without completing it or logging an error.
        Assert.True(tween.IsKilled);
        Assert.False(completed);
        Assert.Equal(scaleAtDeath, _node.LocalScale);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(_host.LogSink.Errors);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
