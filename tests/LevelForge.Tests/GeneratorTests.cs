/*
 * Exercises level generation from the parameter words to the finished level. Params turns a line
 * such as "seed=5 path=12" into parameters, which go either to Generate, with its tries and gates,
 * or straight to Grow for the raw walks. The tests hold the generator to repeatable results, to
 * the requested counts and limits, and to a stated reason when nothing passes. The last tests
 * cover the text side: refused words, and plan lines that read back unchanged.
 */
using Cubefall.Game.Levels;

namespace Cubefall.LevelForge.Tests;

public sealed class GeneratorTests
{
    /// <summary>
    /// Splits on single spaces and fails the calling test with the parser's own error, so a
    /// mistyped line is not taken for a generator fault.
    /// </summary>
    private static GeneratorParameters Params(string words)
    {
        Assert.True(GeneratorParameters.TryParse(words.Split(' '), out var p, out var error), error);
        return p!;
    }

    [Fact]
    public void TheSameSeedGrowsTheSameLevel()
    {
        var p = Params("seed=42 box=4x3x4 path=12 reds=2 climb=0.4 difficulty=1..");
        var a = new LevelGenerator().Generate(p);
        var b = new LevelGenerator().Generate(p);
        Assert.True(a.Success, a.Error);
        Assert.Equal(LevelFile.Serialize(a.Layout!.ToDocument("G")), LevelFile.Serialize(b.Layout!.ToDocument("G")));
        Assert.Equal(a.Attempt, b.Attempt);

        // Only the seed differs in this copy, so a different structure can come from the random
        // stream alone.
        var other = new LevelGenerator().Generate(p with { Seed = 43 });
        Assert.NotEqual(a.CanonicalKey, other.CanonicalKey);
    }

    [Fact]
    public void GrownLevelsHaveTheBuildersForm()
    {
        // The walks share one random stream, so each of the 200 starts where the last one stopped
        // drawing. Grow is called without the gates, and a walk that finds no way to finish
        // returns null and is skipped.
        var p = Params("seed=7 box=5x4x5 path=16 reds=4 redstacks=1 climb=0.5");
        var rng = new SplitMix64(p.Seed);
        var grown = 0;
        for (var i = 0; i < 200; i++)
        {
            var layout = LevelGenerator.Grow(p, rng);
            if (layout is null)
            {
                continue;
            }

            grown++;
            Assert.Equal(16, layout.Count(LevelCellKind.White));
            Assert.Equal(4, layout.Count(LevelCellKind.Red));
            Assert.Equal(LevelCellKind.White, layout[layout.StartX, layout.StartY, layout.StartZ]);
            // The box is an upper limit; a level may come out smaller.
            Assert.True(layout.CountX <= 5 && layout.CountY <= 4 && layout.CountZ <= 5);
            var pairs = 0;
            for (var i2 = 0; i2 < layout.CellCount; i2++)
            {
                var (x, y, z) = layout.Coordinates(i2);
                // The bottom layer has nothing below it, so y > 0 keeps the y - 1 lookups inside
                // the grid.
                if (layout[i2] == LevelCellKind.Red && y > 0)
                {
                    // The builder never lets the path under a red cube.
                    Assert.NotEqual(LevelCellKind.White, layout[x, y - 1, z]);
                    // A red cube directly on another counts as one pair, so a column of three
                    // would count two; redstacks=1 asks for at least one.
                    pairs += layout[x, y - 1, z] == LevelCellKind.Red ? 1 : 0;
                }
            }

            Assert.True(pairs >= 1);
            Assert.Empty(LevelValidator.Validate(layout.ToDocument("Game1"), "Game1"));
        }

        // Without this floor the test would also pass if nearly all walks returned null and the
        // checks above hardly ran.
        Assert.True(grown > 20, $"only {grown} of 200 walks finished");
    }

    [Fact]
    public void AKeptLevelPassesEveryGate()
    {
        var p = Params("seed=5 box=4x4x4 path=12 reds=2 redstacks=1 climb=0.5 difficulty=1.5..3 cancels=1 maxsolutions=40");
        var taken = new HashSet<string>();
        var first = new LevelGenerator().Generate(p, taken);
        Assert.True(first.Success, first.Error);
        var s = first.Solution!;
        Assert.InRange(s.Difficulty, 1.5, 3);
        Assert.True(s.Cancels >= 1);
        Assert.True(s.Solutions <= 40);
        // The solver's move list is played on a fresh board, so the reported solution is checked
        // apart from the search that found it.
        Assert.True(Solver.Replays(new Board(first.Layout!), s.Moves, out var error), error);

        // With its structure taken, the same line must come up with another one.
        taken.Add(first.CanonicalKey);
        // The seed is the same, so the run meets the first level again, finds its key in the set
        // and has to go on to a later attempt.
        var second = new LevelGenerator().Generate(p, taken);
        Assert.True(second.Success, second.Error);
        Assert.NotEqual(first.CanonicalKey, second.CanonicalKey);
        Assert.True(second.Attempt > first.Attempt);
    }

    [Fact]
    public void ImpossibleGatesEndWithTheReasons()
    {
        var result = new LevelGenerator().Generate(Params("seed=1 box=3x1x1 path=3 difficulty=5.. tries=50"));
        Assert.False(result.Success);
        Assert.Contains("50 tries", result.Error, StringComparison.Ordinal);
        // Each try is booked under one reason, so the counts add up to the 50 tries.
        Assert.Equal(50, result.Rejections.Values.Sum());
        Assert.True(result.Rejections.ContainsKey("too easy"));
    }

    [Theory]
    [InlineData("seed=1 box=3x1x1 path=4", "longer than the box")]
    [InlineData("seed=1 reds=1 redstacks=1", "two red cubes")]
    [InlineData("seed=x", "\"seed=x\"")]
    [InlineData("colour=red", "unknown key")]
    [InlineData("box=3x3", "\"box=3x3\"")]
    [InlineData("difficulty=3..1", "difficulty")]
    [InlineData("climb=2", "climb")]
    public void BadParametersAreRefused(string words, string expected)
    {
        Assert.False(GeneratorParameters.TryParse(words.Split(' '), out _, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void PlanLinesReadBackAsTheyWereWritten()
    {
        var p = Params("seed=99 box=5x4x5 path=20 reds=3 redstacks=1 climb=0.35 compact=0.6 difficulty=2.5..3.25 ups=1 stacks=2 maxsolutions=500");
        // Writing the words and parsing them again must give equal parameters, so a key that
        // ToWords left out would show here if its value is not the default.
        Assert.Equal(p, Params(p.ToWords()));

        Assert.True(LevelPlan.TryParse("# notes\n1 " + p.ToWords() + "\n\n2 seed=3\n", out var plan, out var error), error);
        Assert.Equal([1, 2], plan.Select(e => e.Level));
        Assert.Equal(4, plan[1].LineNumber);
        // Levels must follow one another without a gap, so 3 after 1 is refused.
        Assert.False(LevelPlan.TryParse("1 seed=1\n3 seed=2\n", out _, out error));
        Assert.Contains("line 2: level 3 where level 2", error, StringComparison.Ordinal);
        Assert.False(LevelPlan.TryParse("# nothing\n", out _, out _));
    }
}
