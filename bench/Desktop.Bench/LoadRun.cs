/*
 * Measures how much a level load in a running game costs beyond reading and parsing its file. Run
 * sets up a headless game on the largest level, takes the bytes of one load, warms both paths,
 * then times reads and loads in pairs and compares their medians. A second loop of loads without
 * reads counts collections alone. The results go to the console, and a missed goal does not change
 * the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Cubefall.Desktop.Hosting;
using Cubefall.Game.Board;
using Cubefall.Game.Levels;
using Cubefall.Game.Scenes;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Resources;

namespace Cubefall.Desktop.Bench;

/// <summary>
/// LoadLeve of the largest shipped level against reading and parsing the same file, interleaved
/// (one read, one load, many times over), with the bytes each allocates and the collections over the
/// loads. No window: the game runs on the headless host.
/// </summary>
internal static class LoadRun
{
    /// <summary>
    /// Upper limit for the median load time divided by the median parse time.
    /// </summary>
    public const double Goal = 2.0;

    public static int Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        // args[0] is the command name, so the count comes second; without a valid number it is
        // 200.
        var loads = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 200;
        var contentRoot = ResourceLoader.DefaultContentRoot;
        var (level, cubes) = LargestLevel.Find(contentRoot);
        var file = Path.Combine(contentRoot, "Resources", "Prefab", "Game" + level.ToString(c) + ".json");
        var host = new HeadlessHost(contentRoot);
        GameSetup.Install(host.Engine, new GameOptions { StartLevel = level });
        host.Frames(30);
        var board = GameControy.nInstace!;

        // Taken before the warm-up, so one-time allocations of this call show up here and stay out
        // of the averages below.
        long firstBytes = GC.GetAllocatedBytesForCurrentThread();
        board.LoadLeve(level);
        firstBytes = GC.GetAllocatedBytesForCurrentThread() - firstBytes;
        // Warm both paths.
        for (var i = 0; i < 20; i++)
        {
            LevelFile.TryRead(file, out _, out _);
            board.LoadLeve(level);
            host.Step(1f / 60f);
        }

        // Allocated before the counters are read, so storing the samples adds nothing to the bytes
        // or collections measured.
        var parse = new double[loads];
        var load = new double[loads];
        long parseBytes = 0, loadBytes = 0;
        var gcs = GC.CollectionCount(0);
        for (var i = 0; i < loads; i++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            LevelFile.TryRead(file, out _, out _);
            // This timestamp ends the read and starts the load, as b1 does for the bytes. The
            // counters cover this thread only.
            var t1 = Stopwatch.GetTimestamp();
            var b1 = GC.GetAllocatedBytesForCurrentThread();
            board.LoadLeve(level);
            var t2 = Stopwatch.GetTimestamp();
            var b2 = GC.GetAllocatedBytesForCurrentThread();
            parse[i] = FrameStats.Milliseconds(t0, t1);
            load[i] = FrameStats.Milliseconds(t1, t2);
            parseBytes += b1 - b0;
            loadBytes += b2 - b1;
            // A frame between loads, as in play: the new structure's components start.
            host.Step(1f / 60f);
        }
        // Includes collections set off by the frames stepped between loads, not just by the loads
        // and reads.
        var loadGcs = GC.CollectionCount(0) - gcs;

        // Collections over 50 loads alone, with no file read in between.
        var before50 = GC.CollectionCount(0);
        for (var i = 0; i < 50; i++)
        {
            board.LoadLeve(level);
            host.Step(1f / 60f);
        }
        var gcs50 = GC.CollectionCount(0) - before50;

        var p = FrameStats.Percentile(parse, 0.5);
        var l = FrameStats.Percentile(load, 0.5);
        Console.WriteLine(string.Format(c, "level {0} ({1} cells in its file, {2} cubes), {3} loads interleaved with reads", level, host.Engine.Scene.Find("Game/Game") is { } g ? CountCells(g) : 0, cubes, loads));
        Console.WriteLine(string.Format(c, "read and parse the file: median {0:0.000} ms, p90 {1:0.000} ms, {2:0} B each", p, FrameStats.Percentile(parse, 0.9), (double)parseBytes / loads));
        Console.WriteLine(string.Format(c, "LoadLeve:                median {0:0.000} ms, p90 {1:0.000} ms, {2:0} B each ({3} B the first time)", l, FrameStats.Percentile(load, 0.9), (double)loadBytes / loads, firstBytes));
        // With medians of 0.400 ms to parse and 0.700 ms to load, this prints 1.75x and "met".
        Console.WriteLine(string.Format(c, "LoadLeve / parse: {0:0.00}x, goal <= {1:0.0}x {2}", l / p, Goal, l / p <= Goal ? "met" : "missed"));
        Console.WriteLine(string.Format(c, "gen0 collections: {0} over the {1} loads and reads, {2} over 50 loads alone (goal 0: {3})", loadGcs, loads, gcs50, gcs50 == 0 ? "met" : "missed"));
        return 0;
    }

    /// <summary>
    /// Finds the first direct child carrying GameData and returns how many children it has; 0 when
    /// there is none.
    /// </summary>
    private static int CountCells(Cubefall.Platform.Core.Node board)
    {
        for (var i = 0; i < board.ChildCount; i++)
        {
            if (board.GetChild(i).GetComponent<GameData>() is not null)
            {
                return board.GetChild(i).ChildCount;
            }
        }
        return 0;
    }
}
