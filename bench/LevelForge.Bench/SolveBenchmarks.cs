/*
 * Measures the solver over the whole level set and over its single hardest level. Setup loads the
 * layouts and picks that level before measuring starts; both benchmarks then build their boards
 * and a new solver inside the measured call.
 */
using BenchmarkDotNet.Attributes;
using Cubefall.Game.Levels;

namespace Cubefall.LevelForge.Bench;

/// <summary>Proving every level winnable and counting its solutions up to the cap, on one thread.</summary>
[MemoryDiagnoser]
public class SolveBenchmarks
{
    private List<LevelLayout> _layouts = [];
    private LevelLayout _largest = null!;

    [GlobalSetup]
    public void Setup()
    {
        _layouts = ShippedLevelSet.Load();
        var solver = new Solver();
        // Solves each level once to compare the number of states searched.
        _largest = _layouts.MaxBy(l => solver.Solve(new Board(l)).States)!;
    }

    [Benchmark(Description = "all levels: build boards, prove, count to 10^6")]
    public long SolveAll()
    {
        var solver = new Solver();
        long total = 0;
        foreach (var layout in _layouts)
        {
            var result = solver.Solve(new Board(layout));
            if (!result.Winnable)
            {
                throw new InvalidOperationException("a level cannot be won");
            }

            // The sum is returned so the solving cannot be optimised away as unused.
            total += result.Solutions;
        }

        return total;
    }

    [Benchmark(Description = "the level with the largest search")]
    public long SolveLargest() => new Solver().Solve(new Board(_largest)).Solutions;
}
