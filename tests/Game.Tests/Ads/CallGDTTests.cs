/*
 * Tests how CallGDT passes ad and vibration calls to a recording Android host and what it does
 * when the host answers. Each test builds its own AdGame first, since that is what puts
 * CallGDT.Instance in place and, on Android, already asks for one load. Answers are addressed to
 * the node "Ads", and a frame is stepped before their effect is asserted.
 */
using Cubefall.Game.Ads;
using Cubefall.Platform.Seams;

namespace Cubefall.Game.Tests.Ads;

public sealed class CallGDTTests
{
    [Theory]
    [InlineData(PlatformKind.Desktop)]
    [InlineData(PlatformKind.IPhonePlayer)]
    [InlineData(PlatformKind.Android)]
    public void LoadsAndVibrationReachTheHostOnlyOnAndroid(PlatformKind platform)
    {
        var g = new AdGame(platform);
        CallGDT.Instance!.SetVibrator("30");

        // On Android "LoadCP" comes first although the test never requests it: building the game
        // did. Elsewhere even the explicit vibrator call must leave no trace.
        string[] expected = platform == PlatformKind.Android ? ["LoadCP", "SetVibrator 30"] : [];
        Assert.Equal(expected, g.Host.AndroidHost.Calls);
    }

    [Fact]
    public void EveryHostCallBackFiresTheCallbackAndAsksForTheNextLoad()
    {
        var g = new AdGame(PlatformKind.Android);
        var heard = new List<GDTType>();
        // Drops the load asked for at start, so the lists below hold only loads caused by answers.
        g.Host.AndroidHost.ClearCalls();

        // With no callback set the next load is still asked for.
        g.Host.AndroidHost.Answer("Ads", "CPBack", "done");
        g.Host.Step(AdGame.Frame);
        Assert.Equal(["LoadCP"], g.Host.AndroidHost.Calls);

        // The callback is not one-shot: it hears every call back until replaced.
        CallGDT.Instance!.SetCallback(heard.Add);
        g.Host.AndroidHost.Answer("Ads", "CPBack", "done");
        g.Host.AndroidHost.Answer("Ads", "CPBack", "");
        g.Host.Step(AdGame.Frame);
        Assert.Equal([GDTType.Interstitial, GDTType.Interstitial], heard);
        // The list was not cleared in between: one load from the answer without a callback, two
        // from those with one. The empty answer counts like "done".
        Assert.Equal(["LoadCP", "LoadCP", "LoadCP"], g.Host.AndroidHost.Calls);
    }

    [Fact]
    public void TheOtherCallsForwardToTheHostWithAFreshActivityEachTime()
    {
        var g = new AdGame(PlatformKind.Android);
        var gdt = CallGDT.Instance!;
        g.Host.AndroidHost.ClearCalls();
        var before = g.Host.AndroidHost.ActivityRequests;
        g.Host.AndroidHost.HaveCP = true;

        gdt.ShowCP();
        gdt.ShowBanner();
        gdt.HideBanner();
        var have = gdt.IsHaveCP();

        Assert.True(have);
        Assert.Equal(["ShowCP Ads", "showBannerAd", "hideBannerAd", "GetHaveCP"], g.Host.AndroidHost.Calls);
        // Compared as a difference because earlier calls may have requested activities too. Four
        // calls must add four requests, so a cached activity would fail here.
        Assert.Equal(before + 4, g.Host.AndroidHost.ActivityRequests);
    }
}
