/*
 * Runs the game through WindowRun and judges it from outside, by its exit code, its printed output
 * and the files it leaves under WorkDir and DataDir. Most runs are driven by a play script, and a
 * script expectation that does not hold ends the run with exit code 1. Three tests add real
 * xdotool input to a script, and others load a screenshot back and count light pixels. Each test
 * makes its own WindowRun, so several runs within one test share its directories and the order of
 * those runs matters. The pixel positions and bounds are written for a 540x960 window.
 */
using Raylib_cs;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// End-to-end runs of the real game in a real window under Xvfb. They share the machine's cores with
/// the software renderer, so they run one at a time (this assembly runs no collections in parallel).
/// </summary>
[Collection("Window")]
public sealed class WindowTests
{
    [Fact]
    public void AFreshPlayerWinsTheFirstTwoLevelsWithMouseAndKeyboard()
    {
        using var run = new WindowRun();
        var (exit, output) = run.Game("--play", WindowRun.ScriptPath("win-first-levels.play"));
        // The output is passed as the assertion's message, so a run that fails shows what the game
        // printed.
        Assert.True(exit == 0, output);
        // Asked for besides the exit code, so a run that ends with 0 without printing this still
        // fails.
        Assert.Contains("script passed", output);
        // Only the picture's existence is checked here; its relative path is resolved against
        // WorkDir.
        Assert.True(File.Exists(Path.Combine(run.WorkDir, "out", "level1-won.png")), output);
    }

    [Fact]
    public void ALevelIsLostWhenNoMoveIsLeft()
    {
        using var run = new WindowRun();
        var (exit, output) = run.Game("--level", "3", "--play", WindowRun.ScriptPath("lose-level3.play"));
        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output);
    }

    [Fact]
    public void AFailingExpectationEndsTheWindowRunWithItsLine()
    {
        using var run = new WindowRun();
        var script = Path.Combine(run.WorkDir, "fail.play");
        File.WriteAllText(script, "frames 2\nexpect-active Canvas/StarPanel false\n");
        var (exit, output) = run.Game("--play", script);
        Assert.Equal(1, exit);
        Assert.Contains("line 2: expected Canvas/StarPanel active false, got true", output);
    }

    [Fact]
    public void TheVersionOfTheBuildPropsIsPrintedAndOpensTheLog()
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(RepoRoot(), "Directory.Build.props"));
        // Single throws unless the file has exactly one Version element, so the expected value
        // can't be picked from several.
        var version = props.Descendants("Version").Single().Value;

        // Redirecting the output needs UseShellExecute to be false.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(WindowRun.GameDll);
        start.ArgumentList.Add("--version");
        using (var process = System.Diagnostics.Process.Start(start)!)
        {
            // The output is read to its end before the wait: a child that fills the pipe blocks
            // until it is read, and waiting first could then run into the one-minute limit.
            var printed = process.StandardOutput.ReadToEnd().Trim();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)));
            Assert.Equal(0, process.ExitCode);
            Assert.Equal(version, printed);
        }

        using var run = new WindowRun();
        var (exit, output) = run.Game("--frames", "2");
        Assert.True(exit == 0, output);
        // Only the end of the line is compared, so the log may put something of its own before the
        // message.
        var firstLine = File.ReadLines(Path.Combine(run.DataDir, "cubefall.log")).First();
        Assert.EndsWith("Cubefall " + version, firstLine);
    }

    /// <summary>
    /// Climbs from the directory of the test binaries to the nearest one holding Cubefall.slnx.
    /// Above the drive's root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Cubefall.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new DirectoryNotFoundException("no Cubefall.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheScreenshotShowsTheBoardAndTheInterface()
    {
        using var run = new WindowRun();
        var (exit, output) = run.Game("--level", "3", "--frames", "30", "--screenshot", "board.png");
        Assert.True(exit == 0, output);
        var image = Raylib.LoadImage(Path.Combine(run.WorkDir, "board.png"));
        // The image's pixels lie in native memory that the garbage collector does not free, so
        // they are unloaded even when an assertion throws.
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            var colours = new HashSet<uint>();
            var lightInMiddle = 0;
            var lightInTopBar = 0;
            // Every third pixel each way is sampled, 180 x 320 = 57600 in all, and the limits
            // below count samples, not pixels.
            for (var y = 0; y < image.Height; y += 3)
            {
                for (var x = 0; x < image.Width; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Packs the three channels into one number so the set can count distinct
                    // colours: (255, 128, 0) becomes 0xFF8000.
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                    var light = c.R > 170 && c.G > 170 && c.B > 170;
                    // Rows 303 to 699 are sampled, 133 rows of 180, so more than 500 light samples
                    // is about two percent of this band.
                    if (light && y > 300 && y < 700)
                    {
                        lightInMiddle++;
                    }
                    // The title's box is centred on x = 270 and reaches 120 pixels to either side,
                    // which leaves out light things in the corners of the bar.
                    if (light && y < 110 && x > 150 && x < 390)
                    {
                        lightInTopBar++;
                    }
                }
            }
            Assert.True(colours.Count > 50, "a blank or flat picture has few colours, got " + colours.Count);
            Assert.True(lightInMiddle > 500, "the white cubes of the board show in the middle, got " + lightInMiddle);
            Assert.True(lightInTopBar > 20, "the level title shows in the top bar, got " + lightInTopBar);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The button is held for a tenth of a second, so press and release do not fall into one frame;
    /// the quick click test covers that case. The script run beside the input decides whether the
    /// level was won.
    /// </summary>
    [Fact]
    public void RealMouseAndKeyPressesFromTheOperatingSystemPlayLevelOne()
    {
        using var run = new WindowRun();
        // The start button's middle is canvas (0, 250): in the 540x960 window that is pixel (270, 292).
        var (exit, output) = run.PlayWithOsInput("os-input-level1.play", """
            xdotool mousemove --window "$win" 270 292 mousedown 1
            sleep 0.1
            xdotool mouseup 1
            sleep 1
            xdotool key --delay 100 e
            sleep 0.8
            xdotool key --delay 100 e
            """);
        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output);
    }

    /// <summary>
    /// The canvas has its origin in the window's middle with y upwards, and 0.75 pixels to a unit:
    /// x = 270 + 0.75 * 150 = 382.5 and y = 480 + 0.75 * 340 = 735 for the up-right button.
    /// </summary>
    [Fact]
    public void QuickClicksThatPressAndReleaseWithinOneFrameCount()
    {
        using var run = new WindowRun();
        // A bare click 1 sends press and release together, as a touchpad tap does. The start button is
        // pixel (270, 292) in the 540x960 window, the up-right button (canvas (150, -340)) pixel (382, 735).
        var (exit, output) = run.PlayWithOsInput("os-quick-clicks.play", """
            xdotool mousemove --window "$win" 270 292 click 1
            sleep 1
            xdotool mousemove --window "$win" 382 735 click 1
            sleep 0.8
            xdotool click 1
            """);
        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output);
    }

    /// <summary>
    /// Button 5 is the wheel turned down under X11, so the repeated click is six separate scroll
    /// events. How far the grid must move is left to the script; only its result is seen here.
    /// </summary>
    [Fact]
    public void EveryNotchOfAQuickSpinOfTheWheelScrollsTheGrid()
    {
        using var run = new WindowRun();
        // Six notches a millisecond apart over the grid (pixel (270, 700) of the 540x960 window): raylib
        // alone keeps only the last scroll event of a poll, and the grid then moved two rows or so.
        var (exit, output) = run.PlayWithOsInput("os-quick-wheel.play", """
            xdotool mousemove --window "$win" 270 700
            xdotool click --repeat 6 --delay 1 5
            """);
        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output);
    }

    [Fact]
    public void ALevelBuiltByHandInTheBuilderIsSavedAndThenWonInTheGame()
    {
        using var run = new WindowRun();
        // The same seed has to go to FacePoint and to the game's --seed, or the script would click
        // at a point worked out for another level.
        var seed = BuiltLevel.Seed();
        var builder = Path.Combine(run.WorkDir, "build.play");
        File.WriteAllText(builder, BuiltLevel.BuilderScript(BuiltLevel.FacePoint(seed), "out/builder.png", "out/builder-final.png"));
        var (exit, output) = run.Game("--scene", "builder", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", "hand.json", "--play", builder);
        Assert.True(exit == 0, output);
        var file = Path.Combine(run.WorkDir, "hand.json");
        Assert.True(File.Exists(file), output);
        AssertShows(Path.Combine(run.WorkDir, "out", "builder.png"), minLight: 150);

        // The winning script is made from the saved level, so this can only come after the
        // builder's run has written the file.
        var win = Path.Combine(run.WorkDir, "win.play");
        File.WriteAllText(win, BuiltLevel.WinScript(file, "out/played.png"));
        var settings = Path.Combine(run.DataDir, "settings.json");
        // Deleted so that a settings file found at the end can only come from the second run.
        // File.Delete does nothing when the file is not there.
        File.Delete(settings);
        (exit, output) = run.Game("--level-file", file, "--play", win);
        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output);
        Assert.False(File.Exists(settings), "a won level from a file leaves the saved progress alone");
    }

    [Fact]
    public void TheRandomSceneShowsACarvedWalkAndTheSameSeedCarvesItAgain()
    {
        using var run = new WindowRun();
        var (exit, output) = run.Game("--scene", "random", "--seed", "5", "--frames", "20", "--screenshot", "random.png");
        Assert.True(exit == 0, output);
        AssertShows(Path.Combine(run.WorkDir, "random.png"), minLight: 300);
        // The second run is shorter and takes no picture, so the walk must depend on the seed and
        // not on the number of frames.
        var (again, output2) = run.Game("--scene", "random", "--seed", "5", "--frames", "5");
        Assert.Equal(0, again);
        // Keeps only the lines with six tildes in a row, so other output that differs between the
        // runs does not count.
        static string[] Walk(string text) => text.Split('\n').Where(l => l.Contains("~~~~~~", StringComparison.Ordinal)).ToArray();
        // Two empty walks would compare equal, so the first must hold something.
        Assert.NotEmpty(Walk(output));
        Assert.Equal(Walk(output), Walk(output2));
    }

    /// <summary>The picture is the window's and shows light cubes in the middle part of the screen.</summary>
    private static void AssertShows(string png, int minLight)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(540, image.Width);
            var light = 0;
            // Samples rows 120 to 597, 160 rows of 180 points, which stops short of the panel
            // below. The limit for light is 150 here, lower than the 170 of the board's test.
            for (var y = 120; y < 600; y += 3)
            {
                for (var x = 0; x < image.Width; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 150 && c.G > 150 && c.B > 150)
                    {
                        light++;
                    }
                }
            }
            Assert.True(light >= minLight, "light cube pixels above the panel: " + light);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
