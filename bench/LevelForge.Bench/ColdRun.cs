using System.Diagnostics;
using System.Globalization;

namespace Cubefall.LevelForge.Bench;

/// <summary>
/// The proof of every shipped level the way a fresh tool run meets it: a new process, on one core
/// (taskset), that reads the level files and proves each one winnable, once. The child reports the
/// time from its Main to the last proof; the parent times the whole process, start-up of the runtime
/// included. Several runs, one after another, report the median and the spread.
/// </summary>
public static class ColdRun
{
    public const string ChildFlag = "--cold-child";

    public const double GoalMs = 1000;

    public static int Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        var runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5;
        var inside = new List<double>();
        var whole = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            var start = new ProcessStartInfo("taskset")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add("0");
            start.ArgumentList.Add(Environment.ProcessPath!);
            // Started the way this one was: "dotnet LevelForge.Bench.dll" or the apphost.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            {
                start.ArgumentList.Add(typeof(ColdRun).Assembly.Location);
            }
            start.ArgumentList.Add(ChildFlag);
            var clock = Stopwatch.StartNew();
            using var child = Process.Start(start)!;
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            clock.Stop();
            if (child.ExitCode != 0 || !double.TryParse(output.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
            {
                Console.Error.WriteLine("the cold run failed: " + output);
                return 1;
            }
            inside.Add(ms);
            whole.Add(clock.Elapsed.TotalMilliseconds);
            Console.WriteLine(string.Format(c, "run {0}: {1:0} ms from Main to the last proof, {2:0} ms for the whole process", r + 1, ms, clock.Elapsed.TotalMilliseconds));
        }
        inside.Sort();
        whole.Sort();
        var median = inside[inside.Count / 2];
        Console.WriteLine(string.Format(c, "cold proof of all levels on one core: median {0:0} ms (from {1:0} to {2:0}); whole process median {3:0} ms (from {4:0} to {5:0})",
            median, inside[0], inside[^1], whole[whole.Count / 2], whole[0], whole[^1]));
        Console.WriteLine(string.Format(c, "goal < {0:0} ms: {1}", GoalMs, median < GoalMs ? "met" : "missed"));
        return 0;
    }

    /// <summary>Reads and proves every level once; prints the milliseconds it took.</summary>
    public static int Child()
    {
        var clock = Stopwatch.StartNew();
        var layouts = ShippedLevelSet.Load();
        var solver = new Solver();
        for (var i = 0; i < layouts.Count; i++)
        {
            if (!solver.Solve(new Board(layouts[i])).Winnable)
            {
                Console.Error.WriteLine($"level {i + 1} cannot be won");
                return 1;
            }
        }
        clock.Stop();
        Console.WriteLine(clock.Elapsed.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
        return 0;
    }
}
