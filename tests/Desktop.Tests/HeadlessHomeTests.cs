/*
 * Starts the game through WindowRun with HOME and XDG_DATA_HOME pointed at folders inside the
 * run's work directory, then looks at what is on disk once it has exited. Each case goes through
 * Game, which makes the two folders and the environment, and then AssertNothingWritten. Cases run
 * with XDG_DATA_HOME set and with it empty, as each choice leads to a different default data
 * directory.
 */
using System.Globalization;
using Cubefall.Game.Authoring;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The built game run headless without --data-dir, on a home and XDG data folder of its own: it keeps
/// everything in memory and makes or writes nothing where a player's data directory would be.
/// </summary>
public sealed class HeadlessHomeTests : IDisposable
{
    private readonly WindowRun _run = new();

    public void Dispose() => _run.Dispose();

    private string Home => Path.Combine(_run.WorkDir, "home");
    private string Xdg => Path.Combine(_run.WorkDir, "xdg");

    private (int Exit, string Output) Game(bool xdg, params string[] args)
    {
        // Both folders are made whichever variable is in use, because AssertNothingWritten lists
        // Xdg and listing a missing folder throws.
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(Xdg);
        // An empty XDG_DATA_HOME is ignored, so the data directory would then be ~/.local/share/cubefall.
        var environment = new Dictionary<string, string> { ["HOME"] = Home, ["XDG_DATA_HOME"] = xdg ? Xdg : "" };
        return _run.Bare(environment, args);
    }

    private void AssertNothingWritten(string output)
    {
        // The named folder is checked first so that a failure shows the game's output; the listing
        // after it catches anything else left there.
        Assert.False(Directory.Exists(Path.Combine(Xdg, "cubefall")), "made $XDG_DATA_HOME/cubefall\n" + output);
        Assert.Empty(Directory.EnumerateFileSystemEntries(Xdg));
        Assert.False(Directory.Exists(Path.Combine(Home, ".local")), "made ~/.local\n" + output);
    }

    [Theory]
    [InlineData(true, "--frames", "90", "--level", "1")]
    [InlineData(false, "--frames", "90", "--level", "1")]
    [InlineData(true, "--frames", "30", "--platform", "android", "--dev")]
    [InlineData(false, "--frames", "30", "--scene", "random")]
    public void AHeadlessRunWithoutADataDirectoryMakesNothingThere(bool xdg, params string[] args)
    {
        var (exit, output) = Game(xdg, ["--headless", .. args]);
        Assert.True(exit == 0, output);
        AssertNothingWritten(output);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBuilderHeadlessWithoutOutOrADataDirectoryRefusesToSaveInOneLine(bool xdg)
    {
        var seed = BuiltLevel.Seed();
        // The shared builder script expects the saved message, so that expectation is swapped for
        // the refusal.
        var script = BuiltLevel.BuilderScript(BuiltLevel.FacePoint(seed), null, null)
            .Replace("expect-log 关卡已保存", "expect-log " + BuilderSave.NoPlaceToSave, StringComparison.Ordinal);
        var file = Path.Combine(_run.WorkDir, "build.play");
        File.WriteAllText(file, script);

        var (exit, output) = Game(xdg, "--headless", "--scene", "builder", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--play", file);
        Assert.True(exit == 0, output);
        // Exactly one line may carry the refusal: a repeat fails as much as its absence.
        Assert.Single(output.Split('\n'), l => l.Contains(BuilderSave.NoPlaceToSave, StringComparison.Ordinal));
        Assert.DoesNotContain("关卡已保存", output, StringComparison.Ordinal);
        AssertNothingWritten(output);
        // The search covers the whole work directory, home and xdg included, so a level saved in
        // an unexpected place is found too.
        Assert.Empty(Directory.EnumerateFiles(_run.WorkDir, "*.json", SearchOption.AllDirectories));
    }
}
