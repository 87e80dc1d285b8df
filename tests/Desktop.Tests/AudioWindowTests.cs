namespace Cubefall.Desktop.Tests;

/// <summary>
/// The sound device is opened on the start-up thread while the window opens, and fed from the window's
/// thread afterwards. ALSA is pointed at a device of the test's choosing: its null device, which plays
/// (faster than real time), or a card that is not there, so the game has no sound device at all.
/// </summary>
[Collection("Window")]
public sealed class AudioWindowTests
{
    private const string NoDevice = "audio: no audio device, the game plays silently";

    [Theory]
    [InlineData("pcm.!default { type null }", true)]
    [InlineData("pcm.!default { type hw card 63 }", false)]
    public void LevelOneIsWonWithASoundDeviceAndWithoutOne(string alsaDefault, bool device)
    {
        using var run = new WindowRun();
        var alsa = Path.Combine(run.WorkDir, "alsa.conf");
        File.WriteAllText(alsa, alsaDefault + "\n");
        var script = Path.Combine(run.WorkDir, "win.play");
        File.WriteAllText(script, string.Join('\n',
            "click Canvas/StarPanel/StartBtn",
            "wait 0.2",
            "click Canvas/GamePanel/ControlPanel/RightUpBtn",
            "wait 0.4",
            "click Canvas/GamePanel/ControlPanel/RightUpBtn",
            "wait 1.5",
            "expect-active Canvas/PassPanel true",
            device ? "frames 1" : "expect-log " + NoDevice,
            ""));
        var environment = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = "/usr/share/alsa/alsa.conf:" + alsa };

        var (exit, output) = run.Game(environment, "--play", script);

        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output, StringComparison.Ordinal);
        Assert.Equal(!device, output.Contains(NoDevice, StringComparison.Ordinal));
        Assert.DoesNotContain("audio: cannot load", output, StringComparison.Ordinal);
    }
}
