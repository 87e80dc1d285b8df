using System.Globalization;
using System.Numerics;
using Cubefall.Game.Screens;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;

namespace Cubefall.Game.Board;

/// <summary>Level loading: the level's structure, the cube grid and the player's start.</summary>
public sealed partial class GameControy
{
    public void LoadLeve(int nLeve)
    {
        var ui = GameUI.nInstace;
        // A result step still pending from the previous attempt must not act on this one.
        ui?.CancelPendingResult();

        HelpContol.nInstace?.SetSZ(nLeve == 1);
        gamePause = false;
        dicLeve = nLeve;
        ui?.InitData();

        if (gameParent is not null)
        {
            var children = gameParent.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                // The board's own nodes are known by who they are, not by name: a level may call its
                // structure "SelfCube" and must still go when the next one comes.
                var child = children[i];
                if (child != selfCube && child != MoveTargetCube && child != mapArrow)
                {
                    // Destroyed as ever, its nodes kept to build the next structure from.
                    structurePool.Recycle(child);
                }
            }
        }
        InitGameRotation();

        if (nLeve > GameData.maxLeve)
        {
            ui?.ShowTGPanel();
            return;
        }

        var path = levelPath.For(nLeve);
        var template = Engine.Resources.Load(path);
        if (template is null)
        {
            // One line naming the file and what is wrong with it (unreadable, or not a level the player could finish).
            Engine.Log.Error("关卡无法读取: " + Engine.Resources.ResourcePath(path, ".json") + ": " + Engine.Resources.LastError);
            // No structure means no game panel; back to the start screen so the player is not left stranded.
            ui?.MainBtn();
            return;
        }
        var gameTry = structurePool.Clone(template);
        Engine.Scene.AddRoot(gameTry);

        float mx = 0f, my = 0f, mz = 0f;
        var cells = gameTry.Children;
        for (var i = 0; i < cells.Count; i++)
        {
            var p = cells[i].Position;
            if (p.X > mx)
            {
                mx = p.X;
            }
            if (p.Y > my)
            {
                my = p.Y;
            }
            if (p.Z > mz)
            {
                mz = p.Z;
            }
        }

        var c = 7f;
        if (my > 3f)
        {
            Engine.Log.Info(HeightLine(my));
            c = (my - 3f) * 0.8f + 7f;
        }
        if (nCamera is not null)
        {
            var cam = nCamera.Position;
            nCamera.LocalPosition = new Vector3(cam.X, c, cam.Z);
        }

        if (gameParent is not null)
        {
            gameParent.LocalPosition = new Vector3(mx * 0.5f, my * 0.5f, mz * 0.5f);
            gameTry.SetParent(gameParent, worldPositionStays: true);
        }
        // The structure's GameData shows the game panel when it first runs (next frame).
        InitGame(gameTry);
    }

    // Made once per level number and per start cell's name: loading the same level again builds no text.
    private readonly NumberText levelPath = new("Prefab/Game");
    private string? startName;
    private string? startLine;
    private readonly Stack<Dictionary<int, Dictionary<int, Node>>> spareLayers = new();
    private readonly Stack<Dictionary<int, Node>> spareRows = new();

    private float heightValue = float.NaN;
    private string? heightLine;

    // The height of a tall structure, as logged: the same level loaded again logs the text made last time.
    private string HeightLine(float height)
    {
        if (heightLine is null || height != heightValue)
        {
            heightValue = height;
            heightLine = height.ToString(CultureInfo.InvariantCulture);
        }
        return heightLine;
    }

    private string StartLine(string name)
    {
        if (startLine is null || !string.Equals(startName, name, StringComparison.Ordinal))
        {
            startName = name;
            startLine = "起始点是:" + name;
        }
        return startLine;
    }

    public void InitGameRotation()
    {
        if (gameParent is not null)
        {
            gameParent.LocalEulerAngles = Vector3.Zero;
        }
    }

    public void InitGame(Node gameTry)
    {
        // The grid's rows and layers are emptied and kept for the next structure's.
        foreach (var layer in cubeArray.Values)
        {
            foreach (var row in layer.Values)
            {
                row.Clear();
                spareRows.Push(row);
            }
            layer.Clear();
            spareLayers.Push(layer);
        }
        cubeArray.Clear();
        haveCube.Clear();
        dicObj = null;

        var cells = gameTry.Children;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var data = cell.GetComponent<CubeData>();
            if (data is null)
            {
                continue;
            }
            if (!cubeArray.TryGetValue(data.z, out var layer))
            {
                layer = spareLayers.TryPop(out var kept) ? kept : [];
                cubeArray[data.z] = layer;
            }
            if (!layer.TryGetValue(data.y, out var row))
            {
                row = spareRows.TryPop(out var kept) ? kept : [];
                layer[data.y] = row;
            }
            row[data.x] = cell;

            var renderer = cell.GetComponent<MeshRenderer>();
            if (data.myColor == Color.White)
            {
                if (data.isEndObj)
                {
                    Engine.Log.Info(StartLine(cell.Name));
                    dicObj = cell;
                }
                if (renderer is not null && whiteMaterial is not null)
                {
                    renderer.SharedMaterial = whiteMaterial;
                }
                haveCube.Add(cell);
            }
            else if (data.myColor == Color.Red)
            {
                if (renderer is not null && redMaterial is not null)
                {
                    renderer.SharedMaterial = redMaterial;
                }
            }
        }

        if (dicObj is null)
        {
            Engine.Log.Error("没有起始点，请检查!");
            return;
        }
        if (selfCube is not null)
        {
            // A roll left over from the last attempt would carry the cube off its new start: end it where it is.
            var player = SelfCubeControl.nInstace;
            if (player is not null && player.isMove)
            {
                player.isMove = false;
                selfCube.LocalEulerAngles = player.nAngle;
            }
            var s = dicObj.Position;
            selfCube.Position = new Vector3(s.X, s.Y + 1f, s.Z);
        }
        GameUI.nInstace?.UpdateBtnShow();
    }
}
