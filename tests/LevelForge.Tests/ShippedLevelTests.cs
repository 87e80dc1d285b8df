/*
 * Checks the committed level files as data: their form, a proof that each can be won, uniqueness,
 * the curve of difficulty, and a rebuild from the plan. ShippedLevels supplies the layouts and the
 * stored winning sequences, and Solver works out afresh how each board plays, so a stale file or
 * sequence shows up as a mismatch. Level numbers start at 1 while the difficulty array starts at
 * 0, which matters wherever a test indexes by block.
 */
using System.Globalization;
using Cubefall.Game.Levels;

namespace Cubefall.LevelForge.Tests;

public sealed class ShippedLevelTests
{
    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void EachLevelHasTheLoadersFormAndIsProvedWinnable(int level)
    {
        // One error variable serves both the read here and the replay below, so each failure
        // message carries the reason from the call just made.
        Assert.True(LevelFile.TryRead(ShippedLevels.PathOf(level), out var document, out var error), error);
        Assert.Empty(LevelValidator.Validate(document!, RepoPaths.LevelName(level)));

        var board = new Board(ShippedLevels.Layout(level));
        var result = new Solver().Solve(board);
        Assert.True(result.Winnable, $"level {level} cannot be won");
        // The solver proves that some win exists; only the replay proves that the committed
        // sequence is one, since the two may take different routes.
        Assert.True(Solver.Replays(board, ShippedLevels.Solution(level), out error), $"level {level}: {error}");
        // A move removes the white cube being left and a win leaves one standing, so a row of
        // three whites takes two moves.
        Assert.Equal(board.WhiteCount - 1, ShippedLevels.Solution(level).Count);
    }

    [Fact]
    public void NoLevelHasACubeWhereThePlayerStarts()
    {
        // The player's cube stands on the cell above the start cube: a cube there would bury it.
        var buried = ShippedLevels.Numbers.Where(n => LevelGenerator.CoversStart(ShippedLevels.Layout(n))).ToList();
        Assert.True(buried.Count == 0, "a cube above the start on levels " + string.Join(", ", buried));
    }

    [Fact]
    public void NoTwoLevelsAreTheSameStructure()
    {
        var seen = new Dictionary<string, int>();
        foreach (var level in ShippedLevels.Numbers)
        {
            // The key is equal for mirrored, turned and re-margined copies and ignores the start
            // cube, so such variants of one structure count as repeats here.
            var key = Symmetry.CanonicalKey(ShippedLevels.Layout(level));
            Assert.False(seen.TryGetValue(key, out var earlier), $"level {level} repeats level {earlier}");
            seen[key] = level;
        }
    }

    [Fact]
    public void RedCubesThatChangeNoMoveAreFound()
    {
        // On one level a red cube is no different from an empty cell; on top of a cube it makes a wall.
        Assert.Equal(2, LevelGenerator.IdleReds(Layouts.Parse("sww./..r./...r")));
        // The red cube sits directly on a white one, so it alters a move and none is idle. The
        // next picture keeps that wall and adds a red two layers up over empty cells, which is the
        // one counted.
        Assert.Equal(0, LevelGenerator.IdleReds(Layouts.Parse("sww/w..|.r./...")));
        Assert.Equal(1, LevelGenerator.IdleReds(Layouts.Parse("sww/w..|.r./...|.../..r")));
    }

    [Fact]
    public void DifficultyRisesWithinEveryBlockOfTen()
    {
        var solver = new Solver();
        var difficulty = ShippedLevels.Numbers.Select(n => solver.Solve(new Board(ShippedLevels.Layout(n))).Difficulty).ToArray();
        for (var i = 1; i < difficulty.Length; i++)
        {
            // Index i holds level i + 1, so i = 10 is level 11, the first of a new block, which
            // may be easier than level 10. Inside a block the rise must be strict, and equal
            // values fail.
            if (i % 10 != 0)
            {
                Assert.True(difficulty[i] > difficulty[i - 1], string.Create(CultureInfo.InvariantCulture, $"level {i + 1} ({difficulty[i]:0.00}) is not harder than level {i} ({difficulty[i - 1]:0.00})"));
            }
        }

        // Later blocks start harder than the early ones and end hardest.
        Assert.True(difficulty[^1] > difficulty[9] + 3);
        // Index 120 is level 121, the start of the last block, compared with level 11, the start
        // of the second.
        Assert.True(difficulty[120] > difficulty[10]);
    }

    [Fact]
    public void TheFirstLevelsAreLowAndShortAndTeachOneThingEach()
    {
        for (var level = 1; level <= 5; level++)
        {
            var layout = ShippedLevels.Layout(level);
            Assert.True(layout.CountY <= 2, $"level {level} is {layout.CountY} high");
            Assert.True(layout.Count(LevelCellKind.White) <= 9, $"level {level} is long");
            Assert.Equal(0, layout.Count(LevelCellKind.Red));
        }

        // Level 1 is one straight row along +x, the button the hint shows is the only one to press.
        Assert.Equal([Direction.PlusX, Direction.PlusX], ShippedLevels.Solution(1));
        var solver = new Solver();
        Assert.Equal(1, solver.Solve(new Board(ShippedLevels.Layout(1))).Solutions);
        // Level 3 is the first that must be possible to lose, level 4 must contain a step up and
        // level 5 a step down.
        Assert.True(solver.Solve(new Board(ShippedLevels.Layout(3))).DeadEnds > 0);
        Assert.True(solver.Solve(new Board(ShippedLevels.Layout(4))).Ups > 0);
        Assert.True(solver.Solve(new Board(ShippedLevels.Layout(5))).Downs > 0);

        // Red cubes wait for the second block, a red pair cancelling a climb for the fourth.
        Assert.All(Enumerable.Range(1, 10), n => Assert.Equal(0, ShippedLevels.Layout(n).Count(LevelCellKind.Red)));
        Assert.True(ShippedLevels.Layout(11).Count(LevelCellKind.Red) > 0);
        Assert.All(Enumerable.Range(31, 10), n => Assert.True(solver.Solve(new Board(ShippedLevels.Layout(n))).Cancels > 0, $"level {n}"));
    }

    [Fact]
    public void BuildAllReproducesTheCommittedFilesByteForByte()
    {
        var root = ShippedLevels.RepositoryRoot;
        Assert.True(LevelPlan.TryRead(RepoPaths.PlanFile(root), out var plan, out var error), error);
        // The loop below visits only what the plan yields, so a plan with lines missing would pass
        // unnoticed without this count.
        Assert.Equal(ShippedLevels.Count, plan.Count);
        Assert.True(PlanBuilder.TryBuild(plan, out var levels, out error), error);
        foreach (var built in levels)
        {
            // The text is compared exactly, so a change in spacing or line endings fails as surely
            // as a moved cube.
            Assert.True(built.FileText == File.ReadAllText(ShippedLevels.PathOf(built.Level)), $"level {built.Level} differs from its plan line");
        }

        Assert.Equal(PlanBuilder.SolutionsText(levels), File.ReadAllText(RepoPaths.SolutionsFile(root)));
    }
}
