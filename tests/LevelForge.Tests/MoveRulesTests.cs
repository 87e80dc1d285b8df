using Cubefall.Game.Levels;

namespace Cubefall.LevelForge.Tests;

public sealed class MoveRulesTests
{
    /// <summary>
    /// The player stands on a white cube at level <paramref name="level"/> of column x = 0 and moves +x.
    /// <paramref name="column"/> is the neighbouring column from y = 0 up: 'w' white, 'r' red, '.' empty.
    /// </summary>
    [Theory]
    [InlineData("w....", 0, MoveKind.Flat, 0, false)]
    [InlineData("r....", 0, MoveKind.None, -1, false)]
    [InlineData(".w...", 0, MoveKind.Up, 1, false)]
    [InlineData("ww...", 0, MoveKind.Up, 1, false)] // the upper cube is the target, not the one at the player's level
    [InlineData("www..", 0, MoveKind.None, -1, false)] // two levels too high
    [InlineData(".ww..", 0, MoveKind.None, -1, false)]
    [InlineData("wwwr.", 0, MoveKind.Up, 1, false)] // a red cube three up lets the climb through
    [InlineData("wwr..", 0, MoveKind.Flat, 0, true)] // a red cube two up cancels the climb
    [InlineData("wrr..", 0, MoveKind.Flat, 0, true)]
    [InlineData("rrr..", 0, MoveKind.None, -1, true)]
    [InlineData("wr...", 0, MoveKind.None, -1, false)] // a red cube on top is the target, and red is never stood on
    [InlineData("rw...", 0, MoveKind.Up, 1, false)] // a red cube with a white one on it can be climbed
    [InlineData("w.r..", 0, MoveKind.Flat, 0, false)]
    [InlineData("w....", 1, MoveKind.Down, 0, false)]
    [InlineData("r....", 1, MoveKind.None, -1, false)]
    [InlineData("w.rr.", 1, MoveKind.Down, 0, true)] // under a floating red pair the step down goes through
    [InlineData("w....", 2, MoveKind.None, -1, false)] // never more than one level down
    [InlineData(".....", 0, MoveKind.None, -1, false)] // no level below the bottom
    [InlineData("..w..", 0, MoveKind.None, -1, false)]
    [InlineData("..w..", 3, MoveKind.Down, 2, false)]
    [InlineData("....w", 3, MoveKind.Up, 4, false)] // the top of the box: nothing above counts as no cube
    public void OneColumnDecidesTheMove(string column, int level, MoveKind kind, int targetLevel, bool cancelled)
    {
        var layout = new LevelLayout(2, column.Length, 1);
        layout[0, level, 0] = LevelCellKind.White;
        layout.SetStart(0, level, 0);
        for (var y = 0; y < column.Length; y++)
        {
            layout[1, y, 0] = column[y] switch
            {
                'w' => LevelCellKind.White,
                'r' => LevelCellKind.Red,
                _ => LevelCellKind.Empty,
            };
        }

        var board = new Board(layout);
        var expected = kind == MoveKind.None ? -1 : layout.Index(1, targetLevel, 0);
        var slow = MoveRules.Evaluate(new Board.RemovedSet(board, 0), 2, column.Length, 1, 0, level, 0, Direction.PlusX);
        var fast = board.Outcome(board.StartWhite, Direction.PlusX, 0);
        foreach (var outcome in new[] { slow, fast })
        {
            Assert.Equal(expected, outcome.Target);
            Assert.Equal(kind, outcome.Kind);
            if (kind != MoveKind.None)
            {
                Assert.Equal(cancelled, outcome.CancelledClimb);
            }
        }

        Assert.Equal(-1, board.Target(board.StartWhite, Direction.MinusX, 0)); // outside the box
        Assert.Equal(-1, board.Target(board.StartWhite, Direction.PlusZ, 0));
    }

    [Fact]
    public void AGoneCubeCountsAsEmpty()
    {
        // Player at (0,0,0); column x = 1 holds white cubes at levels 0 and 1.
        var layout = Layouts.Parse("sw|.w");
        var board = new Board(layout);
        var upper = board.WhiteOfCell(layout.Index(1, 1, 0));
        var lower = board.WhiteOfCell(layout.Index(1, 0, 0));
        Assert.Equal(layout.Index(1, 1, 0), board.Outcome(board.StartWhite, Direction.PlusX, 0).Target);
        Assert.Equal(layout.Index(1, 0, 0), board.Outcome(board.StartWhite, Direction.PlusX, 1UL << upper).Target);
        Assert.Equal(-1, board.Target(board.StartWhite, Direction.PlusX, (1UL << upper) | (1UL << lower)));

        // Standing on the upper cube after leaving the start: straight back is empty, so it is a step down only when a cube is below.
        var fromUpper = board.Outcome(upper, Direction.MinusX, 1UL << board.StartWhite);
        Assert.Equal(-1, fromUpper.Target);
        var stacked = Layouts.Parse("ww|sw");
        var b2 = new Board(stacked);
        var start = b2.StartWhite;
        var leftBelow = b2.WhiteOfCell(stacked.Index(0, 0, 0));
        var back = b2.Outcome(b2.WhiteOfCell(stacked.Index(1, 1, 0)), Direction.MinusX, 1UL << start);
        Assert.Equal(MoveKind.Down, back.Kind);
        Assert.Equal(b2.CellOfWhite(leftBelow), back.Target);
    }
}
