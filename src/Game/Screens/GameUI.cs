using System.Globalization;
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Tweens;
using Cubefall.Platform.Ui;
using Cubefall.Game.Ads;
using Cubefall.Game.Board;
using Cubefall.Game.Promotion;
using Cubefall.Game.Ranking;

namespace Cubefall.Game.Screens;

/// <summary>
/// The flat screen interface over the board: finds its panels once, shows and hides them through one
/// transition, fills the game panel for each level, opens the won and lost panels, and carries the
/// buttons' actions.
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
    private int releaseClick;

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
            Engine.Tweens.ScaleTo(nPanel, Vector3.One, 0.5f, Ease.Linear);
        }
        else
        {
            nPanel.LocalScale = Vector3.One;
            Engine.Tweens.ScaleTo(nPanel, new Vector3(0.5f), 0.5f, Ease.Linear).OnComplete(() => nPanel.SetActive(false));
        }
    }

    /// <summary>Resets the game panel for the level that is starting.</summary>
    public void InitData()
    {
        Timer.nInstace?.InitData();
        SetText(gamePanel, "LeveTxt", "关卡 : " + Decimal(CurrentLevel));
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
            UmengGameExample.nInstace?.SetLeve(board.dicLeve);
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

    // ---- result panels ----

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
        SetText(passPanel, "TimeTxt", "耗时 : " + Decimal(timeValue) + " s");
        SetText(passPanel, "LeveTxt", "关卡 : " + Decimal(level));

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
        if (IsAndroid)
        {
            CallGDT.Instance?.ShowCP();
        }
        else if (GameADControy.nInstace?.ISRead() == true)
        {
            ShowSelfAD();
        }
        else
        {
            CallAdmob.Instance?.showInterstitial();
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
        SetText(overPanel, "LeveTxt", "关卡 : " + Decimal(level));
        var videoButton = overPanel?.Find("AdmobLeve");
        videoButton?.SetActive(false);
        if (level <= 1)
        {
            return;
        }
        if (IsAndroid)
        {
            CallGDT.Instance?.ShowCP();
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

    // ---- best time and rank ----

    /// <summary>Asks for this level's rank, starting with the smallest known region. The argument is not used:
    /// the stored best time is what counts.</summary>
    public void SetPH(int nTime)
    {
        _ = nTime;
        var ranking = PHControy.nInstace;
        if (ranking is null)
        {
            return;
        }
        var level = CurrentLevel;
        var best = DataSave.GetBestTime(level);
        var place = GetLocalPosition.nInstace;
        var city = place?.nCity ?? string.Empty;
        var province = place?.nProvince ?? string.Empty;
        if (city.Length > 0)
        {
            ranking.GetCity(city, level, best, UpdatePH);
        }
        else if (province.Length > 0)
        {
            ranking.GetProvince(province, level, best, UpdatePH);
        }
        else
        {
            ranking.GetAll(level, best, UpdatePH);
        }
    }

    /// <summary>One rank answer: widens the search while the player ranks better than 50th, and shows the rank.</summary>
    public void UpdatePH(string nData, string nType, string cityName)
    {
        if (!int.TryParse(nData, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank))
        {
            return;
        }
        var level = CurrentLevel;
        var best = DataSave.GetBestTime(level);
        if (rank < 50)
        {
            var province = GetLocalPosition.nInstace?.nProvince ?? string.Empty;
            var ranking = PHControy.nInstace;
            if (nType == "city" && province.Length > 0)
            {
                ranking?.GetProvince(province, level, best, UpdatePH);
            }
            else if (nType == "province")
            {
                ranking?.GetAll(level, best, UpdatePH);
            }
        }
        var text = "我的最快:    " + Decimal(best) + " 秒 \n\n" + cityName + "排名:  " + Decimal(rank) + " 名";
        if (bestText is not null)
        {
            bestText.Text = text;
        }
        SetText(passPanel, "BestTimeTxt", text);
    }

    // ---- cross-promotion panel ----

    /// <summary>Shows the panel of a promoted game; only called when the promotion said yes.</summary>
    public void ShowSelfAD()
    {
        if (SelfADPanel is null)
        {
            return;
        }
        PanelShow(true, SelfADPanel, true);
        var promotion = GameADControy.nInstace;
        if (promotion is null || GameADControy.dataList.Count == 0)
        {
            return;
        }
        var data = promotion.GetADData();
        SetText(SelfADPanel, "APPURl", data.appUrl);
        SetText(SelfADPanel, "GameBtn/Text", data.introduce);
        UmengGameExample.nInstace?.ShowSelfAD();
    }

    /// <summary>Follows the promoted game's link to its store page.</summary>
    public void OpenAppURl()
    {
        var url = SelfADPanel?.Find("APPURl")?.GetComponent<UiText>()?.Text ?? string.Empty;
        HideSelfAD();
        if (url.Length == 0)
        {
            return;
        }
        UmengGameExample.nInstace?.ClickSelfAD();
        Engine.UrlOpener.Open(url);
    }

    public void HideSelfAD()
    {
        if (SelfADPanel is not null)
        {
            PanelShow(false, SelfADPanel, false);
        }
    }

    // ---- helpers ----

    private static int CurrentLevel => GameControy.nInstace?.dicLeve ?? 0;

    private bool IsAndroid => Engine.Platform.Kind == PlatformKind.Android;

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Node? parent, string path, string text)
    {
        var t = parent?.Find(path)?.GetComponent<UiText>();
        if (t is not null)
        {
            t.Text = text;
        }
    }
}
