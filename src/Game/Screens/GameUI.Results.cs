using System.Numerics;
using Cubefall.Game.Ads;
using Cubefall.Game.Board;
using Cubefall.Game.Promotion;
using Cubefall.Platform.Core;
using Cubefall.Platform.Tweens;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Screens;

/// <summary>The won and lost panels and their buttons.</summary>
public sealed partial class GameUI
{
    /// <summary>The won panel, a second after the winning move.</summary>
    private void PassGame()
    {
        var level = CurrentLevel;
        DataSave.SetMaxLeve(level + 1);
        if (passPanel is not null)
        {
            PanelShow(true, passPanel, true);
        }
        // The timer keeps running after the win, so this includes the second before the panel.
        var timeValue = Timer.nInstace?.timeValue ?? 0;
        SetText(passPanel, "TimeTxt", _passTime.For(timeValue));
        SetText(passPanel, "LeveTxt", _passLevel.For(level));

        var record = DataSave.GetBestTime(level);
        if (record != 0 && timeValue >= record)
        {
            SetText(passPanel, "BestTimeTxt", bestText?.Text ?? string.Empty);
        }
        else
        {
            // The rank of the new record fills this text when it arrives.
            SetText(passPanel, "BestTimeTxt", string.Empty);
            DataSave.SetBestTime(level, timeValue);
            SetPH(timeValue);
        }

        if (level <= 1)
        {
            return;
        }
        // Away from the Android host, the game's own promotion may take the advertisement's turn.
        if (!IsAndroid && GameADControy.nInstace?.ISRead() == true)
        {
            ShowSelfAD();
        }
        else
        {
            ShowInterstitial();
        }
    }

    /// <summary>The lost panel, half a second after the move that stranded the player.</summary>
    private void OverGame()
    {
        var level = CurrentLevel;
        if (overPanel is not null)
        {
            PanelShow(true, overPanel, true);
        }
        SetText(overPanel, "LeveTxt", _overLevel.For(level));
        var videoButton = overPanel?.Find("AdmobLeve");
        videoButton?.SetActive(false);
        if (level <= 1)
        {
            return;
        }
        if (IsAndroid)
        {
            ShowInterstitial();
            return;
        }
        var admob = CallAdmob.Instance;
        var board = GameControy.nInstace;
        // A rewarded video is offered only after the first 30 seconds of the run; readiness is asked only then.
        var sinceLaunch = board is null ? 0.0 : (Engine.DateTime.Now - board.adTime).TotalSeconds;
        if (sinceLaunch > 30.0 && admob is not null && admob.isRewardedVideoReady())
        {
            videoButton?.SetActive(true);
        }
        else
        {
            admob?.showInterstitial();
        }
    }

    /// <summary>Plays the next level after a win.</summary>
    public void NextPass()
    {
        GameControy.nInstace?.LoadLeve(CurrentLevel + 1);
        if (passPanel is not null)
        {
            PanelShow(false, passPanel, true);
        }
    }

    /// <summary>Plays the current level again.</summary>
    public void ReleaseGame()
    {
        GameControy.nInstace?.LoadLeve(CurrentLevel);
        if (overPanel is not null)
        {
            PanelShow(false, overPanel, true);
        }
        passPanel?.SetActive(false);
    }

    /// <summary>Plays the current level again; every replay after the first asks for an advertisement.</summary>
    public void GameRelease()
    {
        ReleaseGame();
        releaseClick++;
        if (releaseClick < 2 || CurrentLevel < 1)
        {
            return;
        }
        releaseClick = 1;
        ShowInterstitial();
    }

    /// <summary>An interstitial from the network of this platform: the Android host's own, otherwise AdMob.</summary>
    private void ShowInterstitial()
    {
        if (IsAndroid)
        {
            CallGDT.Instance?.ShowCP();
        }
        else
        {
            CallAdmob.Instance?.showInterstitial();
        }
    }

    /// <summary>Skips the lost level for 20 coins; with fewer nothing happens.</summary>
    public void OverGameNextLeve()
    {
        if (DataSave.GetGoldNumber() < -DataSave.overNextLeve)
        {
            return;
        }
        var level = CurrentLevel;
        UmengGameExample.nInstace?.SetTGLeve(level);
        GameControy.nInstace?.LoadLeve(level + 1);
        if (overPanel is not null)
        {
            PanelShow(false, overPanel, true);
        }
        var gold = GoldControy.nInstace;
        if (gold is not null)
        {
            gold.SetGold(DataSave.overNextLeve);
            gold.UpdateGold();
        }
    }

    /// <summary>The lost panel's video button: its reward is paid when the video reports it.</summary>
    public void AdmobLeve()
    {
        overPanel?.Find("AdmobLeve")?.SetActive(false);
        CallAdmob.Instance?.showRewardedVideo();
    }
}
