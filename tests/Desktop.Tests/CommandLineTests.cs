/*
 * Feeds argument lists to DesktopCommandLine.Run and looks at what comes out: the exit code, the
 * parsed options and the printed text. In place of the game, Parse passes a callback that only
 * records the options it receives. Null options therefore mean that the command line stopped
 * before starting anything, which is what the tests of bad input and of help rely on. The accepted
 * cases compare whole DesktopOptions values, so an option that was not given must keep its
 * default.
 */
using Cubefall.Desktop.Cli;
using Cubefall.Desktop.Hosting;
using Cubefall.Platform.Seams;

namespace Cubefall.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Normal and error output share one writer, so the text returned holds both. The callback's 0
    /// becomes the exit code when parsing succeeds.
    /// </summary>
    private static (int Exit, DesktopOptions? Options, string Output) Parse(params string[] args)
    {
        DesktopOptions? seen = null;
        var output = new StringWriter();
        var exit = DesktopCommandLine.Run(args, output, output, o =>
        {
            seen = o;
            return 0;
        });
        return (exit, seen, output.ToString());
    }

    [Fact]
    public void ReadsEveryOption()
    {
        var (exit, o, _) = Parse("--data-dir", "/tmp/d", "--config", "c.json", "--level", "7", "--platform", "ios", "--dev",
            "--headless", "--fixed-dt", "0.02", "--frames", "90", "--screenshot", "s.png", "--play", "p.play", "--stats",
            "--window-size", "360x640");
        Assert.Equal(0, exit);
        // The comparison is by value over the whole object, so an option stored in the wrong
        // property fails as surely as one that is lost.
        Assert.Equal(new DesktopOptions
        {
            DataDir = "/tmp/d",
            ConfigFile = "c.json",
            Level = 7,
            Platform = PlatformKind.IPhonePlayer,
            Dev = true,
            Headless = true,
            FixedDt = 0.02f,
            Frames = 90,
            Screenshot = "s.png",
            PlayScript = "p.play",
            Stats = true,
            Window = new WindowSize(360, 640),
        }, o);
    }

    [Fact]
    public void WithoutOptionsItIsTheDesktopGameInAWindow()
    {
        var (_, o, _) = Parse();
        Assert.Equal(new DesktopOptions(), o);
    }

    /// <summary>
    /// Several cases sit just outside a limit: 0 for a level that starts at 1, 65 for a count, and
    /// 359x640 and 360x639 against the 360x640 accepted above. 99999999999 does not fit an int and
    /// must give the same message as text that is no number. NaN and Infinity do parse as floats,
    /// so the range check has to catch them.
    /// </summary>
    [Theory]
    [InlineData("--level 0", "--level must be a whole number from 1 to 131, got \"0\"")]
    [InlineData("--level 999", "--level must be a whole number from 1 to 131, got \"999\"")]
    [InlineData("--level abc", "--level must be a whole number from 1 to 131, got \"abc\"")]
    [InlineData("--level 99999999999", "--level must be")]
    [InlineData("--frames 0", "--frames must be a whole number from 1 up, got \"0\"")]
    [InlineData("--frames -3", "--frames must be")]
    [InlineData("--fixed-dt NaN", "--fixed-dt must be a number of seconds above 0 and at most 1, got \"NaN\"")]
    [InlineData("--fixed-dt -0.5", "--fixed-dt must be")]
    [InlineData("--fixed-dt 0", "--fixed-dt must be")]
    [InlineData("--fixed-dt Infinity", "--fixed-dt must be")]
    [InlineData("--platform windows", "--platform must be desktop, android or ios, got \"windows\"")]
    [InlineData("--no-such-option 1", "--no-such-option")]
    [InlineData("--level", "--level")]
    [InlineData("--scene editor", "--scene")]
    [InlineData("--count 6x6", "--count")]
    [InlineData("--count 0x6x6", "--count")]
    [InlineData("--count 6x6x65", "--count")]
    [InlineData("--count 6x-1x6", "--count")]
    [InlineData("--seed x", "--seed must be a whole number, got \"x\"")]
    [InlineData("--seed 99999999999", "--seed must be a whole number, got \"99999999999\"")]
    [InlineData("--step-number many", "--step-number must be a whole number, got \"many\"")]
    [InlineData("--window-size 359x640", "--window-size")]
    [InlineData("--window-size 360x639", "--window-size")]
    [InlineData("--window-size 640", "--window-size")]
    [InlineData("--window-size x640", "--window-size")]
    [InlineData("--window-size +400x800", "--window-size")]
    [InlineData("--window-size 9000x9000", "--window-size")]
    public void ABadCommandLineExitsTwoWithOneShortLine(string args, string expected)
    {
        // Splitting at spaces turns "--level 0" into two arguments, while "--level" alone stays
        // one and tests an option whose value is missing.
        var (exit, o, output) = Parse(args.Split(' '));
        Assert.Equal(2, exit);
        // The callback was not reached, so a bad command line starts nothing.
        Assert.Null(o);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.EndsWith("; see --help", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t")]
    public void ABlankDataDirectoryIsRefusedRatherThanMeaningTheRealOne(string value)
    {
        // The blank value is passed as an argument of its own, since splitting a string at spaces
        // could not produce it. The option after it must not be taken for the missing directory.
        var (exit, o, output) = Parse("--data-dir", value, "--dev");
        Assert.Equal(2, exit);
        Assert.Null(o);
        Assert.Contains("--data-dir needs a directory", output, StringComparison.Ordinal);
        // Only the final newline is trimmed, so a tab echoed from the value would be found.
        Assert.DoesNotContain("\t", output.TrimEnd('\n'), StringComparison.Ordinal);
    }

    [Fact]
    public void ADataDirectoryThatIsAFileIsNotADirectory()
    {
        // GetTempFileName also creates the file, so the path exists and is not a directory; the
        // finally block removes it even when an assertion fails.
        var file = Path.GetTempFileName();
        try
        {
            var (exit, _, output) = Parse("--data-dir", file);
            Assert.Equal(2, exit);
            // The whole output is compared, so a second line would fail; line endings are evened
            // out to make the text the same on each platform.
            Assert.Equal("cubefall: --data-dir \"" + file + "\": not a directory; see --help\n", output.ReplaceLineEndings("\n"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void TheLastLevelAndTheOnePastItStart()
    {
        // 130 is the last level, and 131 is still accepted as a start one past it, so the option's
        // upper limit is the level count plus one.
        Assert.Equal(130, Parse("--level", "130").Options!.Level);
        Assert.Equal(131, Parse("--level", "131").Options!.Level);
    }

    [Fact]
    public void ReadsTheAuthoringOptions()
    {
        // The values also probe the edges of what is allowed: a capital X as separator, a step
        // number of 0 and a negative seed.
        var (exit, o, _) = Parse("--scene", "random", "--count", "3x4X5", "--step-number", "0", "--seed", "-7", "--out", "b.json", "--level-file", "l.json");
        Assert.Equal(0, exit);
        Assert.Equal(new DesktopOptions
        {
            Scene = Game.Scenes.SceneKind.Random,
            Count = (3, 4, 5),
            StepNumber = 0,
            Seed = -7,
            OutFile = "b.json",
            LevelFile = "l.json",
        }, o);
        // The argument is the data directory and comes back as OutDirectory, while OutFile stays
        // the relative name that was typed; the two are not joined at this stage.
        var start = o!.ToGameOptions("/data");
        Assert.Equal((3, 4, 5, 0), (start.Authoring.CountX, start.Authoring.CountY, start.Authoring.CountZ, start.Authoring.StepNumber));
        Assert.Equal(("b.json", "/data", "l.json"), (start.Authoring.OutFile, start.Authoring.OutDirectory, start.LevelFile));
    }

    [Fact]
    public void HelpExplainsEachOption()
    {
        // Help counts as success, with exit code 0, yet the game is not started, so the options
        // stay null.
        var (exit, o, output) = Parse("--help");
        Assert.Equal(0, exit);
        Assert.Null(o);
        foreach (var name in new[] { "--data-dir", "--config", "--level", "--platform", "--dev", "--headless", "--fixed-dt", "--frames", "--screenshot", "--play", "--stats", "--scene", "--count", "--step-number", "--seed", "--out", "--level-file", "--window-size" })
        {
            Assert.Contains(name, output);
        }
        // The values an option accepts must be listed too, not just its name.
        Assert.Contains("desktop|android|ios", output);
        Assert.Contains("game|random|builder", output);
    }
}
