using System.Numerics;
using Cubefall.Game.Board;
using Cubefall.Game.Ranking;
using Cubefall.Platform.Core;
using Cubefall.Platform.Tweens;

namespace Cubefall.Game.Screens;

/// <summary>Panels and navigation: the one panel transition, the start, sound, help and all-cleared panels, and the view buttons.</summary>
public sealed partial class GameUI
{
    /// <summary>The one transition of every panel. A new transition of a panel replaces one still running,
    /// so a quick hide-then-show ends shown.</summary>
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
            Engine.Tweens.PlayScaleTo(nPanel, Vector3.One, 0.5f, Ease.Linear);
        }
        else
        {
            nPanel.LocalScale = Vector3.One;
            Engine.Tweens.PlayScaleTo(nPanel, new Vector3(0.5f), 0.5f, Ease.Linear, static panel => panel.SetActive(false));
        }
    }

    /// <summary>Resets the game panel for the level that is starting.</summary>
    public void InitData()
    {
        Timer.nInstace?.InitData();
        SetText(gamePanel, "LeveTxt", _gameLevel.For(CurrentLevel));
        if (bestText is not null)
        {
            bestText.Text = "我的最快：\n该关暂无数据";
        }
        SetPH(0);
    }

    public void ShowStar(bool isShow)
    {
        if (starPanel is not null)
        {
            PanelShow(isShow, starPanel, false);
        }
    }

    /// <summary>The start button: play continues at the highest unlocked level.</summary>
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

    /// <summary>Back to the start screen. The board stays until the next level is loaded.</summary>
    public void MainBtn()
    {
        // A won panel still waiting to open must not pop up over the next level; its unlock and
        // record still count, so it runs now and is hidden with the rest. A pending lost panel saves
        // nothing and is dropped.
        if (IsInvoking(nameof(PassGame)))
        {
            CancelInvoke(nameof(PassGame));
            PassGame();
        }
        CancelInvoke(nameof(OverGame));

        HideNow(soundPanel);
        HideNow(passPanel);
        HideNow(overPanel);
        HideNow(gamePanel);
        LeveUIControl.nInstace?.Init();
        ShowStar(true);
    }

    /// <summary>Leaves the all-levels-cleared panel for the start screen.</summary>
    public void LeaveTGPanel()
    {
        HideNow(TGPanel);
        MainBtn();
    }

    private void HideNow(Node? panel)
    {
        if (panel is not null)
        {
            PanelShow(false, panel, false);
        }
    }

    /// <summary>Toggles the flat and the 3D arrows together, following the flat arrows' state.</summary>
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
}
