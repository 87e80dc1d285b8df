namespace Cubefall.Desktop.Tests;

/// <summary>
/// The screens' window scripts (tools/e2e), played in order on one data folder, each in its own run of
/// the game: what one run saves, the next must find.
/// </summary>
[Collection("Window")]
public sealed class ScreenJourneyTests
{
    [Fact]
    public void WinsLossesSwitchesAndTheGridSurviveRestartsOfTheGame()
    {
        using var run = new WindowRun();
        var folder = Path.Combine(AppContext.BaseDirectory, "Scripts", "screens");
        var scripts = Directory.GetFiles(folder, "*.play");
        Array.Sort(scripts, StringComparer.Ordinal);
        Assert.NotEmpty(scripts);
        foreach (var script in scripts)
        {
            var (exit, output) = run.Game("--play", script);
            Assert.True(exit == 0, Path.GetFileName(script) + ":\n" + output);
            Assert.Contains("script passed", output);
        }
    }
}
