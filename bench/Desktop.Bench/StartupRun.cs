using System.Diagnostics;
using System.Globalization;
using Cubefall.Desktop.Hosting;
using Raylib_cs;

namespace Cubefall.Desktop.Bench;

/// <summary>
/// Start-up to the first frame, as the whole process: the game started with "--frames 1" (the first
/// frame drawn, then exit) against a bare Raylib-cs program that opens the same window, draws one
/// frame and exits, both through the dotnet host, alternated over several runs. Peak resident memory
/// comes from /usr/bin/time. Needs a display: run it under xvfb-run.
/// "startup RUNS --exe PATH" times that program in place of the built game through dotnet: the game
/// of the release archive (self-contained, ReadyToRun), e.g. .../cubefall-1.0.0-linux-x64/game/Cubefall.
/// </summary>
internal static class StartupRun
{
    public const string BareFlag = "bare-window";

    public const double Goal = 1.5;

    public static int Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        var runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 7;
        var dir = AppContext.BaseDirectory;
        var game = Path.Combine(dir, "Cubefall.dll");
        string? exe = null;
        for (var i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--exe")
            {
                exe = Path.GetFullPath(args[i + 1]);
            }
        }
        string[] GameArgs(string data) => exe is null ? [game, "--frames", "1", "--data-dir", data] : [exe, "--frames", "1", "--data-dir", data];
        var bench = typeof(StartupRun).Assembly.Location;
        var dataDir = Directory.CreateTempSubdirectory("cubefall-startup-").FullName;
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        var gameMemory = new List<long>();
        var bareMemory = new List<long>();
        try
        {
            // One of each first, unmeasured: the files are in the page cache for every measured run.
            Time(GameArgs(dataDir), out _, direct: exe is not null);
            Time([bench, BareFlag], out _);
            for (var r = 0; r < runs; r++)
            {
                var gameFirst = (r & 1) == 0;
                for (var k = 0; k < 2; k++)
                {
                    if ((k == 0) == gameFirst)
                    {
                        gameTimes.Add(Time(GameArgs(dataDir), out var kib, direct: exe is not null));
                        gameMemory.Add(kib);
                    }
                    else
                    {
                        bareTimes.Add(Time([bench, BareFlag], out var kib));
                        bareMemory.Add(kib);
                    }
                }
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
        gameTimes.Sort();
        bareTimes.Sort();
        gameMemory.Sort();
        bareMemory.Sort();
        var g = gameTimes[gameTimes.Count / 2];
        var b = bareTimes[bareTimes.Count / 2];
        Console.WriteLine(string.Format(c, "whole process to the first frame, {0} runs each, alternated{1}", runs, exe is null ? "" : "; game: " + exe));
        Console.WriteLine(string.Format(c, "  game:        median {0:0} ms (from {1:0} to {2:0}), peak resident {3:0.0} MiB", g, gameTimes[0], gameTimes[^1], gameMemory[gameMemory.Count / 2] / 1024.0));
        Console.WriteLine(string.Format(c, "  bare window: median {0:0} ms (from {1:0} to {2:0}), peak resident {3:0.0} MiB", b, bareTimes[0], bareTimes[^1], bareMemory[bareMemory.Count / 2] / 1024.0));
        Console.WriteLine(string.Format(c, "  game / bare: {0:0.00}x, goal <= {1:0.0}x {2}", g / b, Goal, g / b <= Goal ? "met" : "missed"));
        return 0;
    }

    /// <summary>Runs "dotnet ARGS" (or, when <paramref name="direct"/>, ARGS itself) under /usr/bin/time; the wall time in ms, the peak resident set in KiB.</summary>
    private static double Time(string[] args, out long peakKib, bool direct = false)
    {
        var start = new ProcessStartInfo("/usr/bin/time")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("peak-kib %M");
        if (!direct)
        {
            start.ArgumentList.Add("dotnet");
        }
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        clock.Stop();
        peakKib = 0;
        foreach (var line in error.Result.Split('\n'))
        {
            if (line.StartsWith("peak-kib ", StringComparison.Ordinal))
            {
                long.TryParse(line.AsSpan(9), NumberStyles.Integer, CultureInfo.InvariantCulture, out peakKib);
            }
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("dotnet " + string.Join(' ', args) + " failed: " + error.Result);
        }
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>The yardstick: the game's window opened by a bare Raylib-cs program, one frame drawn, closed.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, WindowHost.Title);
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(28, 34, 52, 255));
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
