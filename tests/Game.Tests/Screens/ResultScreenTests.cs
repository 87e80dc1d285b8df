/*
 * Checks what follows a win or a loss: the won and lost panels, stored times, unlocks and coins,
 * and which advertisement is asked for. A test starts a level, ends it with Win or Lose, and runs
 * the host past the delay before the panel, one second after a win and half a second after a loss.
 * Time limits on the video offer are reached by moving the host's clock, not by waiting. The fake
 * ad bridge, Android host, analytics and log record the calls made to them, and Asked turns those
 * records into counts.
 */
using Cubefall.Game.Ads;
using Cubefall.Game.Promotion;
using Cubefall.Game.Screens;
using Cubefall.Platform.Config;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Tests.Screens;

public sealed class ResultScreenTests
{
    // What the screens asked of the ad bridge and the Android host: an interstitial, a rewarded video's
    // readiness, the host's interstitial on the node "Ads". Anything else is a log fragment.
    private const string Interstitial = "IsInterstitialReady";
    private const string ReadyAsked = "IsRewardedVideoReady";
    private const string HostInterstitial = "ShowCP Ads";

    /// <summary>
    /// Gives the number of requests of one kind, whichever recorder holds them. The halving is a
    /// whole-number division, so a lone readiness call would count as 0.
    /// </summary>
    private static int Asked(ScreenGame g, string what) => what switch
    {
        Interstitial => g.Host.Ads.CountOf(what),
        // isRewardedVideoReady asks the bridge twice: before its load request and again for the answer.
        ReadyAsked => g.Host.Ads.CountOf(what) / 2,
        HostInterstitial => g.Host.AndroidHost.CountOf(what),
        _ => g.CountLog(what),
    };

    [Fact]
    public void FirstWinOfLevelOneOpensTheWonPanelUnlocksStoresTheTimeAndShowsNoAdvertisement()
    {
        var g = new ScreenGame();
        g.Click("StarPanel/StartBtn");
        g.Host.Step(ScreenGame.Frame);
        g.Host.Run(0.2f);
        g.Win();

        // At 0.9 s neither the panel nor the unlock has come; both arrive together when the second
        // is full.
        g.Host.Run(0.9f);
        Assert.False(g.Visible("PassPanel"));
        Assert.Equal(1, g.Settings.GetInt("MaxLeve"));
        g.Host.Run(0.1f);

        Assert.True(g.Visible("PassPanel"));
        // About 0.2 s of play is shown and stored as 1 s.
        Assert.Equal("耗时 : 1 s", g.Text("PassPanel/TimeTxt"));
        Assert.Equal("关卡 : 1", g.Text("PassPanel/LeveTxt"));
        Assert.Equal(2, g.Settings.GetInt("MaxLeve"));
        Assert.Equal(1, g.Settings.GetInt("BestScore_1"));
        // A new record waits for its rank, which never comes here.
        Assert.Equal("", g.Text("PassPanel/BestTimeTxt"));
        Assert.True(g.Visible("GamePanel"));
        Assert.Equal(0, Asked(g, Interstitial));
        Assert.Equal(0, Asked(g, HostInterstitial));
    }

    [Fact]
    public void TheCoinIsStoredAtOnceAndCountedWhenItLands()
    {
        var g = new ScreenGame();
        g.Play(2);
        g.Win();
        // The stored sum changes with the win, while the counter waits for the coin's flight of
        // about a second, so the two differ until it lands.
        Assert.Equal(1, g.Settings.GetInt("GoldNumber"));
        Assert.Equal("0", g.Text("GamePanel/Gold/Text"));
        Assert.True(g.Visible("GoldAnima"));
        Assert.Equal("+1", g.Text("GoldAnima/Text"));

        g.Host.Run(0.95f);
        Assert.Equal("0", g.Text("GamePanel/Gold/Text"));
        g.Host.Run(0.1f);
        Assert.Equal("1", g.Text("GamePanel/Gold/Text"));
        Assert.False(g.Visible("GoldAnima"));
        // It lands on the counter.
        var coin = g.Host.Get("Canvas/GoldAnima").Position;
        var counter = g.Host.Get("Canvas/GamePanel/Gold").Position;
        Assert.True((coin - counter).Length() < 0.01f, "coin ended at " + coin);
    }

    /// <summary>
    /// The level is won in 1 s. An equal record is kept, 5 is replaced, and 0 means that no time is
    /// stored, so it counts as a new record.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(5, 1, true)]
    [InlineData(0, 1, true)]
    public void OnlyAFasterTimeIsANewRecord(int record, int stored, bool newRecord)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("BestScore_2", record);
        var g = new ScreenGame(settings);
        g.Play(2);
        g.Host.Run(0.2f);
        g.Win();
        g.Host.Run(1.05f);

        Assert.Equal(stored, settings.GetInt("BestScore_2"));
        // Without a new record the won panel repeats the game panel's text at once; with one it
        // stays empty until a rank arrives.
        var expected = newRecord ? "" : g.Text("GamePanel/BestTimeTxt");
        Assert.Equal(expected, g.Text("PassPanel/BestTimeTxt"));
    }

    /// <summary>
    /// Holds the platform, whether a promoted game is on hand, and the request expected. Android
    /// goes through its own host and the other platforms through the ad bridge; null means that the
    /// promoted game takes the place of the advertisement.
    /// </summary>
    public static TheoryData<PlatformKind, bool, string?> WinAdvertisements => new()
    {
        { PlatformKind.Android, false, HostInterstitial },
        { PlatformKind.Desktop, false, Interstitial },
        { PlatformKind.IPhonePlayer, false, Interstitial },
        { PlatformKind.Desktop, true, null },
    };

    [Theory]
    [MemberData(nameof(WinAdvertisements))]
    public void AWinFromLevelTwoOnAsksForOneAdvertisement(PlatformKind platform, bool promotionReady, string? asked)
    {
        const string store = "https://apps.example/cn/app/id";
        // The shared list of promoted games is cleared when the harness shuts its engine down.
        using var g = new ScreenGame(platform: platform, buildSettings: new BuildSettings(new Dictionary<string, string> { ["StorePagePrefix"] = store }));
        if (promotionReady)
        {
            // The address begins with the StorePagePrefix from the build settings above, and the
            // click further down must open this same address.
            GameADControy.dataList.Add(new ShowDataType { gameID = "42", appUrl = store + "42", introduce = "另一个游戏" });
            GameADControy.nInstace!.Proportion = 100;
        }
        g.Play(2);
        g.Win();
        g.Host.Run(1.05f);

        if (asked is not null)
        {
            Assert.Equal(1, Asked(g, asked));
        }
        // The bridge is asked once, except on Android, whose request goes to the host, and when a
        // promoted game is shown.
        Assert.Equal(platform == PlatformKind.Android ? 0 : promotionReady ? 0 : 1, Asked(g, Interstitial));
        Assert.Equal(promotionReady, g.Visible("OtherGame"));
        Assert.Equal(promotionReady ? 1 : 0, g.Host.Analytics.CountOf("SelfADShow"));
        if (promotionReady)
        {
            Assert.Equal("另一个游戏", g.Text("OtherGame/GameBtn/Text"));
            g.Click("OtherGame/GameBtn");
            Assert.False(g.Visible("OtherGame"));
            Assert.Equal([store + "42"], g.Host.UrlOpener.Opened);
            Assert.Equal(1, g.Host.Analytics.CountOf("SelfADClick"));
        }
    }

    [Fact]
    public void ALossOpensTheLostPanelHalfASecondLaterAndLevelOneAsksForNothing()
    {
        var g = new ScreenGame();
        g.Play(1);
        // Five minutes on the clock and a ready video would bring the video offer from level two
        // on, so the zero counts below come from the level alone.
        g.Host.Clock.Advance(TimeSpan.FromMinutes(5));
        g.Host.Ads.RewardedVideoReady = true;
        g.Lose();
        Assert.Equal(1, g.Host.Audio.CountOf("lose"));
        Assert.Contains(HapticKind.Failure, g.Host.Haptics.Pulses);

        g.Host.Run(0.45f);
        Assert.False(g.Visible("OverPanel"));
        g.Host.Run(0.1f);
        Assert.True(g.Visible("OverPanel"));
        Assert.Equal("关卡 : 1", g.Text("OverPanel/LeveTxt"));
        Assert.False(g.Visible("OverPanel/AdmobLeve"));
        Assert.Equal(0, Asked(g, Interstitial) + Asked(g, ReadyAsked) + Asked(g, HostInterstitial));
    }

    public static TheoryData<PlatformKind, int, bool, string, bool, int> LossAdvertisements => new()
    {
        // platform, seconds since launch, video ready: what is asked, whether the video button shows, interstitials asked
        { PlatformKind.Android, 60, true, HostInterstitial, false, 0 },
        { PlatformKind.Desktop, 20, true, Interstitial, false, 1 },
        { PlatformKind.Desktop, 60, true, ReadyAsked, true, 0 },
        { PlatformKind.Desktop, 60, false, ReadyAsked, false, 1 },
    };

    /// <summary>
    /// At 20 s the video's readiness is not even asked, and an interstitial is requested. At 60 s a
    /// ready video shows the button and no interstitial, while one that is not ready falls back to
    /// the interstitial. On Android the host's interstitial is used although a video is ready and
    /// 60 s have passed.
    /// </summary>
    [Theory]
    [MemberData(nameof(LossAdvertisements))]
    public void ALossFromLevelTwoOnOffersAVideoOnlyAfterThirtySecondsWithOneReady(
        PlatformKind platform, int seconds, bool ready, string asked, bool videoButton, int interstitials)
    {
        var g = new ScreenGame(platform: platform);
        g.Play(2);
        // Seconds are counted from the board's adTime, read after the level has started, so the
        // time taken by the set-up does not matter.
        g.Host.Clock.Now = g.Board.adTime.AddSeconds(seconds);
        g.Host.Ads.RewardedVideoReady = ready;
        g.Lose();
        g.Host.Run(0.55f);

        Assert.True(g.Visible("OverPanel"));
        Assert.Equal(1, Asked(g, asked));
        Assert.Equal(videoButton, g.Visible("OverPanel/AdmobLeve"));
        Assert.Equal(interstitials, Asked(g, Interstitial));
        if (seconds <= 30)
        {
            Assert.Equal(0, Asked(g, ReadyAsked));
        }
    }

    [Fact]
    public void TheVideoButtonHidesAndAsksForTheVideo()
    {
        var g = new ScreenGame();
        g.Play(2);
        // 31 s is just past the limit of 30, so the lost panel offers the video button that is
        // pressed below.
        g.Host.Clock.Now = g.Board.adTime.AddSeconds(31);
        g.Host.Ads.RewardedVideoReady = true;
        g.Lose();
        g.Host.Run(0.55f);

        g.Click("OverPanel/AdmobLeve");
        Assert.False(g.Visible("OverPanel/AdmobLeve"));
        Assert.Equal(1, g.Host.Ads.CountOf("ShowRewardedVideo"));
    }

    /// <summary>
    /// 19 is one coin short, 20 pays the price exactly and leaves 0, and 35 leaves 15.
    /// </summary>
    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    [InlineData(35, true)]
    public void SkippingALostLevelCostsTwentyCoinsAndNeedsThem(int gold, bool skips)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("GoldNumber", gold);
        settings.SetInt("MaxLeve", 2);
        var g = new ScreenGame(settings);
        g.Play(2);
        g.Lose();
        g.Host.Run(0.55f);
        // This log text is written when a level loads. Counting it before and after the press
        // shows whether a level was loaded, which the level number alone would not prove.
        var loads = g.CountLog("起始点是");
        // Too little gold shows as a faded button that still takes the press.
        var skip = g.Host.Get("Canvas/OverPanel/SkipBtn").GetComponent<UiButton>()!;
        Assert.Equal(!skips, skip.LooksDisabled);
        Assert.True(skip.IsClickable);

        // With too little gold the press still arrives but changes nothing: same level, same gold,
        // no load and no analytics event.
        g.Click("OverPanel/SkipBtn");

        Assert.Equal(skips ? 3 : 2, g.Board.dicLeve);
        Assert.Equal(skips ? gold - 20 : gold, settings.GetInt("GoldNumber"));
        Assert.Equal((skips ? gold - 20 : gold).ToString(System.Globalization.CultureInfo.InvariantCulture), g.Text("GamePanel/Gold/Text"));
        Assert.Equal(skips ? loads + 1 : loads, g.CountLog("起始点是"));
        Assert.Equal(skips ? 1 : 0, g.Host.Analytics.CountOf("TG_Level", "2"));
        // A skip opens the next level but does not unlock it.
        Assert.Equal(2, settings.GetInt("MaxLeve"));
        // The lost panel needs its half-second transition to disappear after a skip, and must
        // still be there after a refused one.
        g.Host.Run(0.55f);
        Assert.Equal(!skips, g.Visible("OverPanel"));
    }

    [Fact]
    public void TheSkipButtonBrightensOnceTheGoldReachesItsPrice()
    {
        var settings = new MemorySettingsStore();
        // Five coins are below the price of 20, so the button starts out faded.
        settings.SetInt("GoldNumber", 5);
        var g = new ScreenGame(settings);
        g.Play(3);
        g.Lose();
        g.Host.Run(0.55f);
        var skip = g.Host.Get("Canvas/OverPanel/SkipBtn").GetComponent<UiButton>()!;
        Assert.True(skip.LooksDisabled);

        // A reward paid while the lost panel is open.
        GoldControy.nInstace!.SetGold(20);
        // One frame is enough for the button to follow the new sum; the panel is not opened again.
        g.Host.Step(1f / 60f);
        Assert.False(skip.LooksDisabled);
    }

    [Fact]
    public void ReplayAfterALossPlaysTheSameLevelAgain()
    {
        var g = new ScreenGame();
        g.Play(3);
        g.Lose();
        g.Host.Run(0.55f);

        g.Click("OverPanel/ReplayBtn");
        g.Host.Step(ScreenGame.Frame);
        Assert.Equal(3, g.Board.dicLeve);
        Assert.Equal(5, g.Board.haveCube.Count);
        // The level is loaded again at once, while the lost panel is still on its half-second way
        // out.
        Assert.True(g.Visible("OverPanel"));
        g.Host.Run(0.5f);
        Assert.False(g.Visible("OverPanel"));
        Assert.False(g.Visible("PassPanel"));
        // The replayed level must still accept a win, which shows in gamePause.
        g.Win();
        Assert.True(g.Board.gamePause);
    }

    [Fact]
    public void EveryReplayFromTheWonPanelAfterTheFirstAsksForAnInterstitial()
    {
        // The count runs 1 for the won panel, 1 after the first replay, then 2 and 3. The later
        // replays call GameRelease directly, because the first one has hidden the panel with the
        // button.
        var g = new ScreenGame();
        g.Play(2);
        g.Win();
        g.Host.Run(1.05f);

        // The won panel of level 2 has asked for one already.
        Assert.Equal(1, Asked(g, Interstitial));
        g.Click("PassPanel/ReplayBtn");
        Assert.Equal(1, Asked(g, Interstitial));
        Assert.False(g.Visible("PassPanel"));
        g.Ui.GameRelease();
        Assert.Equal(2, Asked(g, Interstitial));
        g.Ui.GameRelease();
        Assert.Equal(3, Asked(g, Interstitial));
        Assert.Equal(2, g.Board.dicLeve);
    }

    [Fact]
    public void WinningTheLastLevelUnlocksPastItAndNextOpensTheAllClearedPanel()
    {
        var settings = new MemorySettingsStore();
        // 130 is the last level, so winning it stores 131, a value without a level of its own that
        // leads to TGPanel.
        settings.SetInt("MaxLeve", 130);
        var g = new ScreenGame(settings);
        g.Play(130);
        g.Win();
        g.Host.Run(1.05f);
        Assert.Equal(131, settings.GetInt("MaxLeve"));

        g.Click("PassPanel/NextBtn");
        Assert.Equal(131, g.Board.dicLeve);
        Assert.True(g.Visible("TGPanel"));
        g.Host.Run(0.55f);
        Assert.False(g.Visible("PassPanel"));

        // Home leaves the panel for good, so it cannot cover the next level.
        g.Click("TGPanel/HomeBtn");
        Assert.True(g.Visible("StarPanel"));
        Assert.False(g.Visible("TGPanel"));
        g.Click("StarPanel/LeveGrid/5");
        g.Host.Step(ScreenGame.Frame);
        Assert.True(g.Visible("GamePanel"));
        Assert.False(g.Visible("TGPanel"));
    }

    [Fact]
    public void HomeRightAfterAWinKeepsTheUnlockAndTheWonPanelDoesNotFollowIntoTheNextLevel()
    {
        var g = new ScreenGame();
        g.Play(1);
        g.Win();
        // Home is pressed half-way through the second before the won panel opens. The unlock must
        // be stored by then, although without Home it would come only with the panel.
        g.Host.Run(0.5f);
        g.Click("GamePanel/HomeBtn");

        Assert.Equal(2, g.Settings.GetInt("MaxLeve"));
        Assert.True(g.Visible("StarPanel"));
        Assert.False(g.Visible("PassPanel"));
        Assert.True(g.Host.Get("Canvas/StarPanel/LeveGrid/2").GetComponent<Cubefall.Platform.Ui.UiButton>()!.Interactable);

        g.Click("StarPanel/LeveGrid/2");
        // 1.5 s is well past the moment when the won panel of level 1 was due, so an opening that
        // had not been cancelled would show up over level 2.
        g.Host.Run(1.5f);
        Assert.Equal(2, g.Board.dicLeve);
        Assert.False(g.Visible("PassPanel"));
        Assert.False(g.Visible("OverPanel"));
    }
}
