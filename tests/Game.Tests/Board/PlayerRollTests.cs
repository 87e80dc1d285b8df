/*
 * Steps the player cube through its roll with chosen frame times and checks its angle and position
 * on the way and at the end. The sketch supplies the target, the rig presses the button, and the
 * host advances the frames. Between them the tests cover when a roll counts as finished, what a
 * second press does to a roll under way, how the angle restarts, and which effects wait for the
 * arrival that wins the level.
 */
using System.Numerics;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Seams;
using static Cubefall.Game.Tests.Board.MoveRulesTests;

namespace Cubefall.Game.Tests.Board;

/// <summary>The player cube's roll, frame by frame with fixed frame times.</summary>
public sealed class PlayerRollTests
{
    /// <summary>
    /// At 0.18 s the cube has covered 0.9 and 0.13 is left, so it rolls on; at 0.19 s it has
    /// covered 0.95 and 0.08 is left, so it ends. The diagonal is about 1.457 long: 0.26 s leaves
    /// 0.157 and 0.28 s leaves 0.057. At 0.5 s the step would overshoot, and must still end on the
    /// target.
    /// </summary>
    [Theory]
    // Same level: 1.03 to cover at 5 units a second, done once within 0.1 of the marker.
    [InlineData(new[] { "ST" }, 0.18f, false)]
    [InlineData(new[] { "ST" }, 0.19f, true)]
    [InlineData(new[] { "ST" }, 0.5f, true)]
    // Up or down: 1.03 times the root of two.
    [InlineData(new[] { ".T", "SW" }, 0.26f, false)]
    [InlineData(new[] { ".T", "SW" }, 0.28f, true)]
    [InlineData(new[] { "S.", ".T" }, 0.28f, true)]
    public void ALongEnoughFrameEndsTheRollInOneStepWithNoTurnInBetween(string[] side, float dt, bool ends)
    {
        var sketch = LevelSketch.Side(side);
        using var rig = BoardRig.Play(sketch);
        var final = Buttons.FinalAngles(Buttons.RightUp);

        rig.Press(Buttons.RightUp);
        rig.Host.Step(dt);

        Assert.Equal(!ends, rig.Player.isMove);
        if (ends)
        {
            // Compared exactly because the end sets the final angle outright; 0.19 s of turning
            // alone would give only 85.5 degrees.
            Assert.Equal(final, rig.SelfCube.LocalEulerAngles);
            AssertNear(BoardRig.TopOf(sketch.Target!.Value), rig.SelfCube.Position, 1e-5f);
        }
        else
        {
            // 450 degrees a second about the roll axis.
            AssertNear(final * dt * 5f, rig.SelfCube.LocalEulerAngles, 1e-3f);
        }
    }

    [Fact]
    public void ASecondPressDuringARollLandsOnTheSecondTargetOneFrameLater()
    {
        // From S along +x onto W, then along +z onto T.
        var sketch = LevelSketch.Plan(".T", "SW");
        using var rig = BoardRig.Play(sketch);
        var target = sketch.Target!.Value;

        rig.Press(Buttons.RightUp);
        rig.Host.Step(BoardRig.Frame);
        Assert.True(rig.Player.isMove);
        rig.Press(Buttons.LeftUp);
        // The current cell changes with the press, while the player cube itself has yet to arrive.
        Assert.Equal(target, rig.Current);

        // One such frame was too short to finish the first roll, so ending here shows that the
        // second press cuts the movement short.
        rig.Host.Step(BoardRig.Frame);
        Assert.False(rig.Player.isMove);
        AssertNear(BoardRig.TopOf(target), rig.SelfCube.Position, 1e-5f);
        Assert.Equal(Buttons.FinalAngles(Buttons.LeftUp), rig.SelfCube.LocalEulerAngles);
    }

    [Theory]
    [InlineData(Buttons.LeftUp)]
    [InlineData(Buttons.RightUp)]
    [InlineData(Buttons.LeftDown)]
    [InlineData(Buttons.RightDown)]
    public void EveryRollStartsUnturnedAndEndsAQuarterTurnAboutItsAxis(string button)
    {
        var sketch = LevelSketch.Along(button, "SWT");
        using var rig = BoardRig.Play(sketch);
        var final = Buttons.FinalAngles(button);

        rig.Press(button);
        rig.FinishRoll();
        Assert.Equal(final, rig.SelfCube.LocalEulerAngles);

        rig.Press(button);
        // The finished angle stays until the next press, which resets it before any frame runs.
        // Without the reset a second roll the same way would start from a quarter turn.
        Assert.Equal(Vector3.Zero, rig.SelfCube.LocalEulerAngles);
        rig.Host.Step(BoardRig.Frame);
        AssertNear(final * BoardRig.Frame * 5f, rig.SelfCube.LocalEulerAngles, 1e-3f);
        rig.FinishRoll();
        Assert.Equal(final, rig.SelfCube.LocalEulerAngles);
        AssertNear(BoardRig.TopOf(sketch.Target!.Value), rig.SelfCube.Position, 1e-5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyTheWinningRollEndsWithTheParticlesThePulseAndTheLastCubesFall(bool winning)
    {
        // Won: the step onto the last white cube. Lost: a white cube stays out of reach.
        using var rig = BoardRig.Play(LevelSketch.Along(Buttons.RightUp, winning ? "SW" : "SW.W"));
        var effect = rig.Player.dlAnima!;
        var arrivedOn = rig.Cell(1, 0, 0);

        rig.Press(Buttons.RightUp);
        rig.Host.Step(BoardRig.Frame);
        Assert.True(rig.Player.isMove);
        // Checked in mid-roll, so that effects fired by the press instead of the arrival would
        // fail the test.
        Assert.False(effect.ActiveSelf);
        Assert.True(arrivedOn.ActiveSelf);
        rig.FinishRoll();

        Assert.Equal(winning, effect.ActiveSelf);
        Assert.Equal(winning ? 1 : 0, effect.GetComponent<ParticleEmitter>()!.PlayCount);
        Assert.Equal([HapticKind.LightImpact, winning ? HapticKind.Success : HapticKind.Failure], rig.Host.Haptics.Pulses);
        Assert.Equal(winning, BoardRig.Data(arrivedOn).isRemove);
        Assert.Equal(!winning, arrivedOn.ActiveSelf);
        // The cube left behind falls in both cases; the win adds the cube arrived on, which comes
        // second in the list.
        var falling = FallingCopyTests.Falling(rig);
        Assert.Equal(winning ? 2 : 1, falling.Length);
        if (winning)
        {
            AssertNear(new Vector3(BoardRig.Spacing, 0f, 0f), effect.Position);
            // Height is left out of the comparison because the copy is already falling.
            Assert.Equal(BoardRig.Spacing, falling[1].Position.X, 1e-5f);
            Assert.Equal(0f, falling[1].Position.Z, 1e-5f);
        }
    }
}
