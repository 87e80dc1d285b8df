using System.Numerics;
using Cubefall.Platform.Core;
using static Cubefall.Game.Tests.Board.MoveRulesTests;

namespace Cubefall.Game.Tests.Board;

/// <summary>The falling copies of left cubes: one per left cube while the pool has a free one, each dropping faster and faster.</summary>
public sealed class FallingCopyTests
{
    private const string Pool = "Game/CubeAnimaPool";

    /// <summary>The copies falling right now, in pool order.</summary>
    internal static Node[] Falling(BoardRig rig) => rig.Host.Get(Pool).Children.Where(c => c.ActiveSelf).ToArray();

    [Fact]
    public void APoolOfTwoGivesTheThirdCubeLeftWithinAFallNoCopy()
    {
        using var rig = BoardRig.Play(LevelSketch.Along(Buttons.RightUp, "SWWWWW"));
        var pool = rig.Host.Get(Pool);
        while (pool.ChildCount > 2)
        {
            pool.GetChild(pool.ChildCount - 1).Destroy();
        }

        var firstPress = rig.Host.Engine.Time;
        rig.Press(Buttons.RightUp);
        // Hidden at once, with exactly one copy where it stood.
        Assert.False(rig.Cell(0, 0, 0).ActiveSelf);
        var first = Assert.Single(Falling(rig));
        Assert.Equal(rig.Cell(0, 0, 0).Position, first.Position);

        rig.FinishRoll();
        rig.Press(Buttons.RightUp);
        rig.FinishRoll();
        rig.Press(Buttons.RightUp);
        Assert.True(rig.Host.Engine.Time - firstPress < 1.5, "the three cubes must be left within one fall");
        Assert.False(rig.Cell(2, 0, 0).ActiveSelf);
        Assert.True(BoardRig.Data(rig.Cell(2, 0, 0)).isRemove);
        var falling = Falling(rig);
        Assert.Equal(2, falling.Length);
        Assert.DoesNotContain(falling, c => MathF.Abs(c.Position.X - rig.Cell(2, 0, 0).Position.X) < 0.01f);

        // Once the first copy is done it serves the next cube left.
        rig.Host.Run(1.2f);
        rig.Press(Buttons.RightUp);
        falling = Falling(rig);
        Assert.Equal(2, falling.Length);
        Assert.Contains(falling, c => c.Position == rig.Cell(3, 0, 0).Position);
    }

    [Fact]
    public void ACopyDropsByItsProgressEachFrameAndHidesInTheFrameItPassesThree()
    {
        using var rig = BoardRig.Play(LevelSketch.Along(Buttons.RightUp, "SWW"));
        rig.Press(Buttons.RightUp);
        var copy = Assert.Single(Falling(rig));

        // Progress 0.5, 1, ... 3 after six frames of 0.25 s: dropped 0.5 + 1 + ... + 3 = 10.5.
        for (var i = 0; i < 6; i++)
        {
            rig.Host.Step(0.25f);
        }
        Assert.True(copy.ActiveSelf);
        AssertNear(new Vector3(0f, -10.5f, 0f), copy.Position);

        // The seventh frame passes 3: hidden, and lowered once more by 3.5.
        rig.Host.Step(0.25f);
        Assert.False(copy.ActiveSelf);
        AssertNear(new Vector3(0f, -14f, 0f), copy.Position);
    }

    [Fact]
    public void ACubeShownAgainStartsNoCopy()
    {
        using var rig = BoardRig.Play(LevelSketch.Along(Buttons.RightUp, "SWW"));
        rig.Press(Buttons.RightUp);
        var left = BoardRig.Data(rig.Cell(0, 0, 0));
        Assert.Single(Falling(rig));

        left.SetIsRemove(false);
        Assert.True(left.Node.ActiveSelf);
        Assert.False(left.isRemove);
        Assert.Single(Falling(rig));

        left.SetIsRemove(true);
        Assert.False(left.Node.ActiveSelf);
        Assert.Equal(2, Falling(rig).Length);
    }
}
