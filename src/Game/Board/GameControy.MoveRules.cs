/*
 * Decides where a step from the player's cube, dicObj, may land. CubeExistenceX and CubeExistenceZ
 * answer whether a step is allowed; SetX and SetZ carry it out through MoveCube without repeating
 * JudIsMove's refusals, so the question comes first. Both pairs look up the neighbouring cell at
 * the player's own level, and YCube then searches that cell's column. Its candidates stay in
 * targetTryu, targetTryp and targetTryd until the next search overwrites them.
 */
using System.Numerics;
using Cubefall.Game.Screens;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Board;

/// <summary>The move rules: which cube a direction leads to, if any.</summary>
public sealed partial class GameControy
{
    /// <summary>The candidate search in the column of a reference cell, at that cell's level.</summary>
    public void YCube(CubeData nData)
    {
        // Cleared before the layer lookup, so a missing layer reads as no candidate instead of the
        // previous search's result.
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
        // Down counts only when the same level is empty or removed: with the reference at y 2
        // gone, a cube still present at y 1 becomes targetTryd.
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

    /// <summary>
    /// Refuses a red target or too high a climb. With the reference at y 2 and a cube to climb at
    /// 3, the second search centres on 3: that cube becomes targetTryp, and a targetTryu found at 4
    /// refuses the move.
    /// </summary>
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

    /// <summary>
    /// The neighbour may itself be removed: removal hides a cell but keeps its grid entry, which
    /// still leads to the column.
    /// </summary>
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
        // A null target ends in MoveCube's own error line, with the board unchanged.
        MoveCube(target);
    }
}
