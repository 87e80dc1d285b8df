using Cubefall.Desktop.Rendering;
using Cubefall.Platform.Rendering;
using Raylib_cs;

namespace Cubefall.Desktop.Bench;

/// <summary>
/// The stock raylib way to draw the game's cubes: DrawCube for every cube, then DrawCubeWires for
/// every cube, from the game's camera, each frame, through raylib's batch.
/// </summary>
internal static class BareCubeLoop
{
    public static void Frame(ReadOnlySpan<MeshDraw> meshes, Camera3D camera, Color background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        if (meshes.Length > 0)
        {
            Raylib.BeginMode3D(camera);
            for (var i = 0; i < meshes.Length; i++)
            {
                if (meshes[i].Mesh == MeshKind.Cube)
                {
                    Raylib.DrawCube(meshes[i].World.Translation, 1f, 1f, 1f, RlColor.From(meshes[i].Color));
                }
            }
            for (var i = 0; i < meshes.Length; i++)
            {
                if (meshes[i].Mesh == MeshKind.Cube)
                {
                    Raylib.DrawCubeWires(meshes[i].World.Translation, 1f, 1f, 1f, RlColor.From(WorldGeometry.EdgeColor(meshes[i].Color)));
                }
            }
            Raylib.EndMode3D();
        }
        Raylib.EndDrawing();
    }
}
