using System.Globalization;
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Tweens;
using Cubefall.Platform.Ui;
using Cubefall.Game.Board;

namespace Cubefall.Game.Screens;

/// <summary>
/// The flat screen interface over the board: finds its panels once, shows and hides them through one
/// transition, fills the game panel for each level, and carries the buttons' actions.
/// </summary>
public sealed class GameUI : Component
{
    public static GameUI? nInstace;

    private Node? starPanel;
    private Node? gamePanel;
    private Node? overPanel;
    private Node? passPanel;
    private Node? soundPanel;
    private Node? SelfADPanel;
    private Node? TGPanel;
    private Node? leftUp;
    private Node? rightUp;
    private Node? leftDown;
    private Node? rightDown;
    private Node? Arrow3D;
    private Node? Arrow2D;
    private UiText? bestText;

    protected override void Awake()
    {
        nInstace = this;
        starPanel = Node.Find("StarPanel");
        gamePanel = Node.Find("GamePanel");
        overPanel = Node.Find("OverPanel");
        passPanel = Node.Find("PassPanel");
        soundPanel = Node.Find("SoundControlPanel");
        SelfADPanel = Node.Find("OtherGame");
        TGPanel = Node.Find("TGPanel");
        leftUp = gamePanel?.Find("ControlPanel/LeftUpBtn");
        rightUp = gamePanel?.Find("ControlPanel/RightUpBtn");
        leftDown = gamePanel?.Find("ControlPanel/LeftDwonBtn");
        rightDown = gamePanel?.Find("ControlPanel/RightDownBtn");
        Arrow2D = Node.Find("GamePanel/ControlPanel/ArrowPanel");
        Arrow3D = Engine.Scene.Find("Game/Game/MapArrow");
        bestText = gamePanel?.Find("BestTimeTxt")?.GetComponent<UiText>();
        if (starPanel is not null)
        {
            PanelShow(true, starPanel, false);
        }
    }

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    // ---- panels ----

    /// <summary>The one transition of every panel. A new transition of a panel replaces one still running.</summary>
    public void PanelShow(bool isShow, Node nPanel, bool isAnima)
    {
        Engine.Tweens.Kill(nPanel);
        if (!isAnima)
        {
            nPanel.SetActive(isShow);
            return;
        }
        if (isShow)
        {
            nPanel.SetActive(true);
            nPanel.LocalScale = new Vector3(0.5f);
            Engine.Tweens.ScaleTo(nPanel, Vector3.One, 0.5f, Ease.Linear);
        }
        else
        {
            nPanel.LocalScale = Vector3.One;
            Engine.Tweens.ScaleTo(nPanel, new Vector3(0.5f), 0.5f, Ease.Linear).OnComplete(() => nPanel.SetActive(false));
        }
    }

    public void InitData()
    {
        Timer.nInstace?.InitData();
        var board = GameControy.nInstace;
        var level = board?.dicLeve ?? 0;
        var leveTxt = gamePanel?.Find("LeveTxt")?.GetComponent<UiText>();
        if (leveTxt is not null)
        {
            leveTxt.Text = "关卡 : " + level.ToString(CultureInfo.InvariantCulture);
        }
        if (bestText is not null)
        {
            bestText.Text = "我的最快：\n该关暂无数据";
        }
    }

    public void ShowStar(bool isShow)
    {
        if (starPanel is not null)
        {
            PanelShow(isShow, starPanel, false);
        }
    }

    public void StarBtnClick() => StarLeveBtn(DataSave.GetMaxLeve());

    public void StarLeveBtn(int nLeve)
    {
        ShowStar(false);
        GameControy.nInstace?.LoadLeve(nLeve);
    }

    public void SoundPanle(bool isShow)
    {
        if (soundPanel is not null)
        {
            PanelShow(isShow, soundPanel, true);
        }
    }

    public void MainBtn()
    {
        HideNow(soundPanel);
        HideNow(passPanel);
        HideNow(overPanel);
        HideNow(gamePanel);
        ShowStar(true);
    }

    private void HideNow(Node? panel)
    {
        if (panel is not null)
        {
            PanelShow(false, panel, false);
        }
    }

    public void ShowArrow()
    {
        if (Arrow2D is null)
        {
            return;
        }
        var show = !Arrow2D.ActiveSelf;
        Arrow2D.SetActive(show);
        Arrow3D?.SetActive(show);
    }

    public void PositionBtn() => GameControy.nInstace?.InitGameRotation();

    public void ShowTGPanel()
    {
        if (TGPanel is not null)
        {
            PanelShow(true, TGPanel, true);
        }
    }

    public void ShowGamePanel()
    {
        if (gamePanel is not null)
        {
            PanelShow(true, gamePanel, false);
        }
    }

    // ---- direction buttons and the end of a level ----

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
            Promotion.UmengGameExample.nInstace?.SetLeve(board.dicLeve);
            board.gamePause = true;
            SoundControl.nInstace?.PlayEffect("win");
            GoldControy.nInstace?.StarAnima(DataSave.goldLeveNumber);
            Invoke(nameof(PassGame), 1f);
        }
        else
        {
            SoundControl.nInstace?.PlayEffect("lose");
            Engine.Haptics.Pulse(HapticKind.Failure);
            Invoke(nameof(OverGame), 0.5f);
        }
    }

    /// <summary>Cancels a won or lost panel still waiting to open, so it cannot act on the next attempt.</summary>
    internal void CancelPendingResult()
    {
        CancelInvoke(nameof(PassGame));
        CancelInvoke(nameof(OverGame));
    }

    private void PassGame()
    {
        var board = GameControy.nInstace;
        if (board is null || passPanel is null)
        {
            return;
        }
        DataSave.SetMaxLeve(board.dicLeve + 1);
        PanelShow(true, passPanel, true);
    }

    private void OverGame()
    {
        if (overPanel is not null)
        {
            PanelShow(true, overPanel, true);
        }
    }

    // ---- result panels' buttons ----

    public void NextPass()
    {
        var board = GameControy.nInstace;
        if (board is null)
        {
            return;
        }
        board.LoadLeve(board.dicLeve + 1);
        if (passPanel is not null)
        {
            PanelShow(false, passPanel, true);
        }
    }

    public void ReleaseGame()
    {
        var board = GameControy.nInstace;
        if (board is null)
        {
            return;
        }
        board.LoadLeve(board.dicLeve);
        if (overPanel is not null)
        {
            PanelShow(false, overPanel, true);
        }
        passPanel?.SetActive(false);
    }

    public void GameRelease() => ReleaseGame();

    public void OverGameNextLeve()
    {
        var board = GameControy.nInstace;
        if (board is null || DataSave.GetGoldNumber() < -DataSave.overNextLeve)
        {
            return;
        }
        Promotion.UmengGameExample.nInstace?.SetTGLeve(board.dicLeve);
        board.LoadLeve(board.dicLeve + 1);
        if (overPanel is not null)
        {
            PanelShow(false, overPanel, true);
        }
        GoldControy.nInstace?.SetGold(DataSave.overNextLeve);
    }

    public void AdmobLeve() => overPanel?.Find("AdmobLeve")?.SetActive(false);
}
