using System.Globalization;
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;
using Cubefall.Game.Screens;

namespace Cubefall.Game.Board;

/// <summary>
/// The board controller: loads a level's structure into the cube grid, keeps the cubes still to visit,
/// decides which moves the rules allow and carries them out.
/// </summary>
public sealed class GameControy : Component
{
    public static GameControy? nInstace;

    public Node? gameParent;
    public Node? selfCube;
    public Node? MoveTargetCube;
    public Node? nCamera;
    public Material? whiteMaterial;
    public Material? redMaterial;

    public Node? dicObj;
    public Dictionary<int, Dictionary<int, Dictionary<int, Node>>> cubeArray = [];
    public List<Node> haveCube = [];
    public int dicLeve;
    public bool gamePause = true;
    public DateTime adTime;

    // Results of the candidate search in a column.
    public Node? targetTryp;
    public Node? targetTryd;
    public Node? targetTryu;

    private static readonly string[] KeptBoardChildren = ["SelfCube", "MoveTargetCube", "MapArrow"];

    protected override void Awake()
    {
        adTime = Engine.DateTime.Now;
        nInstace = this;
        var scene = Engine.Scene;
        gameParent = scene.Find("Game/Game");
        selfCube = scene.Find("Game/Game/SelfCube");
        MoveTargetCube = scene.Find("Game/Game/MoveTargetCube");
        nCamera = scene.Find("Main Camera");
        whiteMaterial = Engine.Resources.LoadMaterial("Material/CubePrefab");
        redMaterial = Engine.Resources.LoadMaterial("Material/RedCubePrefab");
    }

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    // ---- level loading ----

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
                if (Array.IndexOf(KeptBoardChildren, children[i].Name) < 0)
                {
                    children[i].Destroy();
                }
            }
        }
        InitGameRotation();

        if (nLeve > GameData.maxLeve)
        {
            ui?.ShowTGPanel();
            return;
        }

        var path = "Prefab/Game" + nLeve.ToString(CultureInfo.InvariantCulture);
        var template = Engine.Resources.Load(path);
        if (template is null)
        {
            Engine.Log.Error("关卡无法读取: " + Engine.Resources.ResourcePath(path, ".json") + ": " + Engine.Resources.LastError);
            // No structure means no game panel; back to the start screen so the player is not left stranded.
            ui?.MainBtn();
            return;
        }
        var gameTry = template.Clone();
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
            Engine.Log.Info(my.ToString(CultureInfo.InvariantCulture));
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

    public void InitGameRotation()
    {
        if (gameParent is not null)
        {
            gameParent.LocalEulerAngles = Vector3.Zero;
        }
    }

    public void InitGame(Node gameTry)
    {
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
                layer = [];
                cubeArray[data.z] = layer;
            }
            if (!layer.TryGetValue(data.y, out var row))
            {
                row = [];
                layer[data.y] = row;
            }
            row[data.x] = cell;

            var renderer = cell.GetComponent<MeshRenderer>();
            if (data.myColor == Color.White)
            {
                if (data.isEndObj)
                {
                    Engine.Log.Info("起始点是:" + cell.Name);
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

    // ---- move rules ----

    /// <summary>The candidate search in the column of a reference cell, at that cell's level.</summary>
    public void YCube(CubeData nData)
    {
        targetTryp = null;
        targetTryd = null;
        targetTryu = null;
        if (!cubeArray.TryGetValue(nData.z, out var layer))
        {
            return;
        }
        var a = nData.y;
        var x = nData.x;
        if (layer.TryGetValue(a, out var same) && same.TryGetValue(x, out var p) && !Data(p).isRemove)
        {
            targetTryp = p;
        }
        if (targetTryp is null && layer.TryGetValue(a - 1, out var below) && below.TryGetValue(x, out var d))
        {
            targetTryd = Data(d).isRemove ? null : d;
        }
        if (layer.TryGetValue(a + 1, out var above) && above.TryGetValue(x, out var u))
        {
            targetTryu = Data(u).isRemove ? null : u;
            // A red cube two levels up cancels the climb.
            if (layer.TryGetValue(a + 2, out var above2) && above2.TryGetValue(x, out var u2) && Data(u2).isRead)
            {
                targetTryu = null;
            }
        }
    }

    /// <summary>The target of a move into the column: up before the same level, the same level before down.</summary>
    public Node? JudY(CubeData nData)
    {
        YCube(nData);
        return targetTryu ?? targetTryp ?? targetTryd;
    }

    public bool JudIsMove(CubeData nData)
    {
        YCube(nData);
        if (targetTryu is null && targetTryp is null && targetTryd is null)
        {
            return false;
        }
        if (targetTryu is not null)
        {
            // The player cube climbs one level at most.
            YCube(Data(targetTryu));
            if (targetTryu is not null)
            {
                return false;
            }
        }
        var target = targetTryu ?? targetTryp ?? targetTryd;
        return target is not null && !Data(target).isRead;
    }

    public bool CubeExistenceX(int x)
    {
        if (dicObj is null)
        {
            return false;
        }
        var cur = Data(dicObj);
        if (!cubeArray.TryGetValue(cur.z, out var layer) || !layer.TryGetValue(cur.y, out var row)
            || !row.TryGetValue(cur.x + x, out var cell))
        {
            return false;
        }
        return JudIsMove(Data(cell));
    }

    public bool CubeExistenceZ(int z)
    {
        if (dicObj is null)
        {
            return false;
        }
        var cur = Data(dicObj);
        if (!cubeArray.TryGetValue(cur.z + z, out var layer) || !layer.TryGetValue(cur.y, out var row)
            || !row.TryGetValue(cur.x, out var cell))
        {
            return false;
        }
        return JudIsMove(Data(cell));
    }

    public void SetX(int aVlue)
    {
        if (dicObj is null)
        {
            return;
        }
        var cur = Data(dicObj);
        if (!cubeArray.TryGetValue(cur.z, out var layer) || !layer.TryGetValue(cur.y, out var row)
            || !row.TryGetValue(cur.x + aVlue, out var cell))
        {
            Engine.Log.Error("没有这个目标");
            return;
        }
        MoveCube(JudY(Data(cell)));
    }

    public void SetZ(int aVlue)
    {
        if (dicObj is null)
        {
            return;
        }
        var cur = Data(dicObj);
        if (!cubeArray.TryGetValue(cur.z + aVlue, out var layer))
        {
            Engine.Log.Error("没有这个目标");
            return;
        }
        // A layer without the player's row or column gives no target.
        Node? target = null;
        if (layer.TryGetValue(cur.y, out var row) && row.TryGetValue(cur.x, out var cell))
        {
            target = JudY(Data(cell));
        }
        MoveCube(target);
    }

    // ---- moves and the end of a level ----

    public void MoveCube(Node? targetTry)
    {
        if (targetTry is null || dicObj is null)
        {
            Engine.Log.Error("没有找到目标!");
            return;
        }
        var angle = GetAngle(targetTry);
        var left = dicObj;
        haveCube.Remove(left);
        left.SetActive(false);
        Data(left).SetIsRemove(true);

        dicObj = targetTry;
        var t = Data(targetTry);
        var board = gameParent;
        var saved = board?.LocalEulerAngles ?? Vector3.Zero;
        if (board is not null)
        {
            board.LocalEulerAngles = Vector3.Zero;
        }
        var o = GameData.offset;
        if (MoveTargetCube is not null)
        {
            MoveTargetCube.Position = new Vector3(o * t.x + t.x, o * t.y + t.y + 1f, o * t.z + t.z);
            SelfCubeControl.nInstace?.MoveTarget(MoveTargetCube, angle);
        }
        if (board is not null)
        {
            board.LocalEulerAngles = saved;
        }
        GameUI.nInstace?.UpdateBtnShow();
    }

    public Vector3 GetAngle(Node targetCube)
    {
        if (dicObj is null)
        {
            return Vector3.Zero;
        }
        var cur = Data(dicObj);
        var tar = Data(targetCube);
        if (cur.x == tar.x)
        {
            if (tar.z > cur.z)
            {
                return new Vector3(1f, 0f, 0f);
            }
            return tar.z < cur.z ? new Vector3(-1f, 0f, 0f) : Vector3.Zero;
        }
        return cur.x < tar.x ? new Vector3(0f, 0f, -1f) : new Vector3(0f, 0f, 1f);
    }

    /// <summary>Won when fewer than two cubes to visit are left; the one under the player still counts.</summary>
    public bool ISOver() => haveCube.Count < 2;

    /// <summary>At the end of the winning roll the last cube vanishes under the player cube.</summary>
    public void OverObjAnima()
    {
        if (dicObj is not null)
        {
            Data(dicObj).SetIsRemove(true);
        }
    }

    private static CubeData Data(Node node) => node.GetComponent<CubeData>()!;
}
