using System.Numerics;
using Cubefall.Game.Levels;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Resources;

namespace Cubefall.Game.Board;

/// <summary>Builds a level structure template from a level file: the root with its GameData, one cube node per cell.</summary>
public sealed class LevelPrefabReader : IPrefabReader
{
    public Node? Read(string filePath, out string error)
    {
        if (!LevelFile.TryRead(filePath, out var document, out error) || document is null)
        {
            return null;
        }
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
        error = string.Empty;
        return root;
    }
}
