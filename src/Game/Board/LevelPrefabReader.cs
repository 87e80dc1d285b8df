using System.Numerics;
using Cubefall.Game.Levels;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Resources;

namespace Cubefall.Game.Board;

/// <summary>
/// Builds a level structure template from a level file: the root with its GameData, one cube node per cell.
/// A file is checked before a node is made: one that is not a full level box with one start cube (see
/// <see cref="LevelValidator"/>) is refused with the first thing wrong, so the board never holds a level
/// the player could not finish or leave.
/// </summary>
public sealed class LevelPrefabReader : IPrefabReader
{
    public Node? Read(string filePath, out string error)
    {
        if (!LevelFile.TryLoad(filePath, out var document, out error) || document is null)
        {
            return null;
        }
        var problems = LevelValidator.Validate(document);
        if (problems.Count > 0)
        {
            error = problems.Count == 1 ? problems[0] : problems[0] + " (and more)";
            return null;
        }
        return Build(document);
    }

    /// <summary>The structure of a document as it stands, checked or not.</summary>
    public static Node Build(LevelDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var root = new Node(document.Name);
        for (var i = 0; i < document.Components.Count; i++)
        {
            if (document.Components[i] == nameof(GameData))
            {
                root.AddComponent<GameData>();
            }
        }
        for (var i = 0; i < document.Cells.Count; i++)
        {
            var c = document.Cells[i];
            var cell = new Node(c.Name)
            {
                LocalPosition = new Vector3(c.Position[0], c.Position[1], c.Position[2]),
            };
            var renderer = cell.AddComponent<MeshRenderer>();
            renderer.Blocking = c.IsRead;
            var data = cell.AddComponent<CubeData>();
            data.x = c.X;
            data.y = c.Y;
            data.z = c.Z;
            data.myColor = new Color(c.MyColor[0], c.MyColor[1], c.MyColor[2], c.MyColor[3]);
            data.isEndObj = c.IsEndObj;
            data.isRemove = c.IsRemove;
            data.isRead = c.IsRead;
            cell.SetActive(c.Active);
            root.AddChild(cell);
        }
        return root;
    }
}
