/*
 * Checks the game's ad component from both sides of a fake bridge that records its calls as text.
 * In one direction the tests call the component's methods and compare the recorded calls in order.
 * In the other they raise bridge events, which reach the callback, the gold and the log only when
 * the host is next stepped. The first frame of a game makes bridge calls of its own, so a test
 * that compares the whole list clears it first, unless those calls are what it checks.
 */
using Cubefall.Game.Ads;
using Cubefall.Platform.Ads;

namespace Cubefall.Game.Tests.Ads;

public sealed class CallAdmobTests
{
    /// <summary>
    /// Read anew at each use, and set only once an AdGame has been built, so every test makes its
    /// game first.
    /// </summary>
    private static CallAdmob Admob => CallAdmob.Instance!;

    [Fact]
    public void WhenItFirstRunsItInitialisesTheBridgeInOrderWithTheIdsOfTheBuild()
    {
        var g = new AdGame(start: false);
        Assert.NotNull(CallAdmob.Instance);
        // The component already exists, but it leaves the bridge alone until its first frame.
        Assert.Empty(g.Host.Ads.Calls);

        g.Host.Step(AdGame.Frame);

        // The whole list is compared, so the order counts as well. With the handlers set first, an
        // event raised while the ads initialise or load already has a receiver.
        Assert.Equal(
            [
                "SetEventHandler Banner", "SetEventHandler Interstitial", "SetEventHandler RewardedVideo", "SetEventHandler NativeBanner",
                "Initialize " + AdGame.AppId, "InitializeAds " + AdGame.BannerId + " " + AdGame.InterstitialId,
                "LoadInterstitial", "LoadRewardedVideo " + AdGame.VideoId,
            ],
            g.Host.Ads.Calls);
    }

    /// <summary>
    /// Asking to show checks once and then either shows or loads. Asking whether one is ready
    /// checks, loads if there is none, and checks again for its answer. The fake does not become
    /// ready by the load call itself, so that answer is still no.
    /// </summary>
    public static TheoryData<string, bool, bool, string[]> Requests => new()
    {
        // what the game asks, whether one is loaded: the answer, and the calls on the bridge
        { "showInterstitial", false, false, ["IsInterstitialReady", "LoadInterstitial"] },
        { "showInterstitial", true, true, ["IsInterstitialReady", "ShowInterstitial"] },
        { "isInterstitialReady", false, false, ["IsInterstitialReady", "LoadInterstitial", "IsInterstitialReady"] },
        { "isInterstitialReady", true, true, ["IsInterstitialReady", "IsInterstitialReady"] },
        { "showRewardedVideo", false, false, ["IsRewardedVideoReady", "LoadRewardedVideo " + AdGame.VideoId] },
        { "showRewardedVideo", true, true, ["IsRewardedVideoReady", "ShowRewardedVideo"] },
        { "isRewardedVideoReady", false, false, ["IsRewardedVideoReady", "LoadRewardedVideo " + AdGame.VideoId, "IsRewardedVideoReady"] },
        { "isRewardedVideoReady", true, true, ["IsRewardedVideoReady", "IsRewardedVideoReady"] },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void ARequestThatFindsNothingReadyAnswersNoAndAsksForALoad(string request, bool loaded, bool answer, string[] calls)
    {
        var g = new AdGame();
        // Both kinds get the same state, so one flag serves the rows of either kind.
        g.Host.Ads.InterstitialReady = loaded;
        g.Host.Ads.RewardedVideoReady = loaded;
        // Drops the calls of the first frame, leaving only those the request causes.
        g.Host.Ads.ClearCalls();

        var result = request switch
        {
            "showInterstitial" => Admob.showInterstitial(),
            "isInterstitialReady" => Admob.isInterstitialReady(),
            "showRewardedVideo" => Admob.showRewardedVideo(),
            _ => Admob.isRewardedVideoReady(),
        };

        Assert.Equal(answer, result);
        Assert.Equal(calls, g.Host.Ads.Calls);
    }

    /// <summary>
    /// The callback is used up by the first event that fires it. A rewarded video reports
    /// RewardedVideo at its reward, so its later close reports nothing; closed first, it reports
    /// Interstitial, and a reward after that still pays 20. The loads follow the closes and not the
    /// rewards, so two closes ask twice. Names must match exactly and on the right kind:
    /// "onAdClose", "OnRewarded" and a banner's "onAdClosed" do nothing but log.
    /// </summary>
    public static TheoryData<string, bool, (AdKind Kind, string Name)[], AdmobType[], int, string[]> Events => new()
    {
        // case, callback set, events in order: what the callback heard, gold paid, loads asked afterwards
        {
            "an interstitial closed twice", true,
            [(AdKind.Interstitial, "onAdClosed"), (AdKind.Interstitial, "onAdClosed")],
            [AdmobType.Interstitial], 0, ["LoadInterstitial", "LoadInterstitial"]
        },
        {
            "a video rewarded, then closed", true,
            [(AdKind.RewardedVideo, "onAdOpened"), (AdKind.RewardedVideo, "onRewarded"), (AdKind.RewardedVideo, "onAdClosed")],
            [AdmobType.RewardedVideo], 20, ["LoadRewardedVideo " + AdGame.VideoId]
        },
        {
            "a video closed without its reward", true,
            [(AdKind.RewardedVideo, "onAdClosed")],
            [AdmobType.Interstitial], 0, ["LoadRewardedVideo " + AdGame.VideoId]
        },
        {
            "a video closed, then rewarded", true,
            [(AdKind.RewardedVideo, "onAdClosed"), (AdKind.RewardedVideo, "onRewarded")],
            [AdmobType.Interstitial], 20, ["LoadRewardedVideo " + AdGame.VideoId]
        },
        {
            "a reward with nobody waiting", false,
            [(AdKind.RewardedVideo, "onRewarded")],
            [], 20, []
        },
        {
            "names that only get a log line", true,
            [
                (AdKind.Interstitial, "onAdLoaded"), (AdKind.Interstitial, "onAdClose"), (AdKind.RewardedVideo, "onRewardedVideoCompleted"),
                (AdKind.RewardedVideo, "OnRewarded"), (AdKind.Banner, "onAdClosed"), (AdKind.NativeBanner, "onRewarded"),
            ],
            [], 0, []
        },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EventsFireTheOneShotCallbackAndARewardPaysTwentyGoldOnce(
        string name, bool callback, (AdKind Kind, string Name)[] events, AdmobType[] heard, int gold, string[] loads)
    {
        // The name only labels the row in the test's output.
        Assert.NotEmpty(name);
        var g = new AdGame();
        var reported = new List<AdmobType>();
        if (callback)
        {
            Admob.SetCallback(reported.Add);
        }
        g.Host.Ads.ClearCalls();
        // Remembers how long the log is, so lines from the first frame are not counted below.
        var lines = g.Host.LogSink.Entries.Count;

        foreach (var (kind, eventName) in events)
        {
            g.Host.Ads.Raise(kind, eventName, "m");
        }
        // Delivered between frames, never inside the bridge's call.
        Assert.Empty(reported);
        // One frame delivers all the events raised above, in their order.
        g.Host.Step(AdGame.Frame);

        Assert.Equal(heard, reported);
        // The gold is checked twice, as saved and as shown, since the panel could lag behind the
        // stored number.
        Assert.Equal(gold, g.Settings.GetInt("GoldNumber"));
        Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Text("GamePanel/Gold/Text"));
        Assert.Equal(loads, g.Host.Ads.Calls);
        // Every event is logged, whatever its name.
        Assert.Equal(events.Length, g.Host.LogSink.Entries.Skip(lines).Count(e => e.Message.StartsWith("CallAdmob : on", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The spaces are part of the check: three before the message for most kinds, but two and
    /// "rewarded: " for the rewarded video.
    /// </summary>
    [Theory]
    [InlineData(AdKind.Banner, "CallAdmob : onBannerEvent---onAdLoaded   msg")]
    [InlineData(AdKind.Interstitial, "CallAdmob : onInterstitialEvent---onAdLoaded   msg")]
    [InlineData(AdKind.RewardedVideo, "CallAdmob : onRewardedVideoEvent---onAdLoaded  rewarded: msg")]
    [InlineData(AdKind.NativeBanner, "CallAdmob : onAdmobNativeBannerEvent---onAdLoaded   msg")]
    public void EachKindLogsItsEventsWithItsOwnPrefixAndSeparator(AdKind kind, string line)
    {
        var g = new AdGame();
        g.Host.Ads.Raise(kind, "onAdLoaded", "msg");
        g.Host.Step(AdGame.Frame);

        Assert.Equal(1, g.CountLog(line));
    }

    [Fact]
    public void HidingTheBannerLeavesTheNativeBanner()
    {
        var g = new AdGame();
        g.Host.Ads.ClearCalls();

        Admob.showBannerRelative(AdSize.Banner, AdPosition.BottomCenter);
        // Both overloads use the name defaultBanner, so the single removal below takes away
        // whichever size was shown last.
        Admob.showBannerRelative(468, 60, AdPosition.TopCenter);
        Admob.showNativeBannerRelative(300, 120, AdPosition.MiddleCenter);
        Admob.hideBannerRelative();

        Assert.Equal(
            [
                "ShowBannerRelative 320x50 8 0 defaultBanner", "ShowBannerRelative 468x60 2 0 defaultBanner",
                "ShowNativeBannerRelative 300x120 5 0 " + AdGame.NativeId + " defaultNativeBanner", "RemoveBanner defaultBanner",
            ],
            g.Host.Ads.Calls);
        // Only the native banner is left, as it is kept under a name of its own.
        Assert.Equal(["defaultNativeBanner"], g.Host.Ads.Banners.Keys);
    }

    [Fact]
    public void OnTheLostPanelAWatchedVideoPaysTwentyGoldWhichThenPaysASkip()
    {
        var g = new AdGame();
        g.Play(2);
        // The clock and the loaded video are set before the level is lost, because the offer is
        // expected on the panel as soon as Lose returns.
        g.Host.Clock.Now = g.Board.adTime.AddSeconds(31);
        g.Host.Ads.CompleteRewardedVideoLoad();
        g.Lose();
        Assert.True(g.Visible("OverPanel/AdmobLeve"));

        g.Click("OverPanel/AdmobLeve");
        // The offer goes away at the click itself, before any event of the video has arrived.
        Assert.False(g.Visible("OverPanel/AdmobLeve"));
        Assert.Equal(1, g.Host.Ads.CountOf("ShowRewardedVideo"));
        // Plays through a full viewing. Of these five names only onRewarded pays, so the total
        // must be 20 and not a multiple of it.
        foreach (var name in new[] { "onAdOpened", "onRewardedVideoStarted", "onRewardedVideoCompleted", "onRewarded", "onAdClosed" })
        {
            g.Host.Ads.Raise(AdKind.RewardedVideo, name);
        }
        g.Host.Step(AdGame.Frame);

        Assert.Equal(20, g.Settings.GetInt("GoldNumber"));
        Assert.Equal("20", g.Text("GamePanel/Gold/Text"));
        // The close asks for the next video.
        Assert.Equal(AdGame.VideoId, g.Host.Ads.Calls[^1]["LoadRewardedVideo ".Length..]);

        // The skip takes the 20 gold just earned, 20 - 20 = 0, and moves from level 2 to level 3.
        g.Click("OverPanel/SkipBtn");
        Assert.Equal(3, g.Board.dicLeve);
        Assert.Equal(0, g.Settings.GetInt("GoldNumber"));
        Assert.Equal("0", g.Text("GamePanel/Gold/Text"));
    }
}
