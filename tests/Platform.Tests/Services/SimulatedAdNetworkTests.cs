/*
 * Drives the simulated ad network inside a test UI and checks both the overlay on the canvas and
 * the order of ad events. Time passes only when a test calls Run or Step on the host, so the
 * one-second load and five-second video take no real waiting. Most show tests first call Loaded,
 * which finishes a load and empties the event log, then show the ad, advance time, click and
 * compare the log. The last test swaps in the network that never has an ad.
 */
using System.Numerics;
using Cubefall.Platform.Ads;
using Cubefall.Platform.Tests.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Platform.Tests.Services;

public sealed class SimulatedAdNetworkTests
{
    private const float Frame = 1f / 60f;

    private readonly UiFixture _ui = new();
    private readonly SimulatedAdNetwork _ads;
    private readonly AdEventLog _log;
    private readonly UiButton _below;

    public SimulatedAdNetworkTests()
    {
        // This button stands for the game beneath an ad: clicks on it show whether the overlay
        // blocks input.
        _below = _ui.Button("Below", new Vector2(0f, -300f));
        _ads = new SimulatedAdNetwork(_ui.Host.Engine, new AdSimulationSettings { LoadSeconds = 1f, VideoSeconds = 5f });
        // The log is attached before any load is asked for, so it hears events from the first one
        // on.
        _log = new AdEventLog(_ads);
    }

    private void Loaded(AdKind kind)
    {
        if (kind == AdKind.Interstitial)
        {
            _ads.LoadInterstitial();
        }
        else
        {
            _ads.LoadRewardedVideo("unit");
        }
        // 1.05 s is just past the one-second load time, leaving room for frame rounding. Clearing
        // the log then drops onAdLoaded, so tests compare only what follows the show.
        _ui.Host.Run(1.05f);
        _log.Events.Clear();
    }

    private string Countdown => _ui.Host.Get("Canvas/AdOverlay/CountdownTxt").GetComponent<UiText>()!.Text;

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.RewardedVideo)]
    public void ALoadCompletesAfterTheLoadTimeWithOnAdLoaded(AdKind kind)
    {
        // Picks the matching query as a delegate, so the checks before and after the load time
        // read the same for both kinds.
        Func<bool> ready = kind == AdKind.Interstitial ? _ads.IsInterstitialReady : _ads.IsRewardedVideoReady;
        if (kind == AdKind.Interstitial)
        {
            _ads.LoadInterstitial();
            _ads.LoadInterstitial();
        }
        else
        {
            _ads.LoadRewardedVideo("unit");
            _ads.LoadRewardedVideo("unit");
        }

        // 0.95 s stays short of the one-second load, and the further 0.1 s brings the total to
        // 1.05 s, just past it.
        _ui.Host.Run(0.95f);
        Assert.False(ready());
        Assert.Empty(_log.Events);
        _ui.Host.Run(0.1f);
        Assert.True(ready());
        // Asked twice while loading, loaded once.
        Assert.Equal([kind + " onAdLoaded"], _log.Events);
    }

    [Fact]
    public void ARewardedVideoWatchedToTheEndCountsDownPaysAndThenCloses()
    {
        Loaded(AdKind.RewardedVideo);
        _ads.ShowRewardedVideo();
        // Showing uses up the loaded ad at once, before it has finished or been closed.
        Assert.False(_ads.IsRewardedVideoReady());
        var card = _ui.Host.Get("Canvas/AdOverlay");
        Assert.True(card.ActiveInHierarchy);
        // The overlay must be the last child of the canvas, after the game's own nodes, so that it
        // lies over them.
        Assert.Same(card, _ui.Canvas.Children[^1]);
        Assert.Equal("奖励倒计时 5 s", Countdown);

        _ui.Host.Run(2.05f);
        // After 2.05 s, 2.95 s remain, and the countdown rounds up to 3.
        Assert.Equal("奖励倒计时 3 s", Countdown);
        Assert.Equal(["RewardedVideo onAdOpened", "RewardedVideo onRewardedVideoStarted"], _log.Events);
        // The total is now 5.05 s, past the five-second video. The card stays up until the player
        // closes it; the end of the video does not close it.
        _ui.Host.Run(3f);
        Assert.Equal("已获得奖励，可以关闭了", Countdown);
        Assert.True(card.ActiveInHierarchy);

        _ui.Host.Click("Canvas/AdOverlay/CloseBtn");
        _ui.Host.Step(Frame);
        Assert.False(card.ActiveInHierarchy);
        // The reward comes before the close, so a listener already knows at onAdClosed whether the
        // player was paid.
        Assert.Equal(
            [
                "RewardedVideo onAdOpened", "RewardedVideo onRewardedVideoStarted", "RewardedVideo onRewardedVideoCompleted",
                "RewardedVideo onRewarded " + SimulatedAdNetwork.RewardMessage, "RewardedVideo onAdClosed",
            ],
            _log.Events);
    }

    [Fact]
    public void ARewardedVideoClosedEarlyWithEscapeReportsOnlyItsClose()
    {
        Loaded(AdKind.RewardedVideo);
        _ads.ShowRewardedVideo();
        _ui.Host.Run(1f);

        Assert.True(_ui.Host.Key("ESCAPE"));
        // Ten more seconds would take the video well past its end, so the missing completed and
        // rewarded events show that closing stops the countdown for good.
        _ui.Host.Run(10f);

        Assert.False(_ui.Host.Get("Canvas/AdOverlay").ActiveInHierarchy);
        Assert.Equal(["RewardedVideo onAdOpened", "RewardedVideo onRewardedVideoStarted", "RewardedVideo onAdClosed"], _log.Events);
    }

    [Fact]
    public void AnInterstitialCoversTheGameUntilItIsClosedAndCanBeClosedAtOnce()
    {
        // Showing with nothing loaded does nothing: no overlay node is even created, and no event
        // appears in the log below.
        _ads.ShowInterstitial();
        Assert.Null(_ui.Host.Find("Canvas/AdOverlay"));

        Loaded(AdKind.Interstitial);
        _ads.ShowInterstitial();
        // While the overlay is up, a click on the game's button must not reach it.
        Assert.False(_ui.Host.TryClick("Canvas/Below", out _));
        _ui.Host.Click("Canvas/AdOverlay/CloseBtn");
        _ui.Host.Step(Frame);

        Assert.Equal(["Interstitial onAdOpened", "Interstitial onAdClosed"], _log.Events);
        _ui.Host.Click("Canvas/Below");
        Assert.False(_ads.IsInterstitialReady());
    }

    [Theory]
    [InlineData(AdPosition.TopLeft, 0, -40f, 590f)]
    [InlineData(AdPosition.MiddleCenter, 0, 0f, 0f)]
    [InlineData(AdPosition.BottomCenter, 0, 0f, -590f)]
    [InlineData(AdPosition.BottomRight, 10, 40f, -570f)]
    public void ABannerIsAStripAtItsPositionCode(int position, int margin, float x, float y)
    {
        _ads.ShowBannerRelative(AdSize.Banner, position, margin, "defaultBanner");
        _ui.Host.Step(Frame);

        var strip = _ui.Host.Get("Canvas/AdBanners/defaultBanner").GetComponent<RectTransform>()!;
        // The expected centres follow from this size on a canvas reaching 360 sideways and 640 up
        // from its middle: top left is -360 + 320 = -40 and 640 - 50 = 590. In the last row a
        // margin of 10 lifts the strip by 20, from -590 to -570, and leaves x at the edge.
        Assert.Equal(new Vector2(640f, 100f), strip.Size);
        Assert.Equal(new Vector2(x, y), strip.CanvasCenter);
        Assert.Equal(["Banner onAdLoaded"], _log.Events);
    }

    [Fact]
    public void RemovingTheBannerLeavesTheNativeBanner()
    {
        _ads.ShowBannerRelative(AdSize.Banner, AdPosition.TopCenter, 0, "defaultBanner");
        _ads.ShowNativeBannerRelative(new AdSize(300, 120), AdPosition.BottomCenter, 0, "unit", "defaultNativeBanner");
        // Banners are removed by name, so the native one, shown under another name, must stay.
        _ads.RemoveBanner("defaultBanner");
        _ui.Host.Step(Frame);

        Assert.Null(_ui.Host.Find("Canvas/AdBanners/defaultBanner"));
        Assert.True(_ui.Host.Get("Canvas/AdBanners/defaultNativeBanner").ActiveInHierarchy);
    }

    [Fact]
    public void WithNoNetworkEveryLoadFailsAndNothingEverShows()
    {
        var none = new NoAdNetwork(_ui.Host.Engine.SyncContext);
        var log = new AdEventLog(none);
        none.LoadInterstitial();
        none.LoadRewardedVideo("unit");
        none.ShowBannerRelative(AdSize.Banner, AdPosition.TopCenter, 0, "defaultBanner");
        // Failures are delivered through the engine's synchronization context, so the host has to
        // run before the log can hold them.
        _ui.Host.Run(5f);
        none.ShowInterstitial();
        none.ShowRewardedVideo();

        Assert.False(none.IsInterstitialReady() || none.IsRewardedVideoReady());
        Assert.Equal(
            [
                "Interstitial onAdFailedToLoad " + NoAdNetwork.NoFill, "RewardedVideo onAdFailedToLoad " + NoAdNetwork.NoFill,
                "Banner onAdFailedToLoad " + NoAdNetwork.NoFill,
            ],
            log.Events);
        // Only the Below button is left on the canvas, so neither an overlay nor a banner holder
        // was created.
        Assert.Single(_ui.Canvas.Children);
    }
}
