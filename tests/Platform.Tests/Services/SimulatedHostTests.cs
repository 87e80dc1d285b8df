/*
 * Plays the game's side of the simulated Android host: it calls activity methods by name and
 * checks what appears on the canvas and what is sent back. Answers arrive as messages to named
 * scene nodes, so the constructor places a recording receiver on each node that may be addressed.
 * A typical test calls a method, looks at the card, clicks a button, steps a frame and reads the
 * receiver's Heard list. The review prompt is a separate object but answers in the same way.
 */
using Cubefall.Platform.Ads;
using Cubefall.Platform.Host;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Tests.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Platform.Tests.Services;

public sealed class SimulatedHostTests
{
    private const float Frame = 1f / 60f;

    private readonly UiFixture _ui = new();
    private readonly MessageReceiver _ads;
    private readonly MessageReceiver _dialogReceiver;
    private readonly MessageReceiver _rateReceiver;

    public SimulatedHostTests()
    {
        // Node names are the addresses for callbacks. "Ads" is chosen by the test and passed to
        // ShowCP, while the two popup names are fixed on the host's side and must match exactly.
        _ads = _ui.Host.Scene.CreateRoot("Ads").AddComponent<MessageReceiver>();
        _dialogReceiver = _ui.Host.Scene.CreateRoot("IOSDialogPopUp").AddComponent<MessageReceiver>();
        _rateReceiver = _ui.Host.Scene.CreateRoot("IOSRateUsPopUp").AddComponent<MessageReceiver>();
    }

    /// <summary>
    /// With network false the ad simulation is disabled, so a load never produces an ad.
    /// </summary>
    private SimulatedAndroidHost Host(bool network = true) =>
        new(_ui.Host.Engine, new AdSimulationSettings { Enabled = network, LoadSeconds = 1f });

    [Fact]
    public void TheHostsInterstitialLoadsShowsAndCallsBackOnTheNodeNamedInShowCP()
    {
        var host = Host();
        var activity = host.GetCurrentActivity()!;
        activity.Call("LoadCP");
        Assert.False(activity.CallBool("GetHaveCP"));
        // Loading takes one simulated second, so 1.05 s is just enough for GetHaveCP to turn true.
        _ui.Host.Run(1.05f);
        Assert.True(activity.CallBool("GetHaveCP"));

        activity.Call("ShowCP", "Ads");
        Assert.True(_ui.Host.Get("Canvas/HostOverlay").ActiveInHierarchy);
        // The loaded ad is spent when it is shown, so another ShowCP would need a new LoadCP.
        Assert.False(activity.CallBool("GetHaveCP"));
        _ui.Host.Step(Frame);
        // A frame passes with the card open and nothing is heard: the callback belongs to closing,
        // not to showing.
        Assert.Empty(_ads.Heard);

        _ui.Host.Click("Canvas/HostOverlay/CloseBtn");
        _ui.Host.Step(Frame);
        Assert.False(_ui.Host.Get("Canvas/HostOverlay").ActiveInHierarchy);
        // A Heard entry is the message name, a space and its argument.
        Assert.Equal(["CPBack closed"], _ads.Heard);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void NothingShowsOrCallsBackWithoutALoadedInterstitial(bool network, bool loadFirst)
    {
        var activity = Host(network).GetCurrentActivity()!;
        if (loadFirst)
        {
            activity.Call("LoadCP");
            // Five seconds is far beyond the one-second load, so the ad is missing because the
            // network is off, not because it is still loading.
            _ui.Host.Run(5f);
        }
        activity.Call("ShowCP", "Ads");
        _ui.Host.Run(1f);

        // The overlay may be missing altogether or exist but be inactive; both count as not shown.
        Assert.False(_ui.Host.Find("Canvas/HostOverlay")?.ActiveInHierarchy ?? false);
        Assert.Empty(_ads.Heard);
    }

    [Theory]
    [InlineData("Canvas/HostDialog/LeftBtn", "0")]
    [InlineData("Canvas/HostDialog/RightBtn", "1")]
    public void TheHostsDialogShowsTheTextsAndAnswersOnIOSDialogPopUp(string button, string index)
    {
        var activity = Host().GetCurrentActivity()!;
        activity.Call("ShowDialog", "Sure?", "No", "Yes");

        Assert.True(_ui.Host.Get("Canvas/HostDialog").ActiveInHierarchy);
        Assert.Equal("Sure?", _ui.Host.Get("Canvas/HostDialog/Card/MessageTxt").GetComponent<UiText>()!.Text);
        Assert.Equal("No", _ui.Host.Get("Canvas/HostDialog/LeftBtn/Label").GetComponent<UiText>()!.Text);
        Assert.Equal("Yes", _ui.Host.Get("Canvas/HostDialog/RightBtn/Label").GetComponent<UiText>()!.Text);
        _ui.Host.Click(button);
        _ui.Host.Step(Frame);

        Assert.False(_ui.Host.Get("Canvas/HostDialog").ActiveInHierarchy);
        // The left button answers 0 and the right one 1, sent as text to the fixed popup node,
        // since ShowDialog takes no node name.
        Assert.Equal(["OnDialogPopUpCallBack " + index], _dialogReceiver.Heard);
    }

    [Fact]
    public void BannerVibrationAndCallsTheHostDoesNotHave()
    {
        var activity = Host().GetCurrentActivity()!;
        activity.Call("showBannerAd");
        Assert.True(_ui.Host.Get("Canvas/HostBanner").ActiveInHierarchy);
        activity.Call("hideBannerAd");
        Assert.False(_ui.Host.Get("Canvas/HostBanner").ActiveInHierarchy);

        activity.Call("SetVibrator", "30");
        // The argument "30" travels as text, and the host turns the call into a single light
        // pulse.
        Assert.Equal([HapticKind.LightImpact], _ui.Host.Haptics.Pulses);

        // Three bad calls follow: an unknown name, a missing argument, and a bool asked of LoadCP,
        // which gives none. Each logs one error and lets the game go on instead of throwing.
        activity.Call("Explode");
        activity.Call("ShowCP");
        Assert.False(activity.CallBool("LoadCP"));
        var errors = _ui.Host.LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.Equal(3, errors.Length);
        Assert.Contains("no method Explode", errors[0]);
        Assert.Contains("ShowCP takes 1 arguments, got 0", errors[1]);
    }

    [Theory]
    [InlineData("Canvas/HostReview/RateBtn", "0")]
    [InlineData("Canvas/HostReview/LaterBtn", "2")]
    [InlineData("Canvas/HostReview/NeverBtn", "3")]
    public void TheReviewPromptAnswersOnIOSRateUsPopUp(string button, string index)
    {
        // The five texts are title, message and the three button labels in order. The answers are
        // 0, 2 and 3, so the index is not simply the button's position.
        new SimulatedReviewPrompt(_ui.Host.Engine).Show("Rate", "Like it?", "Rate", "Later", "Never");
        Assert.Equal("Never", _ui.Host.Get("Canvas/HostReview/NeverBtn/Label").GetComponent<UiText>()!.Text);

        _ui.Host.Click(button);
        _ui.Host.Step(Frame);

        Assert.False(_ui.Host.Get("Canvas/HostReview").ActiveInHierarchy);
        Assert.Equal(["OnRatePopUpCallBack " + index], _rateReceiver.Heard);
    }
}
