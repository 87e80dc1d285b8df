using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cubefall.Desktop.Cli;
using Cubefall.Desktop.Hosting;
using Cubefall.Desktop.Rendering;
using Cubefall.Platform.Config;
using Cubefall.Platform.Resources;
using Raylib_cs;

namespace Cubefall.Desktop.Bench;

/// <summary>
/// One run, two loops, one window: first the real game on the largest shipped level with the
/// --stats measurement, then a bare raylib loop that draws the same cubes (DrawCube for all, then
/// DrawCubeWires for all) from the same camera, timed the same way (everything before EndDrawing).
/// Needs a display: run it under xvfb-run.
/// </summary>
public static class CompareRun
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 900;
        var contentRoot = ResourceLoader.DefaultContentRoot;
        var (level, cubes) = LargestLevel.Find(contentRoot);
        Console.WriteLine($"largest shipped level: {level} ({cubes} cubes), {frames} frames each");

        var errors = new List<string>();
        var settings = BuildSettingsLoader.Load(BuildSettingsLoader.DefaultsPath(contentRoot), null, errors);
        var dataDir = Directory.CreateTempSubdirectory("cubefall-bench-").FullName;
        var options = new DesktopOptions { Level = level, Frames = frames, Stats = true, DataDir = dataDir };
        FrameSummary game;
        MeshDraw[] meshes;
        Camera3D camera;
        using (var host = new WindowHost(options, settings, null, contentRoot, TextWriter.Null, Console.Error) { KeepWindowOpen = true })
        {
            if (host.Run() != 0)
            {
                return 1;
            }
            game = host.Stats!.Summarize();
            meshes = [.. host.DrawList.Meshes];
            var list = host.DrawList;
            camera = new Camera3D(list.CameraPosition, list.CameraPosition + list.CameraForward, list.CameraUp, list.Camera!.FieldOfView, CameraProjection.Perspective);
        }

        var bare = BareLoop(meshes, camera, frames);
        Raylib.CloseWindow();
        Directory.Delete(dataDir, recursive: true);

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine("per frame, after warm-up           game (ours)   bare raylib loop");
        Console.WriteLine(string.Format(c, "CPU before EndDrawing, median     {0,8:0.000} ms   {1,8:0.000} ms", game.OursMedianMs, bare.OursMedianMs));
        Console.WriteLine(string.Format(c, "CPU before EndDrawing, p99        {0,8:0.000} ms   {1,8:0.000} ms", game.OursP99Ms, bare.OursP99Ms));
        Console.WriteLine(string.Format(c, "  of which update (game)          {0,8:0.000} ms", game.UpdateMedianMs));
        Console.WriteLine(string.Format(c, "  of which draw calls             {0,8:0.000} ms   {1,8:0.000} ms", game.DrawMedianMs, bare.DrawMedianMs));
        Console.WriteLine(string.Format(c, "  of which the 3D pass (cubes)    {0,8:0.000} ms   {1,8:0.000} ms", game.SceneMedianMs, bare.SceneMedianMs));
        Console.WriteLine(string.Format(c, "inside EndDrawing, median         {0,8:0.000} ms   {1,8:0.000} ms", game.PresentMedianMs, bare.PresentMedianMs));
        Console.WriteLine(string.Format(c, "managed bytes per frame, mean     {0,8:0.0}      {1,8:0.0}", game.MeanBytes, bare.MeanBytes));
        Console.WriteLine(string.Format(c, "frames that allocated             {0,8}      {1,8}", game.AllocatingFrames, bare.AllocatingFrames));
        Console.WriteLine(string.Format(c, "game / bare, whole frame median   {0,8:0.00}x", game.OursMedianMs / bare.OursMedianMs));
        Console.WriteLine(string.Format(c, "game / bare, 3D pass median       {0,8:0.00}x", game.SceneMedianMs / bare.SceneMedianMs));
        Console.WriteLine(string.Format(c, "meshes drawn: {0} (cubes and markers), edges for each; the game also draws its interface", meshes.Length));
        return 0;
    }

    private static FrameSummary BareLoop(MeshDraw[] meshes, Camera3D camera, int frames)
    {
        var positions = new Vector3[meshes.Length];
        var colours = new Color[meshes.Length];
        var edges = new Color[meshes.Length];
        for (var i = 0; i < meshes.Length; i++)
        {
            positions[i] = meshes[i].World.Translation;
            colours[i] = RlColor.From(meshes[i].Color);
            edges[i] = RlColor.From(SceneRenderer.EdgeColor(meshes[i].Color));
        }
        var stats = new FrameStats(frames);
        var background = new Color(28, 34, 52, 255);
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            var start = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            var scene = Stopwatch.GetTimestamp();
            Raylib.BeginMode3D(camera);
            for (var i = 0; i < positions.Length; i++)
            {
                Raylib.DrawCube(positions[i], 1f, 1f, 1f, colours[i]);
            }
            for (var i = 0; i < positions.Length; i++)
            {
                Raylib.DrawCubeWires(positions[i], 1f, 1f, 1f, edges[i]);
            }
            Raylib.EndMode3D();
            var drawn = Stopwatch.GetTimestamp();
            var sceneMs = FrameStats.Milliseconds(scene, drawn);
            Raylib.EndDrawing();
            var presented = Stopwatch.GetTimestamp();
            stats.Record(0, FrameStats.Milliseconds(start, drawn), FrameStats.Milliseconds(drawn, presented), GC.GetAllocatedBytesForCurrentThread() - bytes, sceneMs);
        }
        return stats.Summarize();
    }
}
