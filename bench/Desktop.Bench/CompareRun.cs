/*
 * Times the game against the two bare loops and prints the medians, CPU use and ratios. Run opens
 * one uncapped window and shares one BenchGame, one BareMeshLoop and one FrameTape between the
 * scenes. For each scene RunScene settles the game, then in each round records a block of game
 * frames on the tape and has Block replay them through both bare loops. DrawnBlock adds a block of
 * the game with its kept picture switched off, which is where the 3D pass times come from. A
 * first, uncounted round warms everything up.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cubefall.Desktop.Hosting;
using Cubefall.Desktop.Rendering;
using Cubefall.Platform.Resources;
using Raylib_cs;

namespace Cubefall.Desktop.Bench;

/// <summary>
/// The game against two bare raylib loops, interleaved in one run and one window: for each scene,
/// rounds of a block of game frames followed by a block of each bare loop (their order swapped every
/// round), each drawing exactly the game's frames of that round. Every frame is timed whole, from
/// before input to after EndDrawing, with no frame cap; process CPU time (all threads) is taken per
/// block beside wall time. The bare loops are the stock DrawCube/DrawCubeWires loop and the fair
/// yardstick, a loop that keeps each structure's visible faces uploaded as a mesh (<see cref="BareMeshLoop"/>).
/// Needs a display: run it under xvfb-run.
/// </summary>
internal static class CompareRun
{
    /// <summary>Whole frame, game over the mesh-upload loop, on every scene.</summary>
    public const double RatioGoal = 1.10;

    /// <summary>The 3D pass of the 12x12x12 box, in milliseconds.</summary>
    public const double FullBoxGoalMs = 1.5;

    /// <summary>
    /// Cubes along each edge, so 12 gives 1728 cubes. The printed labels spell out 12x12x12 and
    /// must be changed along with it.
    /// </summary>
    public const int FullBoxSide = 12;

    /// <summary>
    /// Returns 1 when no window can be opened and 0 after a finished run, whether or not the goals
    /// were met: a missed goal shows only in the printed text.
    /// </summary>
    public static int Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        // With the defaults each program is measured over 6 x 100 = 600 frames per scene.
        var rounds = Option(args, "--rounds", 6);
        var block = Option(args, "--frames", 100);
        var only = OptionText(args, "--scene");
        var contentRoot = ResourceLoader.DefaultContentRoot;
        var (level, cubes) = LargestLevel.Find(contentRoot);
        Console.WriteLine(string.Format(c, "largest shipped level: {0} ({1} cubes); {2} rounds of {3} frames per program and scene, interleaved", level, cubes, rounds, block));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Config flags are read when the window is created, so they have to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, WindowHost.Title);
        // InitWindow does not throw when there is no display, so readiness is checked before
        // anything touches GL.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(WindowHost.NoWindow);
            return 1;
        }
        // No frame cap: every program runs as fast as it can.
        Raylib.SetTargetFPS(0);
        var dataDir = Directory.CreateTempSubdirectory("cubefall-bench-").FullName;
        var results = new List<(CompareScene Scene, ProgramTimes Game, ProgramTimes Drawn, ProgramTimes Cube, ProgramTimes Mesh, double Scene3D)>();
        // The game and the mesh loop are declared inside the try, so they are disposed before the
        // finally block runs. That order matters: their GL objects need the window's context, and
        // the log and analytics files sit in the directory being deleted.
        try
        {
            using var game = new BenchGame(contentRoot, dataDir, level);
            using var mesh = new BareMeshLoop();
            var tape = new FrameTape();
            foreach (var scene in Enum.GetValues<CompareScene>())
            {
                // The scene name is matched without regard to case. A name that matches no scene
                // skips them all, and the tables below print only their headings.
                if (only is not null && !string.Equals(only, scene.ToString(), StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }
                results.Add(RunScene(game, mesh, tape, scene, level, rounds, block));
            }
        }
        finally
        {
            Raylib.CloseWindow();
            Directory.Delete(dataDir, recursive: true);
        }

        Console.WriteLine();
        Console.WriteLine("whole frame, median (wall) and CPU per frame (all threads), cap off, EndDrawing in");
        Console.WriteLine("scene        game ms    DrawCube   mesh-upload  game/mesh wall  game/mesh CPU  goal <= 1.10x   all drawn: ms, /mesh wall, CPU");
        foreach (var (scene, g, d, cube, m, _) in results)
        {
            // Ratios divide game by mesh loop, so lower is better for the game: medians of 0.42 ms
            // and 0.40 ms give 1.05x, which meets the goal.
            var wall = g.Median / m.Median;
            var cpu = g.CpuPerFrame / m.CpuPerFrame;
            Console.WriteLine(string.Format(c, "{0,-12} {1,7:0.000}   {2,8:0.000}   {3,8:0.000}    {4,9:0.00}x     {5,9:0.00}x    {6,-6}          {7,6:0.000}  {8,5:0.00}x  {9,5:0.00}x",
                scene, g.Median, cube.Median, m.Median, wall, cpu, wall <= RatioGoal ? "met" : "missed", d.Median, d.Median / m.Median, d.CpuPerFrame / m.CpuPerFrame));
        }
        // The 3D pass goal applies to the full box alone, so nothing is printed here when --scene
        // left that scene out.
        foreach (var (scene, _, _, _, _, scene3D) in results)
        {
            if (scene == CompareScene.FullBox)
            {
                Console.WriteLine(string.Format(c, "12x12x12 full box, the game's 3D pass median {0:0.000} ms: goal <= {1:0.0} ms {2}",
                    scene3D, FullBoxGoalMs, scene3D <= FullBoxGoalMs ? "met" : "missed"));
            }
        }
        return 0;
    }

    /// <summary>
    /// Measures one scene and prints its details, then returns the four sets of times and the 3D
    /// pass median for the closing table. The game is carried over from the previous scene, so the
    /// switch below has to bring it to a known screen first.
    /// </summary>
    private static (CompareScene, ProgramTimes, ProgramTimes, ProgramTimes, ProgramTimes, double) RunScene(
        BenchGame game, BareMeshLoop mesh, FrameTape tape, CompareScene scene, int level, int rounds, int block)
    {
        var c = CultureInfo.InvariantCulture;
        switch (scene)
        {
            case CompareScene.Start:
                game.StartScreen();
                break;
            case CompareScene.FullBox:
                // The level must be loaded first: FullBox hangs its cubes under the level's parent
                // and hides the level's own cells.
                game.LoadLevel(level);
                game.FullBox(FullBoxSide);
                break;
            default:
                game.LoadLevel(level);
                break;
        }
        var rolling = scene is CompareScene.Rolling or CompareScene.Losing;
        // Rolling follows the level's solution, so the cube rolls on through it; Losing takes the
        // first direction shown each time, which soon loses and replays.
        var moves = scene == CompareScene.Rolling ? LargestLevel.Solution(ResourceLoader.DefaultContentRoot, level) : null;
        // Position in the solution. It is passed by reference through every block, so the route
        // carries on from one block to the next; Roll sets it back to 0 on a replay.
        var next = 0;
        // Past loading, panel animations and the first layouts.
        for (var f = 0; f < 120; f++)
        {
            // The 120 frames step the game by 1/60 s each, two seconds of game time however fast
            // they are drawn.
            if (rolling)
            {
                game.Roll(ref next, moves);
            }
            game.Frame();
        }

        var gameTimes = new ProgramTimes(rounds * block);
        var drawnTimes = new ProgramTimes(rounds * block);
        var shownAgain = 0;
        var kept = 0;
        var inPart = 0;
        var damageShare = 0.0;
        var cubeTimes = new ProgramTimes(rounds * block);
        var meshTimes = new ProgramTimes(rounds * block);
        // One entry per measured frame of DrawnBlock; measured counts the entries filled so far.
        var scene3D = new double[rounds * block];
        var measured = 0;
        long mainBytes = 0, allBytes = 0;
        var gen0 = 0;
        var gen1 = 0;
        var gen2 = 0;
        var uploads = 0;
        var (view, projection) = (Matrix4x4.Identity, Matrix4x4.Identity);
        var camera = default(Camera3D);
        // Read once after the settling frames and used by both bare loops for the whole scene.
        var background = RlColor.From(game.DrawList.Background);
        for (var r = -1; r < rounds; r++)
        {
            // Round -1 warms the bare loops on the game's frames and is not counted.
            var warm = r < 0;
            // The tape holds one round only, so the bare loops replay just the frames this round
            // records.
            tape.Clear();
            // The game drawing every frame, as if each one changed, before or after the game as it
            // runs (order swapped every round); its 3D pass is the one measured.
            var drawnFirst = (r & 1) != 0;
            if (drawnFirst)
            {
                // Null times mark the warm round: the frames are drawn but not recorded. Since -1
                // & 1 is 1, the warm round takes this branch, as rounds 1, 3 and 5 do.
                DrawnBlock(game, warm ? null : drawnTimes, scene3D, ref measured, rolling, moves, ref next, block);
            }
            // Uploads, allocations and collections are counted over the game's own block only.
            var uploadsBefore = game.Renderer.WorldUploads;
            var g0 = GC.CollectionCount(0);
            var g1 = GC.CollectionCount(1);
            var g2 = GC.CollectionCount(2);
            // The bare loops drew on the window since the game's last frame.
            game.Renderer.Forget();
            var shownBefore = game.Renderer.FramesShownAgain;
            var keptBefore = game.Renderer.FramesKept;
            var partBefore = game.Renderer.FramesDrawnInPart;
            if (!warm)
            {
                gameTimes.BeginBlock();
            }
            for (var f = 0; f < block; f++)
            {
                if (rolling)
                {
                    game.Roll(ref next, moves);
                }
                // Key presses from Roll and the allocation counters stay outside the two
                // timestamps, so their cost is not charged to the frame.
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var all = GC.GetTotalAllocatedBytes(false);
                var start = Stopwatch.GetTimestamp();
                game.Frame();
                var end = Stopwatch.GetTimestamp();
                if (!warm)
                {
                    mainBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                    // Passing false asks for the cheaper, less exact process-wide count, so the
                    // figure for all threads is approximate.
                    allBytes += GC.GetTotalAllocatedBytes(false) - all;
                    gameTimes.Add(start, end);
                    var damage = game.Renderer.LastDamage;
                    // Adds the changed area as a fraction of the window: 400x300 in an 800x600
                    // window adds 0.25. The sum is divided by the frames drawn in part when it is
                    // printed.
                    damageShare += damage.Width * damage.Height / (Raylib.GetRenderWidth() * (double)Raylib.GetRenderHeight());
                }
                // Recorded after the timing and in the warm round as well, since the bare loops
                // need frames to warm up on.
                tape.Record(game.DrawList, game.Drew3D);
            }
            if (!warm)
            {
                gameTimes.EndBlock();
                shownAgain += game.Renderer.FramesShownAgain - shownBefore;
                kept += game.Renderer.FramesKept - keptBefore;
                inPart += game.Renderer.FramesDrawnInPart - partBefore;
                gen0 += GC.CollectionCount(0) - g0;
                gen1 += GC.CollectionCount(1) - g1;
                gen2 += GC.CollectionCount(2) - g2;
                uploads += game.Renderer.WorldUploads - uploadsBefore;
            }
            if (!drawnFirst)
            {
                DrawnBlock(game, warm ? null : drawnTimes, scene3D, ref measured, rolling, moves, ref next, block);
            }
            // Taken once per round from the latest game frame and used for the whole replay.
            // Without a camera, the values of an earlier round or the initial ones stay in place.
            if (game.DrawList.Camera is not null)
            {
                (view, projection) = BareMeshLoop.Matrices(game.DrawList);
                var list = game.DrawList;
                camera = new Camera3D(list.CameraPosition, list.CameraPosition + list.CameraForward, list.CameraUp, list.Camera.FieldOfView, CameraProjection.Perspective);
            }
            var eye = game.DrawList.CameraPosition;
            for (var k = 0; k < 2; k++)
            {
                // Even rounds run the cube loop first, odd rounds the mesh loop. In round 1, k = 0
                // gives true == false, so the mesh loop runs, and k = 1 gives false == false, the
                // cube loop.
                var cubeFirst = (r & 1) == 0;
                if ((k == 0) == cubeFirst)
                {
                    Block(warm ? null : cubeTimes, tape, f => BareCubeLoop.Frame(tape.Meshes(f), camera, background));
                }
                else
                {
                    Block(warm ? null : meshTimes, tape, f => mesh.Frame(tape.Meshes(f), tape.Groups(f), view, projection, eye, background));
                }
            }
        }

        // Describes the geometry as the last game frames left it. Three vertices make a triangle
        // and two make a line, hence the divisions.
        var world = game.Renderer.World;
        Console.WriteLine();
        var sent = game.Drew3D
            ? string.Format(c, "the game sent {0} triangles, {1} lines", world.TriangleVertexCount / 3, world.LineVertexCount / 2)
            : "no 3D pass (an opaque panel covers the canvas)";
        Console.WriteLine(string.Format(c, "scene {0}: {1} meshes in the last frame, {2} groups; {3}; {4} widget draw steps",
            scene, game.DrawList.Meshes.Count, game.DrawList.Groups.Count, sent, game.DrawList.Ui.Count));
        Console.WriteLine("  program         median ms  p90 ms   CPU ms/frame (all threads)");
        Print("game", gameTimes);
        Print("game, all drawn", drawnTimes);
        Print("DrawCube loop", cubeTimes);
        Print("mesh-upload", meshTimes);
        Console.WriteLine(string.Format(c, "  game / mesh-upload: wall {0:0.00}x, CPU {1:0.00}x; game / DrawCube: wall {2:0.00}x, CPU {3:0.00}x",
            gameTimes.Median / meshTimes.Median, gameTimes.CpuPerFrame / meshTimes.CpuPerFrame,
            gameTimes.Median / cubeTimes.Median, gameTimes.CpuPerFrame / cubeTimes.CpuPerFrame));
        Console.WriteLine(string.Format(c, "  of its {0} measured frames the game left {1} as the last one (nothing seen in them changed), drew {2} again only where they changed ({7:0.0}% of the window on average), and copied {3} into the kept picture (back buffer kept across swaps: {4}); drawing every frame: wall {5:0.00}x, CPU {6:0.00}x the mesh-upload loop",
            gameTimes.Frames, shownAgain, inPart, kept, game.Renderer.BackBufferFinding, drawnTimes.Median / meshTimes.Median, drawnTimes.CpuPerFrame / meshTimes.CpuPerFrame,
            inPart > 0 ? 100.0 * damageShare / inPart : 0.0));
        // Only the filled part of the array counts; unfilled zeros would pull the median down.
        var scene3DMedian = FrameStats.Percentile(scene3D[..measured], 0.5);
        Console.WriteLine(string.Format(c, "  game 3D pass median {0:0.000} ms; GL vertex uploads in the measured frames: {1}", scene3DMedian, uploads));
        Console.WriteLine(string.Format(c, "  game's measured frames allocated {0} B on the main thread, {1} B on all threads; GCs gen0 {2}, gen1 {3}, gen2 {4}",
            mainBytes, allBytes, gen0, gen1, gen2));
        return (scene, gameTimes, drawnTimes, cubeTimes, meshTimes, scene3DMedian);
    }

    /// <summary>A block of game frames with the kept picture off: every frame drawn. Its 3D pass times are taken.</summary>
    private static void DrawnBlock(BenchGame game, ProgramTimes? times, double[] scene3D, ref int measured, bool rolling, string[]? moves, ref int next, int block)
    {
        // Switched off for this block only and back on at the end, since the game's own block
        // relies on the kept picture. Input goes on through the same next, so the game plays on
        // and does not repeat the frames of the other block.
        game.Renderer.KeepFrames = false;
        times?.BeginBlock();
        for (var f = 0; f < block; f++)
        {
            if (rolling)
            {
                game.Roll(ref next, moves);
            }
            var start = Stopwatch.GetTimestamp();
            game.Frame();
            var end = Stopwatch.GetTimestamp();
            if (times is not null)
            {
                times.Add(start, end);
                // Advances together with times.Add, so there is one 3D time per timed frame, and
                // rounds x block entries fit the array exactly. The tick count is already a
                // duration, hence the start of 0.
                scene3D[measured++] = FrameStats.Milliseconds(0, game.Renderer.Last3DTicks);
            }
        }
        times?.EndBlock();
        game.Renderer.KeepFrames = true;
    }

    /// <summary>
    /// Replays every frame on the tape through a bare loop, timing each call whole. Null times run
    /// the same frames without recording them, for the warm round.
    /// </summary>
    private static void Block(ProgramTimes? times, FrameTape tape, Action<int> frame)
    {
        times?.BeginBlock();
        for (var f = 0; f < tape.Frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            frame(f);
            var end = Stopwatch.GetTimestamp();
            times?.Add(start, end);
        }
        times?.EndBlock();
    }

    private static void Print(string name, ProgramTimes t) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-15} {1,9:0.000}  {2,6:0.000}   {3,8:0.000}", name, t.Median, t.P90, t.CpuPerFrame));

    /// <summary>
    /// Reads the whole number after the named option. A missing, unreadable, zero or negative value
    /// gives the fallback, so "--frames 0" still runs 100 frames and the blocks are never empty.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;
    }

    /// <summary>
    /// Returns the argument after the named option, or null when the option is absent or comes
    /// last.
    /// </summary>
    private static string? OptionText(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
