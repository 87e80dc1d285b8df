using System.Numerics;
using Cubefall.Game.Screens;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Board;

/// <summary>Carrying out a move and the end of a level.</summary>
public sealed partial class GameControy
{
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
