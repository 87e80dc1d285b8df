using System.Globalization;
using System.Numerics;
using Cubefall.Game.Board;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Authoring;

/// <summary>
/// Developer tool of the random scene: fills a box with clones of the cube template, carves a path
/// through it by a random walk (never down, never towards larger z), hides everything off the path
/// and stands the player's cube on the walk's end. It writes no files and colours nothing.
/// </summary>
public sealed class CreateCube : Component
{
    public int countX = 6;
    public int countY = 6;
    public int countZ = 6;
    public float offset = 0.5f;
    public int stepNumber = 10;

    public Node? otherCube;
    public Node? cubePrefab;
    public Node? selfCube;

    public List<List<List<Node>>> cubeArray = [];
    public List<Node> haveCube = [];

    protected override void Awake()
    {
        otherCube = Engine.Scene.Find("Game/OtherCube");
        cubePrefab = Engine.Scene.Find("Game/CubePrefab");
        selfCube = Engine.Scene.Find("Game/SelfCube");
    }

    protected override void Start()
    {
        if (otherCube is null || cubePrefab is null)
        {
            Engine.Log.Error("CreateCube: 没有找到 Game/OtherCube 或 Game/CubePrefab");
            return;
        }
        cubeArray.Clear();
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
                    row.Add(cube);
                }
                layer.Add(row);
            }
            cubeArray.Add(layer);
        }
        GameRandom(countX * countY * countZ);
    }

    /// <summary>The walk over the built grid, then <see cref="RemoveCube"/>. <paramref name="allCount"/> is not read.</summary>
    public void GameRandom(int allCount)
    {
        _ = allCount;
        haveCube = [];
        if (otherCube is null)
        {
            return;
        }
        var n = Engine.Random.Range(1, countX * countZ + 1);
        var current = otherCube.Find(n.ToString(CultureInfo.InvariantCulture));
        if (current is null)
        {
            Engine.Log.Error("CreateCube: 没有名为 " + n.ToString(CultureInfo.InvariantCulture) + " 的方块");
            return;
        }
        // Down (4) and towards larger z (5) are never in the list.
        var codes = new List<int> { 1, 2, 3, 6 };
        for (var step = 0; step < stepNumber; step++)
        {
            haveCube.Add(current);
            var data = current.GetComponent<CubeData>()!;
            int x = data.x, y = data.y, z = data.z;
            // A code taken away at a border stays away for the rest of the walk.
            if (x == 0)
            {
                codes.Remove(1);
            }
            if (x == countX - 1)
            {
                codes.Remove(2);
            }
            if (y == countY - 1)
            {
                codes.Remove(3);
            }
            if (z == 0)
            {
                codes.Remove(6);
            }
            if (codes.Count == 0)
            {
                Engine.Log.Info("没有可走的方向了，随机路径提前结束");
                break;
            }
            var index = Engine.Random.Range(0, codes.Count);
            int tx = x, ty = y, tz = z;
            switch (codes[index])
            {
                case 1: tx--; break;
                case 2: tx++; break;
                case 3: ty++; break;
                case 4: ty--; break;
                case 5: tz++; break;
                case 6: tz--; break;
            }
            Engine.Log.Error(I(x) + "~" + I(y) + "~~" + I(z) + ":  " + I(tx) + "~~~" + I(ty) + "~~~" + I(tz) + "~~" + current.Name + "~~~~~~" + I(index));
            Engine.Log.Info("~~~~~AA");
            var target = cubeArray[tz][ty][tx];
            if (!IsHaveCube(target))
            {
                haveCube.Add(target);
                current = target;
            }
        }
        RemoveCube();
    }

    /// <summary>Hides the grid, shows the path and stands the player's cube on the walk's end.</summary>
    public void RemoveCube()
    {
        if (otherCube is not null)
        {
            var children = otherCube.Children;
            for (var i = 0; i < children.Count; i++)
            {
                children[i].SetActive(false);
            }
        }
        for (var i = 0; i < haveCube.Count; i++)
        {
            haveCube[i].SetActive(true);
        }
        Engine.Log.Info("开始设置位置");
        if (haveCube.Count == 0)
        {
            Engine.Log.Error("随机路径是空的 (stepNumber 小于 1)，玩家方块不动");
            return;
        }
        if (selfCube is not null)
        {
            var end = haveCube[^1].Position;
            selfCube.Position = new Vector3(end.X, end.Y + 1f, end.Z);
        }
    }

    public bool IsHaveCube(Node cube) => haveCube.Contains(cube);

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);
}
