/*
 * Drives the level builder, the random carver and the game through HeadlessScript, HeadlessRunner
 * and DesktopApp, with options built in code so that argument parsing is bypassed. The first test
 * follows a level from the builder to a win, and the second compares carved walks by seed. The
 * others hand DesktopApp.Run a start it must refuse, and expect the usage exit code with a single
 * line of output.
 */
using Cubefall.Desktop.Cli;
using Cubefall.Desktop.Hosting;
using Cubefall.Game.Scenes;
using Cubefall.Platform.Config;

namespace Cubefall.Desktop.Tests;

/// <summary>The authoring scenes through the command line's own runner, with no window.</summary>
public sealed class AuthoringRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so no case sees
    /// the files of another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cubefall-authoring-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// BaseDirectory ends with a directory separator, so plain concatenation gives a valid path.
    /// </summary>
    private static string Content => AppContext.BaseDirectory + "content";

    [Fact]
    public void ALevelBuiltHeadlessIsSavedToOutAndWonWithLevelFile()
    {
        var seed = BuiltLevel.Seed();
        var file = Path.Combine(_dir, "hand.json");
        // The two nulls leave the screenshots out of the script. The seed must be the one
        // FacePoint was given, because the script clicks at the point worked out for that seed's
        // first cube.
        var (exit, output) = HeadlessScript.Run(BuiltLevel.BuilderScript(BuiltLevel.FacePoint(seed), null, null),
            new DesktopOptions { Scene = SceneKind.Builder, Seed = seed, OutFile = file });
        Assert.True(exit == 0, output);
        Assert.True(File.Exists(file), output);

        (exit, output) = HeadlessScript.Run(BuiltLevel.WinScript(file, null), new DesktopOptions { LevelFile = file, DataDir = Path.Combine(_dir, "data") });
        Assert.True(exit == 0, output);
        // A level from a file never touches the saved progress.
        Assert.False(File.Exists(Path.Combine(_dir, "data", "settings.json")));
    }

    [Fact]
    public void TheSameSeedCarvesTheSameWalkAndAnotherSeedAnotherOne()
    {
        // A single engine step is enough for the scene to carve its walk and log it; the error
        // lines serve as the walk's trace.
        static List<string> Trace(int seed)
        {
            var runner = HeadlessRunner.Create(new DesktopOptions { Headless = true, Scene = SceneKind.Random, Seed = seed, StepNumber = 30 }, new BuildSettings(), Content);
            runner.Engine.Step(1f / 60f);
            return [.. runner.LogLines.Errors];
        }

        var first = Trace(12);
        // StepNumber is 30, so the trace may not be longer; a walk that ends early is accepted
        // down to 5 lines.
        Assert.InRange(first.Count, 5, 30);
        Assert.All(first, l => Assert.Contains("~~~~~~", l));
        Assert.Equal(first, Trace(12));
        Assert.NotEqual(first, Trace(13));
    }

    [Theory]
    [InlineData("missing.json", "level file not found")]
    [InlineData("broken.json", "not valid JSON")]
    [InlineData("nostart.json", "no white cell is marked as the start cube")]
    public void ALevelFileThatIsNoLevelStopsTheStartWithExit2(string name, string message)
    {
        // Both bad files are written whichever case runs, and the name picks one. missing.json is
        // never created.
        File.WriteAllText(Path.Combine(_dir, "broken.json"), "{ \"format\": 1,");
        var layout = new Game.Levels.LevelLayout(2, 1, 1);
        layout[0, 0, 0] = Game.Levels.LevelCellKind.White;
        var document = layout.ToDocument("nostart");
        // Clearing the flag on the only cell made white leaves valid JSON without a start cube, so
        // the refusal has to come from the level check and not from the parser.
        document.Cells[0].IsEndObj = false;
        Game.Levels.LevelFile.Write(Path.Combine(_dir, "nostart.json"), document);

        var output = new StringWriter();
        var exit = DesktopApp.Run(new DesktopOptions { Headless = true, Frames = 1, LevelFile = Path.Combine(_dir, name) }, output, output);
        Assert.Equal(DesktopApp.ExitUsage, exit);
        // Both streams go to the same writer, so this allows one line in total, not one on each.
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("cubefall: --level-file ", line);
        Assert.Contains(message, line);
        Assert.EndsWith("; see --help", line);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("", false)]
    [InlineData("sub", true)]
    public void ADataDirectoryThatIsAFileStopsTheStartWithExit2(string below, bool headless)
    {
        // Path.Combine with an empty second part returns the first, so DataDir is then the file
        // itself. With "sub" it lies beneath a file, where no directory can be created.
        var file = Path.Combine(_dir, "plain-file");
        File.WriteAllText(file, "not a directory");

        var output = new StringWriter();
        var exit = DesktopApp.Run(new DesktopOptions { Headless = headless, Frames = 1, DataDir = Path.Combine(file, below) }, output, output);
        Assert.Equal(DesktopApp.ExitUsage, exit);
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the data directory " + Path.Combine(file, below) + " cannot be used", line);
        Assert.EndsWith("; see --help", line);
        // Frames of a .NET stack trace start with " at ", so an exception dumped to the output
        // would fail here.
        Assert.DoesNotContain(" at ", output.ToString());
    }

    [Theory]
    [InlineData(131, false)]
    [InlineData(500, true)]
    public void ALevelFileCannotStandInPastTheLastLevel(int level, bool headless)
    {
        // The level is well formed, with two white cubes and the start at x = 0, so only its
        // number can be refused. 131 is one past the last level. The command line itself turns
        // down numbers above 131, so 500 gets this far only because the options are built
        // directly.
        var file = Path.Combine(_dir, "one.json");
        var layout = new Game.Levels.LevelLayout(2, 1, 1);
        layout[0, 0, 0] = Game.Levels.LevelCellKind.White;
        layout[1, 0, 0] = Game.Levels.LevelCellKind.White;
        layout.StartX = 0;
        Game.Levels.LevelFile.Write(file, layout.ToDocument("one"));

        var output = new StringWriter();
        var exit = DesktopApp.Run(new DesktopOptions { Headless = headless, Frames = 1, LevelFile = file, Level = level }, output, output);
        Assert.Equal(DesktopApp.ExitUsage, exit);
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("cubefall: --level-file with --level " + level + ": past the last level (130)", line);
        Assert.EndsWith("; see --help", line);
    }
}
