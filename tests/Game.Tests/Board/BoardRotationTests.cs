using System.Numerics;
using static Cubefall.Game.Tests.Board.MoveRulesTests;

namespace Cubefall.Game.Tests.Board;

/// <summary>Turning the board by dragging over it: a tenth of a degree per pixel, and moves still follow the grid.</summary>
public sealed class BoardRotationTests
{
    private static BoardRig Playing() => BoardRig.Play(LevelSketch.Along(Buttons.RightUp, "SWW"));

    [Theory]
    // Canvas points (y up); the window's pixels grow downwards.
    [InlineData(-200f, 0f, -100f, 0f, 4, 0f, -10f)]
    [InlineData(-200f, 0f, -100f, 0f, 1, 0f, -10f)]
    [InlineData(-100f, 0f, -200f, 0f, 4, 0f, 10f)]
    [InlineData(-150f, 0f, -150f, 100f, 5, 10f, 0f)]
    [InlineData(-150f, 100f, -100f, 70f, 2, -3f, -5f)]
    public void ADragTurnsTheBoardATenthOfADegreePerPixel(float fromX, float fromY, float toX, float toY, int steps, float aboutX, float aboutY)
    {
        using var rig = Playing();
        rig.Host.Drag(new Vector2(fromX, fromY), new Vector2(toX, toY), steps);
        AssertNear(new Vector3(aboutX, aboutY, 0f), rig.BoardNode.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void ADragTurnsOnlyByItsOwnMovement()
    {
        using var rig = Playing();
        rig.Host.Drag(new Vector2(-200f, 0f), new Vector2(-100f, 0f), 4);

        // Moving with no press held turns nothing, and the jump to the next press is not a turn.
        rig.Host.PointerMove(new Vector2(100f, 200f));
        AssertNear(new Vector3(0f, -10f, 0f), rig.BoardNode.LocalEulerAngles, 1e-3f);
        rig.Host.Drag(new Vector2(100f, 200f), new Vector2(150f, 200f), 2);
        AssertNear(new Vector3(0f, -15f, 0f), rig.BoardNode.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void APointerAtTheWindowCornerCountsAsNoRecordedPosition()
    {
        using var rig = Playing();
        // Canvas (-200, 100) is pixel (160, 540); the top left corner is pixel (0, 0).
        rig.Host.PointerDown(new Vector2(-200f, 100f));
        rig.Host.PointerMove(new Vector2(-360f, 640f));
        AssertNear(new Vector3(54f, 16f, 0f), rig.BoardNode.LocalEulerAngles, 1e-3f);

        // The next drag event only records again; the one after turns from there.
        rig.Host.PointerMove(new Vector2(-200f, 100f));
        AssertNear(new Vector3(54f, 16f, 0f), rig.BoardNode.LocalEulerAngles, 1e-3f);
        rig.Host.PointerMove(new Vector2(-190f, 100f));
        rig.Host.PointerUp(new Vector2(-190f, 100f));
        AssertNear(new Vector3(54f, 15f, 0f), rig.BoardNode.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void OnATurnedBoardEachButtonStillFollowsItsGridAxisAndLandsOnTheTarget()
    {
        // A ring round an empty middle, walked with all four buttons.
        using var rig = BoardRig.Play(LevelSketch.Plan(
            "WWW",
            "W.W",
            "SWW"));
        rig.Host.Drag(new Vector2(-200f, 0f), new Vector2(100f, 150f), 6);
        AssertNear(new Vector3(15f, -30f, 0f), rig.BoardNode.LocalEulerAngles, 1e-3f);

        var walk = new (string Button, (int, int, int) Cell)[]
        {
            (Buttons.LeftUp, (0, 0, 1)),
            (Buttons.LeftUp, (0, 0, 2)),
            (Buttons.RightUp, (1, 0, 2)),
            (Buttons.RightUp, (2, 0, 2)),
            (Buttons.RightDown, (2, 0, 1)),
            (Buttons.RightDown, (2, 0, 0)),
            (Buttons.LeftDown, (1, 0, 0)),
        };
        foreach (var (button, cell) in walk)
        {
            var turn = rig.BoardNode.LocalEulerAngles;
            rig.Press(button);
            Assert.Equal(cell, rig.Current);
            Assert.Equal(turn, rig.BoardNode.LocalEulerAngles);

            // Turn the board again while the cube rolls.
            rig.Host.Step(BoardRig.Frame);
            rig.Host.Drag(new Vector2(-100f, 0f), new Vector2(-80f, 10f), 2);
            rig.FinishRoll();

            var onTop = rig.InBoard(rig.Cell(cell).Position) + Vector3.UnitY;
            AssertNear(onTop, rig.InBoard(rig.SelfCube.Position));
            AssertNear(onTop, rig.InBoard(rig.Board.MoveTargetCube!.Position));
            Assert.Equal(Buttons.FinalAngles(button), rig.SelfCube.LocalEulerAngles);
        }
        Assert.True(rig.Board.gamePause);
    }
}
