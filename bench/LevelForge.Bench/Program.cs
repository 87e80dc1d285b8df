/*
 * Picks a timing path from the first argument alone and returns its result as the exit code. The
 * stopwatch path solves the levels in this process, the cold path and its child flag are both
 * answered through ColdRun, and other arguments go unchanged to BenchmarkSwitcher. Both the
 * stopwatch path and the switcher's benchmarks solve boards built from the layouts that
 * ShippedLevelSet loads.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Cubefall.LevelForge.Bench;

public static class Program
{
    /// <summary>
    /// "--stopwatch" prints a quick timing of every level (best of five runs); "--cold [RUNS]" proves all
    /// levels once in fresh processes on one core (see <see cref="ColdRun"/>); anything else goes to
    /// BenchmarkDotNet.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--stopwatch")
        {
            return Stopwatch();
        }
        if (args.Length > 0 && args[0] == "--cold")
        {
            return ColdRun.Run(args);
        }
        if (args.Length > 0 && args[0] == ColdRun.ChildFlag)
        {
            return ColdRun.Child();
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int Stopwatch()
    {
        var layouts = ShippedLevelSet.Load();
        var best = new double[layouts.Count];
        Array.Fill(best, double.MaxValue);
        var bestTotal = double.MaxValue;
        var states = new int[layouts.Count];
        for (var run = 0; run < 5; run++)
        {
            // Each run gets a new solver, so nothing the solver holds carries over to the next
            // run; within a run the levels share it.
            var solver = new Solver();
            var total = System.Diagnostics.Stopwatch.StartNew();
            for (var i = 0; i < layouts.Count; i++)
            {
                var one = System.Diagnostics.Stopwatch.StartNew();
                // Building the board is part of the measured time.
                var result = solver.Solve(new Board(layouts[i]));
                one.Stop();
                if (!result.Winnable)
                {
                    Console.Error.WriteLine($"level {i + 1} cannot be won");
                    return 1;
                }

                states[i] = result.States;
                best[i] = Math.Min(best[i], one.Elapsed.TotalMilliseconds);
            }

            // This is the fastest whole run, not the sum of the per-level bests. Runs of 4 + 6 ms
            // and 5 + 3 ms give 8 here, though the bests add up to 7.
            bestTotal = Math.Min(bestTotal, total.Elapsed.TotalMilliseconds);
        }

        var worst = Array.IndexOf(best, best.Max());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{layouts.Count} levels proved winnable, solutions counted to 10^6: {bestTotal:0.0} ms in all (best of 5, one thread)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst level: {worst + 1}, {best[worst]:0.0} ms, {states[worst]} positions; all levels together {states.Sum()} positions"));
        return 0;
    }
}
