/*
 * Plays text scripts through HeadlessScript.Run and judges them by exit code and output: 0 when
 * every step held, 1 when a step failed. Both tests start from the same won level 2 and append
 * their own steps, one with the ad network set to "none", the other with the default settings,
 * where a card covers the won panel.
 */
using Cubefall.Desktop.Cli;
using Cubefall.Platform.Config;

namespace Cubefall.Desktop.Tests;

/// <summary>The simulated ad network through play scripts on the headless host, which installs it as the window does.</summary>
public sealed class AdScriptTests
{
    /// <summary>
    /// The blank last line makes the text end in a line break, so appended steps start on a line of
    /// their own. These are 12 script lines, which fixes the number in the error expected below.
    /// </summary>
    private const string WinLevel2 = """
        frames 2
        key Q
        wait 0.4
        key KP_7
        wait 0.4
        key E
        wait 0.4
        key D
        wait 0.4
        key KP_3
        wait 1.5
        expect-active Canvas/PassPanel true

        """;

    [Fact]
    public void WithNoAdNetworkNothingEverShowsAndTheGamePlaysOn()
    {
        var none = new BuildSettings(new Dictionary<string, string> { [BuildSettings.AdNetworkKey] = "none" });
        // The level is won and then the next one lost after a wait of more than 30 seconds, so
        // both the interstitial and the video offer get their chance to appear.
        var script = WinLevel2 + """
            expect-log onInterstitialEvent---onAdFailedToLoad
            key N                       # nothing lies over the won panel
            wait 0.6
            expect-text Canvas/GamePanel/LeveTxt 关卡 : 3
            wait 31
            key A
            wait 0.4
            key KP_1
            wait 0.4
            key Q
            wait 0.4
            key E
            wait 1
            expect-active Canvas/OverPanel true
            expect-active Canvas/OverPanel/AdmobLeve false    # no video, even after 30 seconds
            key R
            wait 0.6
            expect-active Canvas/OverPanel false
            """;

        var (exit, output) = HeadlessScript.Run(script, new DesktopOptions { Level = 2 }, none);

        Assert.True(exit == 0, output);
        Assert.DoesNotContain("onAdLoaded", output);
    }

    [Fact]
    public void AClickOnAButtonUnderTheInterstitialFailsAndTheCardClosesAtOnce()
    {
        var covered = WinLevel2 + "expect-active Canvas/AdOverlay true\nclick Canvas/PassPanel/NextBtn\n";
        var (exit, output) = HeadlessScript.Run(covered, new DesktopOptions { Level = 2 });
        Assert.Equal(1, exit);
        Assert.Contains("line 14: expected a click on Canvas/PassPanel/NextBtn, got a press on Canvas/AdOverlay", output);

        // The same click on NextBtn succeeds once CloseBtn has been pressed, with no wait between
        // the two, so the card must be gone at once.
        var closed = WinLevel2 + """
            click Canvas/AdOverlay/CloseBtn
            click Canvas/PassPanel/NextBtn
            wait 0.6
            expect-text Canvas/GamePanel/LeveTxt 关卡 : 3
            expect-log onInterstitialEvent---onAdClosed
            """;
        (exit, output) = HeadlessScript.Run(closed, new DesktopOptions { Level = 2 });
        Assert.True(exit == 0, output);
    }
}
