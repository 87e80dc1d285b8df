/*
 * Tests the solver's counts, limits and replay check. Small pictures have answers that can be
 * worked out by hand, and random layouts are compared with Walk, a plain recursion that asks
 * MoveRules directly through Grid. Walk and the solver must agree on wins, dead ends, visited
 * branches and the chance that random play wins. Replays is checked in both directions: it accepts
 * the solver's own moves and refuses sequences that stop short, break a rule or strand the player.
 */
using Cubefall.Game.Levels;

namespace Cubefall.LevelForge.Tests;

public sealed class SolverTests
{
    [Theory]
    [InlineData("sww", 1, 0, 0.0)] // a straight row
    [InlineData("wsw", 0, 2, double.PositiveInfinity)] // from the middle either way strands the player
    [InlineData("sw/ww", 2, 0, 0.0)] // round the square either way
    [InlineData("wsw/www", 2, 2, 0.5849625007211562)] // two first steps win, the third strands either way
    [InlineData("sw.r/ww..|..../.w..", 2, 0, 0.0)] // a climb and a step down on both ways round
    public void HandMadeLevelsHaveTheirKnownCounts(string picture, long solutions, long deadEnds, double difficulty)
    {
        var result = new Solver().Solve(new Board(Layouts.Parse(picture)));
        Assert.Equal(solutions, result.Solutions);
        Assert.Equal(deadEnds, result.DeadEnds);
        Assert.Equal(solutions > 0, result.Winnable);
        // The expected values equal minus log2 of the chance that random moves win: two good first
        // steps out of three give -log2(2/3) = 0.585, a certain win gives 0 and an impossible one
        // infinity.
        Assert.Equal(difficulty, result.Difficulty, 9);
        if (result.Winnable)
        {
            Assert.True(Solver.Replays(new Board(Layouts.Parse(picture)), result.Moves, out var error), error);
        }
        else
        {
            Assert.Empty(result.Moves);
        }
    }

    [Fact]
    public void CountsMatchAPlainWalkOfEveryMoveSequence()
    {
        // The plain walk goes through the rules directly, with no tables and no shared positions.
        var rng = new SplitMix64(20240601);
        // One solver is used for all the random boards, so anything it kept from an earlier board
        // would show up as a wrong count.
        var solver = new Solver();
        var checkedLevels = 0;
        while (checkedLevels < 300)
        {
            var layout = Layouts.Random(rng, 4, 0.55, 0.15);
            // The plain walk grows exponentially with the number of whites, so large layouts are
            // skipped. Skipped draws do not count towards the 300.
            if (layout is null || layout.Count(LevelCellKind.White) > 14)
            {
                continue;
            }

            var board = new Board(layout);
            var result = solver.Solve(board);
            var (solutions, deadEnds, branches, chance) = Walk(layout, layout.Index(layout.StartX, layout.StartY, layout.StartZ), new HashSet<int>());
            Assert.Equal(solutions, result.Solutions);
            Assert.Equal(deadEnds, result.DeadEnds);
            Assert.Equal(branches, result.Branches);
            // Chances are averages of averages, summed in an order that may differ between the
            // two, so they are compared to 12 decimals and not exactly.
            Assert.Equal(chance, result.WinChance, 12);
            if (result.Winnable)
            {
                Assert.True(Solver.Replays(board, result.Moves, out var error), error);
            }

            checkedLevels++;
        }
    }

    [Fact]
    public void CountsStopAtTheCapAndTheBudgetIsHonoured()
    {
        // A flat 4x4 of white cubes has far more than 50 ways to walk it.
        var layout = Layouts.Parse("swww/wwww/wwww/wwww");
        var capped = new Solver().Solve(new Board(layout), cap: 50);
        Assert.Equal(50, capped.Solutions);
        Assert.Equal(50, capped.Branches);
        var full = new Solver().Solve(new Board(layout));
        Assert.True(full.Solutions > 50);
        // Branches counts each position reached, inner ones as well as ends, so it must exceed the
        // ends alone.
        Assert.True(full.Branches > full.Solutions + full.DeadEnds);

        var starved = new Solver().Solve(new Board(layout), stateBudget: 10);
        Assert.True(starved.GaveUp);
        // The same layout was just shown to have wins, so Winnable being false means nothing until
        // GaveUp has been ruled out.
        Assert.False(starved.Winnable);
    }

    /// <summary>
    /// On this board +x +x ends at the far right with the cube in the second row left over, -x has
    /// no cell to step to, and a single +x stops while another move remains.
    /// </summary>
    [Theory]
    [InlineData("+x +x", "stranded")]
    [InlineData("-x", "not allowed")]
    [InlineData("+x", "goes on")]
    public void ReplayRefusesSequencesThatDoNotWin(string moves, string expected)
    {
        var board = new Board(Layouts.Parse("sww/w.."));
        Assert.True(Directions.TryParseSequence(moves, out var sequence, out _));
        Assert.False(Solver.Replays(board, sequence, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Tries each direction from a cell and adds up the results of the positions that follow; the
    /// chance is the mean over the legal moves. For "wsw" both moves leave two whites and no way
    /// on, giving 0 solutions, 2 dead ends, 3 branches and chance 0.
    /// </summary>
    private static (long Solutions, long DeadEnds, long Branches, double Chance) Walk(LevelLayout layout, int cell, HashSet<int> gone)
    {
        long solutions = 0, deadEnds = 0, branches = 1;
        double chance = 0;
        var moves = 0;
        var (x, y, z) = layout.Coordinates(cell);
        // The grid holds a reference to the same set, so it sees removals made later in the
        // recursion without being rebuilt.
        var grid = new Grid(layout, gone);
        for (var d = 0; d < Directions.Count; d++)
        {
            var outcome = MoveRules.Evaluate(grid, layout.CountX, layout.CountY, layout.CountZ, x, y, z, (Direction)d);
            if (!outcome.IsMove)
            {
                continue;
            }

            moves++;
            // The cube is taken away only after the move has been judged, and put back before the
            // next direction is tried, so sibling moves start from the same board.
            gone.Add(cell);
            var child = Walk(layout, outcome.Target, gone);
            gone.Remove(cell);
            solutions += child.Solutions;
            deadEnds += child.DeadEnds;
            branches += child.Branches;
            chance += child.Chance;
        }

        if (moves > 0)
        {
            return (solutions, deadEnds, branches, chance / moves);
        }

        var whitesLeft = 0;
        for (var i = 0; i < layout.CellCount; i++)
        {
            whitesLeft += layout[i] == LevelCellKind.White && !gone.Contains(i) ? 1 : 0;
        }

        // The cube underfoot is not in the set and still counts, so one white left is a win and
        // two or more a dead end.
        return whitesLeft < 2 ? (1, 0, 1, 1) : (0, 1, 1, 0);
    }

    private readonly struct Grid(LevelLayout layout, HashSet<int> gone) : ICellState
    {
        /// <summary>
        /// Only this answer follows the walk; IsRed reads the layout alone and stays the same after
        /// a cube has gone.
        /// </summary>
        public bool Holds(int cell) => layout[cell] != LevelCellKind.Empty && !gone.Contains(cell);

        public bool IsRed(int cell) => layout[cell] == LevelCellKind.Red;
    }
}
