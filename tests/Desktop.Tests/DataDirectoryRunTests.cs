/*
 * Runs the whole desktop game in process against a temporary data directory and checks its exit
 * code, its console output and the files it leaves. Each test gets its own directory, calls Game
 * with command-line arguments, then looks at the result and the directory; Dispose deletes it all
 * at the end.
 */
using Cubefall.Desktop.Cli;
using Cubefall.Desktop.Hosting;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Storage;

namespace Cubefall.Desktop.Tests;

/// <summary>The game run headless in process on a data directory, as a player's second copy or a test would run it.</summary>
public sealed class DataDirectoryRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cubefall-run").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Standard output and error go into one writer, so a test that counts lines sees both streams
    /// together.
    /// </summary>
    private (int Exit, string Output) Game(params string[] args)
    {
        var output = new StringWriter();
        var exit = DesktopCommandLine.Run(args, output, output, o => DesktopApp.Run(o, output, output));
        return (exit, output.ToString());
    }

    [Fact]
    public void HeadlessWithADataDirectoryKeepsItsLogDeviceIdAndSettingsThere()
    {
        var (exit, output) = Game("--headless", "--data-dir", _dir, "--frames", "3", "--level", "1");
        Assert.True(exit == 0, output);

        var log = File.ReadAllText(Path.Combine(_dir, FileLogSink.DefaultFileName));
        Assert.Contains("data directory: " + _dir, log, StringComparison.Ordinal);
        Assert.Contains("起始点是:", log, StringComparison.Ordinal);
        Assert.True(Guid.TryParse(File.ReadAllText(Path.Combine(_dir, DesktopDeviceInfo.FileName)).Trim(), out _));
    }

    [Fact]
    public void ASecondCopyOnTheSameDataDirectorySaysItIsInUseAndExitsTwo()
    {
        Assert.True(DataDirectoryLock.TryAcquire(_dir, out var first, out _, out var problem), problem);
        // The lock is held for this block alone. Once it is disposed, the last run below can take
        // the same directory and exit 0.
        using (first)
        {
            var (exit, output) = Game("--headless", "--data-dir", _dir, "--frames", "3");
            Assert.Equal(2, exit);
            var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("in use by another copy of the game", line, StringComparison.Ordinal);
            // The refused copy must stop before it writes settings into a directory another copy
            // owns.
            Assert.False(File.Exists(Path.Combine(_dir, FileSettingsStore.FileName)));
        }

        Assert.Equal(0, Game("--headless", "--data-dir", _dir, "--frames", "3").Exit);
    }

    [Fact]
    public void ADataDirectoryBelowAFileCannotBeUsedAndSaysSoInOneLine()
    {
        // A plain file cannot have a directory below it, so creating the data directory has to
        // fail.
        var file = Path.Combine(_dir, "plain");
        File.WriteAllText(file, "");
        var (exit, output) = Game("--headless", "--data-dir", Path.Combine(file, "below"), "--frames", "3");
        Assert.Equal(2, exit);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith("; see --help", line, StringComparison.Ordinal);
        // Stack trace lines start with this text; finding it would mean an exception was printed
        // raw.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }
}
