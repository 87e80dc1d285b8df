using Cubefall.Game.Levels;
using Cubefall.Platform.Resources;

namespace Cubefall.Game.Tests.Screens;

/// <summary>
/// A content folder for the screen tests: the game's own sounds and materials, and one small level
/// that can be won or lost, stored as levels 1 to 5, 7, 8 and 130. Seen from above (z = 1 on top):
/// <code>
///   W W .
///   S W W
/// </code>
/// Winning: <see cref="Win"/> (round the square, then out along the tail). Losing: <see cref="Lose"/>
/// (straight along the bottom row leaves the top row unvisited).
/// </summary>
public static class ScreenContent
{
    public static readonly string[] Win = ["LeftUpBtn", "RightUpBtn", "RightDownBtn", "RightUpBtn"];
    public static readonly string[] Lose = ["RightUpBtn", "RightUpBtn"];

    public static readonly int[] Levels = [1, 2, 3, 4, 5, 7, 8, 130];

    private static readonly Lazy<string> Root = new(Build);

    public static string Path => Root.Value;

    private static string Build()
    {
        var root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cubefall-screens-" + Environment.ProcessId);
        var real = System.IO.Path.Combine(ResourceLoader.DefaultContentRoot, "Resources");
        foreach (var folder in new[] { "Audio", "Material" })
        {
            var from = System.IO.Path.Combine(real, folder);
            var to = System.IO.Path.Combine(root, "Resources", folder);
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from))
            {
                File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetFileName(file)), overwrite: true);
            }
        }
        var prefab = System.IO.Path.Combine(root, "Resources", "Prefab");
        Directory.CreateDirectory(prefab);
        var layout = new LevelLayout(3, 1, 2);
        layout[0, 0, 0] = LevelCellKind.White;
        layout[1, 0, 0] = LevelCellKind.White;
        layout[2, 0, 0] = LevelCellKind.White;
        layout[0, 0, 1] = LevelCellKind.White;
        layout[1, 0, 1] = LevelCellKind.White;
        layout.SetStart(0, 0, 0);
        foreach (var level in Levels)
        {
            LevelFile.Write(System.IO.Path.Combine(prefab, "Game" + level + ".json"), layout.ToDocument("Game" + level));
        }
        return root;
    }
}
