using System.Globalization;
using Cubefall.Desktop.Hosting;
using Raylib_cs;

namespace Cubefall.Desktop.Bench;

/// <summary>
/// Steady play in the window: level 1 won over and over (a roll every 0.3 s, the won panel, replay),
/// for a number of frames after a warm-up that uses every path once. Counts the bytes the frames
/// allocate on the main thread and on all threads, and the garbage collections: steady play should
/// show none. Needs a display: run it under xvfb-run.
/// </summary>
internal static class PlayRun
{
    // Level 1: two steps along +x win it.
    private static readonly string[] Moves = ["E", "E"];

    public static int Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        var frames = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 10_000;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, WindowHost.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(WindowHost.NoWindow);
            return 1;
        }
        Raylib.SetTargetFPS(0);
        var dataDir = Directory.CreateTempSubdirectory("cubefall-play-").FullName;
        try
        {
            using var game = new BenchGame(Platform.Resources.ResourceLoader.DefaultContentRoot, dataDir, 1);
            var next = 0;
            // A few wins first: every panel, text and copy used once.
            for (var f = 0; f < 1200; f++)
            {
                game.Roll(ref next, Moves);
                game.Frame();
            }
            var wins = CountWins(game);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var all = GC.GetTotalAllocatedBytes(false);
            var g0 = GC.CollectionCount(0);
            var g1 = GC.CollectionCount(1);
            var g2 = GC.CollectionCount(2);
            var allocating = 0;
            for (var f = 0; f < frames; f++)
            {
                game.Roll(ref next, Moves);
                var before = GC.GetAllocatedBytesForCurrentThread();
                game.Frame();
                if (GC.GetAllocatedBytesForCurrentThread() != before)
                {
                    allocating++;
                }
            }
            var mainBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var allBytes = GC.GetTotalAllocatedBytes(false) - all;
            Console.WriteLine(string.Format(c, "{0} frames of level 1 won and replayed ({1} wins in them, {2} losses)", frames, CountWins(game) - wins, game.Losses));
            Console.WriteLine(string.Format(c, "main thread: {0} bytes allocated, in {1} frames; all threads: {2} bytes", mainBytes, allocating, allBytes));
            Console.WriteLine(string.Format(c, "garbage collections: gen0 {0}, gen1 {1}, gen2 {2}",
                GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2));
            var ok = mainBytes == 0 && GC.CollectionCount(0) == g0;
            Console.WriteLine("goal: 0 bytes and 0 GCs: " + (ok ? "met" : "missed"));
        }
        finally
        {
            Raylib.CloseWindow();
            Directory.Delete(dataDir, recursive: true);
        }
        return 0;
    }

    private static int CountWins(BenchGame game) => game.Wins;
}
