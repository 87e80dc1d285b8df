namespace Cubefall.Desktop.Tests;

/// <summary>The simulated ad network and the simulated Android host in the real window, played by scripts.</summary>
[Collection("Window")]
public sealed class AdWindowTests
{
    [Fact]
    public void ARewardedVideoClosedEarlyPaysNothingAndOneWatchedToTheEndPaysForASkip()
    {
        using var run = new WindowRun();
        // A fixed frame time moves the date with the game, so the first 30 seconds pass in a few of the clock's.
        var (exit, output) = run.Game("--level", "3", "--fixed-dt", "0.05", "--play", WindowRun.ScriptPath("rewarded-video.play"));
        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output);
        Assert.True(File.Exists(Path.Combine(run.WorkDir, "out", "rewarded-countdown.png")), output);
    }

    [Fact]
    public void OnAndroidTheHostsInterstitialFollowsAWinAndItsDialogAnswersTheGame()
    {
        using var run = new WindowRun();
        var (exit, output) = run.Game("--platform", "android", "--dev", "--level", "2", "--play", WindowRun.ScriptPath("android-host.play"));
        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output);
        Assert.Contains("host: ShowDialog", output);
    }
}
