using System.Globalization;
using System.Numerics;
using Cubefall.Game.Board;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;

namespace Cubefall.Game.Authoring;

/// <summary>
/// Developer tool of the builder scene: a level's path grown cube by cube from a random cube of the
/// bottom layer. After every change the grid is recoloured (path white, red cubes red, all else grey and
/// removed) and the player's cube stands on the path's end; the final display marks that end as the
/// start cube, in the form levels are read in.
/// </summary>
public sealed class CreateCube_SD : Component
{
    public static CreateCube_SD? nInstace;

    public int countX = 6;
    public int countY = 6;
    public int countZ = 6;
    public float offset = GameData.offset;

    public Node? otherCube;
    public Node? cubePrefab;
    public Node? selfCube;

    public List<List<List<Node>>> cubeArray = [];
    public List<Node> haveCube = [];

    /// <summary>Whether the final display has run at least once; the save button waits for it.</summary>
    public bool isShowFinish;

    protected override void Awake()
    {
        nInstace = this;
        otherCube = Engine.Scene.Find("Game/OtherCube");
        cubePrefab = Engine.Scene.Find("Game/CubePrefab");
        selfCube = Engine.Scene.Find("Game/SelfCube");
    }

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    protected override void Start()
    {
        if (otherCube is null || cubePrefab is null)
        {
            Engine.Log.Error("CreateCube_SD: 没有找到 Game/OtherCube 或 Game/CubePrefab");
            return;
        }
        cubeArray.Clear();
        var bottom = new List<Node>();
        var step = 1f + offset;
        var number = 1;
        for (var z = 0; z < countZ; z++)
        {
            var layer = new List<List<Node>>(countY);
            for (var y = 0; y < countY; y++)
            {
                var row = new List<Node>(countX);
                for (var x = 0; x < countX; x++)
                {
                    var cube = CubeGrid.Place(cubePrefab, otherCube, x, y, z, step, number);
                    number++;
                    cube.SetActive(y == 0);
                    if (y == 0)
                    {
                        bottom.Add(cube);
                    }
                    row.Add(cube);
                }
                layer.Add(row);
            }
            cubeArray.Add(layer);
        }
        GameRandom(bottom);
    }

    /// <summary>Appends one cube of <paramref name="oneTry"/>, drawn uniformly, to the path, then recolours.</summary>
    public void GameRandom(List<Node> oneTry)
    {
        if (oneTry.Count == 0)
        {
            return;
        }
        haveCube.Add(oneTry[Engine.Random.Range(0, oneTry.Count)]);
        SetColor();
    }

    /// <summary>Recolours the whole grid from the red flags and the path, then places the player's cube.</summary>
    public void SetColor()
    {
        if (otherCube is not null)
        {
            var children = otherCube.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var data = children[i].GetComponent<CubeData>();
                if (data is null)
                {
                    continue;
                }
                if (data.isRead)
                {
                    data.SetColor(Color.Red);
                    Engine.Log.Info("设置我红色");
                    data.SetIsRemove(false);
                }
                else
                {
                    data.SetColor(Color.Grey);
                    data.SetIsRemove(true);
                }
            }
        }
        for (var i = 0; i < haveCube.Count; i++)
        {
            var data = haveCube[i].GetComponent<CubeData>();
            if (data is not null)
            {
                data.SetColor(Color.White);
                data.SetIsRemove(false);
            }
        }
        UpdateSelfCube();
    }

    /// <summary>Stands the player's cube on the path's end and updates the direction buttons.</summary>
    public void UpdateSelfCube()
    {
        if (haveCube.Count == 0)
        {
            return;
        }
        var end = haveCube[^1];
        if (selfCube is not null)
        {
            var p = end.Position;
            selfCube.Position = new Vector3(p.X, p.Y + 1f, p.Z);
        }
        var data = end.GetComponent<CubeData>();
        if (data is not null)
        {
            UIControy.nInstace?.UpdateBtnShow(data);
        }
    }

    /// <summary>Whether the path may enter this cube: never a red one, nor one with a red cube right on top of it (except in the top layer).</summary>
    public bool isLQ(Node c)
    {
        var data = c.GetComponent<CubeData>();
        if (data is null || data.isRead)
        {
            return false;
        }
        if (data.y + 1 >= countY)
        {
            return true;
        }
        var above = cubeArray[data.z][data.y + 1][data.x].GetComponent<CubeData>();
        return above is null || !above.isRead;
    }

    public bool IsHaveCube(Node c) => haveCube.Contains(c);

    public void SetX(int aVlue) => Grow(aVlue, 0);

    public void SetZ(int aVlue) => Grow(0, aVlue);

    /// <summary>Moves the path's end one cube up or down instead of growing the path.</summary>
    public void SetY(int aVlue)
    {
        var candidate = Neighbour(0, aVlue, 0);
        if (candidate is null || IsHaveCube(candidate) || !isLQ(candidate))
        {
            return;
        }
        haveCube.RemoveAt(haveCube.Count - 1);
        haveCube.Add(candidate);
        SetColor();
    }

    /// <summary>Final display: only the path (white) and the red cubes show, and the path's end becomes the start cube.</summary>
    public void HidOtherCube()
    {
        if (otherCube is not null)
        {
            var children = otherCube.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var cube = children[i];
                cube.SetActive(false);
                var data = cube.GetComponent<CubeData>();
                if (data is not null && data.isRead)
                {
                    cube.SetActive(true);
                    Paint(cube, Color.Red);
                }
            }
        }
        for (var i = 0; i < haveCube.Count; i++)
        {
            Paint(haveCube[i], Color.White);
            haveCube[i].SetActive(true);
        }
        if (haveCube.Count > 0)
        {
            // Set here and cleared nowhere: a second final display after more steps marks the new end too.
            var end = haveCube[^1].GetComponent<CubeData>();
            if (end is not null)
            {
                end.isEndObj = true;
            }
        }
        isShowFinish = true;
    }

    /// <summary>
    /// The builder's way to mark red cubes: flips <c>isRead</c> on a grid cube and recolours. A cube of the
    /// path stays as it is (a path cube that is red at once could never be stood on).
    /// </summary>
    public bool ToggleRed(Node cube)
    {
        var data = cube.GetComponent<CubeData>();
        if (data is null || cube.Parent != otherCube)
        {
            return false;
        }
        if (IsHaveCube(cube))
        {
            Engine.Log.Info("路径上的方块不能设为红色: " + cube.Name);
            return false;
        }
        data.isRead = !data.isRead;
        Engine.Log.Info((data.isRead ? "标记红色方块: " : "取消红色方块: ") + cube.Name);
        SetColor();
        return true;
    }

    /// <summary>The grid cube of a cell, or null outside the grid.</summary>
    public Node? CubeAt(int x, int y, int z) =>
        x < 0 || y < 0 || z < 0 || z >= cubeArray.Count || y >= cubeArray[z].Count || x >= cubeArray[z][y].Count
            ? null
            : cubeArray[z][y][x];

    private void Grow(int dx, int dz)
    {
        var candidate = Neighbour(dx, 0, dz);
        if (candidate is null || IsHaveCube(candidate) || !isLQ(candidate))
        {
            return;
        }
        haveCube.Add(candidate);
        SetColor();
    }

    private Node? Neighbour(int dx, int dy, int dz)
    {
        if (haveCube.Count == 0)
        {
            return null;
        }
        var e = haveCube[^1].GetComponent<CubeData>();
        return e is null ? null : CubeAt(e.x + dx, e.y + dy, e.z + dz);
    }

    private static void Paint(Node cube, Color color)
    {
        var renderer = cube.GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.Material.Color = color;
        }
    }
}
