/*
 * Turns the direction buttons into signed X or Z steps on the board, and shows only the buttons
 * whose direction the board confirms. When none is left the level has ended, and UpdateBtnShow
 * queues PassGame or OverGame by name; CancelPendingResult withdraws both. Without a board the
 * buttons and UpdateBtnShow do nothing.
 */
using System.Numerics;
using Cubefall.Game.Ads;
using Cubefall.Game.Board;
using Cubefall.Game.Promotion;
using Cubefall.Platform.Core;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Screens;

/// <summary>The direction buttons, which of them are shown, and the end of a level.</summary>
public sealed partial class GameUI
{
    public void LeftUpBtn() => GameControy.nInstace?.SetZ(1);

    public void RightUpBtn() => GameControy.nInstace?.SetX(1);

    public void LeftDownBtn() => GameControy.nInstace?.SetX(-1);

    public void RightDownBtn() => GameControy.nInstace?.SetZ(-1);

    public void UpdateBtnShow()
    {
        var board = GameControy.nInstace;
        if (board is null)
        {
            return;
        }
        // These pairs must match the button actions: left up is +Z, right up +X, left down -X and
        // right down -Z.
        var lu = board.CubeExistenceZ(1);
        var ru = board.CubeExistenceX(1);
        var ld = board.CubeExistenceX(-1);
        var rd = board.CubeExistenceZ(-1);
        leftUp?.SetActive(lu);
        rightUp?.SetActive(ru);
        leftDown?.SetActive(ld);
        rightDown?.SetActive(rd);
        if (lu || ru || ld || rd)
        {
            return;
        }
        if (board.ISOver())
        {
            UmengGameExample.nInstace?.SetLeve(board.dicLeve);
            board.gamePause = true;
            SoundControl.nInstace?.PlayEffect("win");
            // The gold is stored at once, while the unlock and the record wait for PassGame a
            // second later.
            GoldControy.nInstace?.StarAnima(DataSave.goldLeveNumber);
            InvokeUnheld(nameof(PassGame), 1f);
        }
        else
        {
            SoundControl.nInstace?.PlayEffect("lose");
            Engine.Haptics.Pulse(HapticKind.Failure);
            InvokeUnheld(nameof(OverGame), 0.5f);
        }
    }

    /// <summary>Cancels a won or lost panel still waiting to open, so it cannot act on the next attempt.</summary>
    internal void CancelPendingResult()
    {
        CancelInvoke(nameof(PassGame));
        CancelInvoke(nameof(OverGame));
    }
}
