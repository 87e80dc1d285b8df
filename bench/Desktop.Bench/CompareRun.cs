using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Cubefall.Desktop.Cli;
using Cubefall.Desktop.Hosting;
using Cubefall.Desktop.Rendering;
using Cubefall.Desktop.Text;
using Cubefall.Platform.Config;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Resources;
using Cubefall.Platform.Ui;
using Raylib_cs;

namespace Cubefall.Desktop.Bench;

/// <summary>
/// One run, four loops, one window: first the real game on the largest shipped level with the
/// --stats measurement, then a bare raylib loop that draws the same cubes (DrawCube for all, then
/// DrawCubeWires for all) from the same camera, timed the same way (everything before EndDrawing);
/// then a bare loop sending exactly the faces and edges the game sends, so the game's culling is not
/// what makes it look cheap; then the game's last frame drawn again by its renderer alone, so the 2D
/// pass the bare loops have no counterpart for is timed apart. Needs a display: run it under xvfb-run.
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

        var sent = new WorldGeometry();
        sent.Build(lastFrame);
        var bare = BareLoop(meshes, camera, frames);
        var same = BareSamePrimitives(lastFrame, frames);
        var replay = Replay(lastFrame, contentRoot, frames, nudge: false);
        var moving = Replay(lastFrame, contentRoot, frames, nudge: true);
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
        Console.WriteLine(string.Format(c, "3D primitives sent to GL: game {0} triangles, {1} lines (faces turned away and the edges between them left out);",
            sent.TriangleVertexCount / 3, sent.LineVertexCount / 2));
        Console.WriteLine(string.Format(c, "  bare loop {0} triangles (GL culls those turned away), {0} lines", meshes.Length * 12));
        Console.WriteLine();
        Console.WriteLine("a bare raylib loop sending the game's own 3D primitives, vertex by vertex through rlgl");
        Console.WriteLine(string.Format(c, "CPU before EndDrawing, median     {0,8:0.000} ms, p99 {1:0.000} ms", same.OursMedianMs, same.OursP99Ms));
        Console.WriteLine(string.Format(c, "  of which the 3D pass (cubes)    {0,8:0.000} ms", same.SceneMedianMs));
        Console.WriteLine(string.Format(c, "game / this loop, whole frame     {0,8:0.00}x (the game also updates and draws its interface)", game.OursMedianMs / same.OursMedianMs));
        Console.WriteLine(string.Format(c, "game / this loop, 3D pass median  {0,8:0.00}x", game.SceneMedianMs / same.SceneMedianMs));
        Console.WriteLine();
        Console.WriteLine("the game's last frame drawn again by its renderer alone (no update, no tree walk)");
        Console.WriteLine(string.Format(c, "draw calls, median                {0,8:0.000} ms", replay.Draw));
        Console.WriteLine(string.Format(c, "  of which the 3D pass (cubes)    {0,8:0.000} ms", replay.Scene));
        Console.WriteLine(string.Format(c, "  of which the 2D pass (widgets)  {0,8:0.000} ms (no counterpart in the bare loop)", replay.Ui));
        Console.WriteLine(string.Format(c, "the same with a cube nudged every frame (3D vertices made and sent again): 3D pass {0:0.000} ms", moving.Scene));
        Console.WriteLine(string.Format(c, "game less that 2D pass / bare     {0,8:0.00}x, / the loop with the game's primitives {1:0.00}x",
            (game.OursMedianMs - replay.Ui) / bare.OursMedianMs, (game.OursMedianMs - replay.Ui) / same.OursMedianMs));
        return 0;
    }

    /// <summary>
    /// Draws one recorded frame again and again through a fresh renderer, timing the 3D and the 2D
    /// pass apart: the 2D pass (widgets, icons, text) is the part of the game's frame the bare loop has
    /// no counterpart for.
    /// </summary>
    /// <param name="nudge">Move the first cube a ten-thousandth of a unit back and forth every frame, as a
    /// board in motion makes the renderer build and send its vertices every frame.</param>
    private static (double Draw, double Scene, double Ui) Replay(SceneDrawList list, string contentRoot, int frames, bool nudge)
    {
        var meshes = CollectionsMarshal.AsSpan(list.Meshes);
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
            if (nudge && meshes.Length > 0)
            {
                meshes[0].World.M41 += (f & 1) == 0 ? 1e-4f : -1e-4f;
            }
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

    /// <summary>
    /// A bare loop that sends GL exactly the faces and edges the game's 3D pass sends, from the game's
    /// camera into the game's viewport, through rlgl's batch vertex by vertex: what the same picture of
    /// the cubes costs a raylib program that culls as the game does but has no buffer of its own.
    /// </summary>
    private static FrameSummary BareSamePrimitives(SceneDrawList list, int frames)
    {
        var geometry = new WorldGeometry();
        geometry.Build(list);
        var vertices = geometry.Vertices.ToArray();
        var triangles = geometry.TriangleVertexCount;
        var camera = list.Camera!;
        var aspect = Canvas.ReferenceSize.X / Canvas.ReferenceSize.Y;
        var projection = Matrix4x4.Transpose(Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180f, aspect, camera.Near, camera.Far));
        var view = Matrix4x4.Transpose(Platform.Rendering.Camera.CreateView(list.CameraPosition, list.CameraForward, list.CameraUp));
        var stats = new FrameStats(frames);
        var background = RlColor.From(list.Background);
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            var start = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var fbHeight = Raylib.GetRenderHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            var scene = Stopwatch.GetTimestamp();
            Rlgl.DrawRenderBatchActive();
            var savedProjection = Rlgl.GetMatrixProjection();
            var savedModelview = Rlgl.GetMatrixModelview();
            Rlgl.Viewport((int)box.OffsetX, fbHeight - (int)(box.OffsetY + box.Height), (int)box.Width, (int)box.Height);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Rlgl.CheckRenderBatchLimit(vertices.Length);
            Rlgl.Begin(0x0004);
            for (var i = 0; i + 2 < triangles; i += 3)
            {
                Rlgl.Color4ub(vertices[i].R, vertices[i].G, vertices[i].B, vertices[i].A);
                for (var k = i; k < i + 3; k++)
                {
                    Rlgl.Vertex3f(vertices[k].Position.X, vertices[k].Position.Y, vertices[k].Position.Z);
                }
            }
            Rlgl.End();
            Rlgl.Begin(0x0001);
            for (var i = triangles; i + 1 < vertices.Length; i += 2)
            {
                Rlgl.Color4ub(vertices[i].R, vertices[i].G, vertices[i].B, vertices[i].A);
                Rlgl.Vertex3f(vertices[i].Position.X, vertices[i].Position.Y, vertices[i].Position.Z);
                Rlgl.Vertex3f(vertices[i + 1].Position.X, vertices[i + 1].Position.Y, vertices[i + 1].Position.Z);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelview);
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), fbHeight);
            var drawn = Stopwatch.GetTimestamp();
            var sceneMs = FrameStats.Milliseconds(scene, drawn);
            Raylib.EndDrawing();
            var presented = Stopwatch.GetTimestamp();
            stats.Record(0, FrameStats.Milliseconds(start, drawn), FrameStats.Milliseconds(drawn, presented), GC.GetAllocatedBytesForCurrentThread() - bytes, sceneMs);
        }
        return stats.Summarize();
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
