using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cubefall.Desktop.Cli;
using Cubefall.Desktop.Hosting;
using Cubefall.Desktop.Rendering;
using Cubefall.Desktop.Text;
using Cubefall.Platform.Config;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Resources;
using Raylib_cs;

namespace Cubefall.Desktop.Bench;

/// <summary>
/// One run, three loops, one window: first the real game on the largest shipped level with the
/// --stats measurement, then a bare raylib loop that draws the same cubes (DrawCube for all, then
/// DrawCubeWires for all) from the same camera, timed the same way (everything before EndDrawing),
/// then the game's last frame drawn again by its renderer alone, so the 2D pass the bare loop has no
/// counterpart for is timed apart. Needs a display: run it under xvfb-run.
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
        SceneDrawList lastFrame;
        using (var host = new WindowHost(options, settings, null, contentRoot, TextWriter.Null, Console.Error) { KeepWindowOpen = true })
        {
            if (host.Run() != 0)
            {
                return 1;
            }
            game = host.Stats!.Summarize();
            meshes = [.. host.DrawList.Meshes];
            var list = host.DrawList;
            lastFrame = list;
            camera = new Camera3D(list.CameraPosition, list.CameraPosition + list.CameraForward, list.CameraUp, list.Camera!.FieldOfView, CameraProjection.Perspective);
        }

        var bare = BareLoop(meshes, camera, frames);
        var replay = Replay(lastFrame, contentRoot, frames);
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
        var sent = new WorldGeometry();
        sent.Build(lastFrame);
        Console.WriteLine(string.Format(c, "3D primitives sent to GL: game {0} triangles, {1} lines (faces turned away and the edges between them left out);",
            sent.TriangleVertexCount / 3, sent.LineVertexCount / 2));
        Console.WriteLine(string.Format(c, "  bare loop {0} triangles (GL culls those turned away), {0} lines", meshes.Length * 12));
        Console.WriteLine();
        Console.WriteLine("the game's last frame drawn again by its renderer alone (no update, no tree walk)");
        Console.WriteLine(string.Format(c, "draw calls, median                {0,8:0.000} ms", replay.Draw));
        Console.WriteLine(string.Format(c, "  of which the 3D pass (cubes)    {0,8:0.000} ms", replay.Scene));
        Console.WriteLine(string.Format(c, "  of which the 2D pass (widgets)  {0,8:0.000} ms (no counterpart in the bare loop)", replay.Ui));
        Console.WriteLine(string.Format(c, "game without its 2D pass / bare   {0,8:0.00}x", (game.OursMedianMs - replay.Ui) / bare.OursMedianMs));
        return 0;
    }

    /// <summary>
    /// Draws one recorded frame again and again through a fresh renderer, timing the 3D and the 2D
    /// pass apart: the 2D pass (widgets, icons, text) is the part of the game's frame the bare loop has
    /// no counterpart for.
    /// </summary>
    private static (double Draw, double Scene, double Ui) Replay(SceneDrawList list, string contentRoot, int frames)
    {
        var draw = new double[frames];
        var scene = new double[frames];
        var ui = new double[frames];
        var used = 0;
        var font = new FontAtlas(Path.Combine(contentRoot, "fonts", FontAtlas.DefaultFontFile), new Log());
        using var renderer = new SceneRenderer(font);
        var warmUp = Math.Min(120, frames / 4);
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Draw(list, box, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var drawn = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (f >= warmUp)
            {
                draw[used] = FrameStats.Milliseconds(start, drawn);
                scene[used] = FrameStats.Milliseconds(0, renderer.Last3DTicks);
                ui[used] = FrameStats.Milliseconds(0, renderer.LastUiTicks);
                used++;
            }
        }
        return (FrameStats.Percentile(draw[..used], 0.5), FrameStats.Percentile(scene[..used], 0.5), FrameStats.Percentile(ui[..used], 0.5));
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
            edges[i] = RlColor.From(WorldGeometry.EdgeColor(meshes[i].Color));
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
