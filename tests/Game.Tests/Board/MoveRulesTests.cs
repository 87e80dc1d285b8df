/*
 * Plays small sketched levels through a rig and checks which move the board offers, where it lands
 * and what a refused request leaves untouched. A table of grids is crossed with the direction
 * buttons, and the grid itself holds the expected answer, so the theory compares the board with a
 * drawing instead of a second copy of the rules. A press starts a roll that takes frames to
 * finish, so the landing tests run it to its end before reading the cube's position.
 */
namespace Cubefall.Game.Tests.Board;

/// <summary>
/// Which neighbouring cube a direction button leads to. Each grid is a side view along the button's
/// axis: column 0 is the player's column, column 1 the column the button moves into, the top row the
/// highest level. 'T' is where the player must land; a grid without 'T' has no move that way.
/// </summary>
public sealed class MoveRulesTests
{
    /// <summary>
    /// Rows count down to level 0 at the bottom. With white cubes at levels 1 and 2 there is no
    /// move, yet a red cube at level 3 above them brings back the climb to level 1. A red cube at
    /// level 2 cancels that climb, so the board falls back to level 0 or a step down.
    /// </summary>
    private static readonly (string Case, string[] Grid)[] Rules =
    [
        ("outside the box", ["S"]),
        ("a cube at the player's level", ["ST"]),
        ("a red cube at the player's level", ["SR"]),
        ("the same level goes before the level below", ["ST", ".W"]),
        ("climb onto a cube standing on the neighbour", [".T", "SW"]),
        ("climb with an empty cell above the upper cube", ["..", ".T", "SW"]),
        ("climb out of an empty cell", [".T", "S."]),
        ("a red cube one up is the target, so no move", [".R", "SW"]),
        ("a red cube one up over an empty cell", [".R", "S."]),
        ("a red cube at the level with a white cube on it", [".T", "SR"]),
        ("two levels too high", [".W", ".W", "SW"]),
        ("two levels too high over an empty cell", [".W", ".W", "S."]),
        ("a red cube three up lets the climb go on", [".R", ".W", ".T", "SW"]),
        ("a red cube three up over a red cube one up", [".R", ".W", ".R", "SW"]),
        ("a red cube two up cancels the climb: same level", [".R", ".W", "ST"]),
        ("a red cube two up cancels the climb: red at the level", [".R", ".W", "SR"]),
        ("a red cube two up cancels the climb: step down", [".R", ".W", "S.", ".T"]),
        ("a red cube two up cancels the climb: nothing left", [".R", ".W", "S."]),
        ("a red cube two up cancels a red cube one up", [".R", ".R", "ST"]),
        ("step down into the empty column", ["S.", ".T"]),
        ("step down onto a red cube", ["S.", ".R"]),
        ("an empty column with nothing below", ["S.", ".."]),
        ("the lowest level next to an empty cell", ["S."]),
        ("never two levels down", ["S.", "..", ".W"]),
    ];

    /// <summary>
    /// The values go in the order of the theory's parameters. Name and button are both strings, so
    /// swapping them would still compile.
    /// </summary>
    public static TheoryData<string, string, string[]> RuleCases()
    {
        var data = new TheoryData<string, string, string[]>();
        foreach (var (name, grid) in Rules)
        {
            foreach (var button in Buttons.All)
            {
                data.Add(name, button, grid);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RuleCases))]
    public void ButtonShowsExactlyWhenTheRulesGiveATargetAndLandsOnIt(string rule, string button, string[] grid)
    {
        var sketch = LevelSketch.Along(button, grid);
        using var rig = BoardRig.Play(sketch);

        // A grid without 'T' ends here, since there is no button to press.
        if (sketch.Target is not { } target)
        {
            Assert.True(rig.VisibleButtons().Length == 0, rule + ": no button may show");
            return;
        }
        // The exact list also proves the other buttons hidden: the sketch is one cell thick and
        // the player stands at its end, so those directions leave the box.
        Assert.Equal([button], rig.VisibleButtons());
        rig.Press(button);
        rig.FinishRoll();
        Assert.Equal(target, rig.Current);
        AssertNear(BoardRig.TopOf(target), rig.SelfCube.Position);
    }

    [Fact]
    public void TheCubeJustLeftIsGoneSoStepsBackOnlyGoDownOntoACubeBeneathIt()
    {
        // The player starts on (0, 1); (0, 0) lies beneath the start, (1, 0) beneath the neighbour is empty.
        using var rig = BoardRig.Play(LevelSketch.Side("SW", "W."));
        rig.Press(Buttons.RightUp);
        rig.FinishRoll();
        Assert.Equal((1, 1, 0), rig.Current);
        Assert.True(BoardRig.Data(rig.Cell(0, 1, 0)).isRemove);

        // A cube at the same level would win over the lower one, so landing on (0, 0) depends on
        // (0, 1) having been removed by the first move.
        Assert.Equal([Buttons.LeftDown], rig.VisibleButtons());
        rig.Press(Buttons.LeftDown);
        rig.FinishRoll();
        Assert.Equal((0, 0, 0), rig.Current);
        AssertNear(BoardRig.TopOf((0, 0, 0)), rig.SelfCube.Position);
    }

    /// <summary>
    /// The first message belongs to a step that leaves the box, the second to a step onto an empty
    /// cell inside it. The white cube two cells away is out of reach in both cases.
    /// </summary>
    [Theory]
    [InlineData(Buttons.RightUp, "x-1", "没有这个目标")]
    [InlineData(Buttons.RightUp, "z+1", "没有这个目标")]
    [InlineData(Buttons.LeftUp, "z-1", "没有这个目标")]
    [InlineData(Buttons.LeftUp, "x+1", "没有这个目标")]
    [InlineData(Buttons.RightUp, "x+1", "没有找到目标!")]
    [InlineData(Buttons.LeftUp, "z+1", "没有找到目标!")]
    public void AForcedRequestWithoutATargetLogsAndChangesNothing(string lineAlong, string request, string error)
    {
        // The player stands at one end of a line whose next cell is empty: no button shows, so the
        // request is made on the board controller directly.
        using var rig = BoardRig.Play(LevelSketch.Along(lineAlong, "S.W"));
        var board = rig.Board;
        var start = rig.Current;
        var left = board.haveCube.Count;
        var moveSounds = rig.Host.Audio.CountOf("SqrMoveSound");
        // Cleared after setup so that the error list holds only what the request logs.
        rig.Host.LogSink.Clear();

        switch (request)
        {
            case "x+1": board.SetX(1); break;
            case "x-1": board.SetX(-1); break;
            case "z+1": board.SetZ(1); break;
            case "z-1": board.SetZ(-1); break;
        }
        // Frames pass before the checks so that a roll or sound started by mistake has time to
        // show.
        rig.Host.Frames(30);

        Assert.Equal([error], rig.Host.LogSink.Errors);
        Assert.Equal(start, rig.Current);
        Assert.Equal(left, board.haveCube.Count);
        Assert.False(rig.Player.isMove);
        Assert.Equal(moveSounds, rig.Host.Audio.CountOf("SqrMoveSound"));
        AssertNear(BoardRig.TopOf(start!.Value), rig.SelfCube.Position);
    }

    /// <summary>
    /// Straight-line distance over the three components together, with the limit itself accepted.
    /// The roll tests also use it for angles, in degrees.
    /// </summary>
    internal static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
