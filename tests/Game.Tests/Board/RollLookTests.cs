using static Cubefall.Game.Tests.Board.MoveRulesTests;

namespace Cubefall.Game.Tests.Board;

/// <summary>The drawn body rises on the arc of a roll over the edge and lands flat; the cube node itself glides.</summary>
public sealed class RollLookTests
{
    [Fact]
    public void TheBodyRisesMidRollAlongTheBoardsUpAndRestsFlatAfterwards()
    {
        var sketch = LevelSketch.Side("SWT");
        using var rig = BoardRig.Play(sketch);
        var body = rig.Host.Get("Game/Game/SelfCube/Body");
        var start = rig.SelfCube.Position;

        rig.Press(Buttons.RightUp);
        rig.Host.Step(0.1f);
        rig.Host.Step(0.001f);
        var lift = body.Position - rig.SelfCube.Position;
        // Half-way the centre of a cube rolling over its edge stands 0.207 above its resting height.
        Assert.InRange(lift.Y, 0.15f, 0.21f);
        AssertNear(System.Numerics.Vector3.Zero, lift with { Y = 0f }, 1e-4f);
        Assert.True(rig.SelfCube.Position.X > start.X);

        rig.Host.Run(0.3f);
        Assert.False(rig.Player.isMove);
        AssertNear(rig.SelfCube.Position, body.Position, 1e-5f);
    }
}
