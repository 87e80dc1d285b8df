using Cubefall.Desktop.Rendering;
using Raylib_cs;

namespace Cubefall.Desktop.Tests;

/// <summary>What the renderer leaves out must not show: runs of the real window under Xvfb.</summary>
[Collection("Window")]
public sealed class RendererWindowTests
{
    [Fact]
    public void GridButtonsCutByTheWindowEdgeAreStillDrawn()
    {
        // Levels 1 to 60 open, so the buttons are blue. The sixth row of the grid starts about 20 pixels
        // above the bottom of the 540x960 window and runs past it; the rows below it are left out.
        using var run = new WindowRun();
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "settings.json"), "{\"MaxLeve\":60}");
        var (exit, output) = run.Game("--frames", "30", "--screenshot", "start.png");
        Assert.True(exit == 0, output);
        var image = Raylib.LoadImage(Path.Combine(run.WorkDir, "start.png"));
        try
        {
            Assert.Equal(960, image.Height);
            for (var column = 0; column < 5; column++)
            {
                var blue = 0;
                for (var y = image.Height - 12; y < image.Height; y++)
                {
                    for (var x = column * 108 + 30; x < column * 108 + 80; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        if (c.B > 180 && c.R < 120)
                        {
                            blue++;
                        }
                    }
                }
                Assert.True(blue > 300, $"the button of column {column + 1} shows along the bottom edge, got {blue} blue pixels");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData("3", false)]
    [InlineData("130", false)]
    [InlineData("3", true)]
    [InlineData("130", true)]
    public void AFrameShownAgainFromTheKeptPictureIsTheFrameDrawnAfresh(string level, bool byCopy)
    {
        // Past the first second the board and the panel stand still, so the last frames of the kept run
        // are left in the back buffer as they are, or (byCopy) the kept picture copied onto the window;
        // the other run draws every one of them.
        using var run = new WindowRun();
        var keep = new Dictionary<string, string>();
        if (byCopy)
        {
            keep[SceneRenderer.KeepByCopyVariable] = "1";
        }
        var (exit, output) = run.Game(keep, "--level", level, "--frames", "100", "--fixed-dt", "0.0166667", "--seed", "1", "--screenshot", "kept.png", "--stats");
        Assert.True(exit == 0, output);
        // The frames were kept the way this case is about.
        Assert.Matches(byCopy ? "copied into the kept picture [1-9][0-9]*;" : "left as shown [1-9][0-9]*, copied into the kept picture 0; the back buffer keeps the last frame: always", output);
        var drawn = new Dictionary<string, string> { [SceneRenderer.DrawEveryFrameVariable] = "1" };
        (exit, output) = run.Game(drawn, "--level", level, "--frames", "100", "--fixed-dt", "0.0166667", "--seed", "1", "--screenshot", "drawn.png");
        Assert.True(exit == 0, output);

        var kept = Raylib.LoadImage(Path.Combine(run.WorkDir, "kept.png"));
        var fresh = Raylib.LoadImage(Path.Combine(run.WorkDir, "drawn.png"));
        try
        {
            Assert.Equal((fresh.Width, fresh.Height), (kept.Width, kept.Height));
            var differ = 0;
            var lit = 0;
            for (var y = 0; y < kept.Height; y += 2)
            {
                for (var x = 0; x < kept.Width; x += 2)
                {
                    var a = Raylib.GetImageColor(kept, x, y);
                    var b = Raylib.GetImageColor(fresh, x, y);
                    if (a.R != b.R || a.G != b.G || a.B != b.B)
                    {
                        differ++;
                    }
                    if (a.R > 200 && a.G > 200 && a.B > 200)
                    {
                        lit++;
                    }
                }
            }
            Assert.Equal(0, differ);
            // Not two empty pictures: the white cubes and the labels show.
            Assert.True(lit > 500, $"only {lit} light pixels in the kept picture");
        }
        finally
        {
            Raylib.UnloadImage(kept);
            Raylib.UnloadImage(fresh);
        }
    }

    /// <summary>
    /// The window draws a changed frame again only inside what changed, over the last frame: rolls,
    /// falling copies, the player's outline and the lost panel opening and closing must come out as
    /// when every frame is drawn whole. Level 130 is the largest shipped level; one script rolls along
    /// its solution, the other takes the shortest way to a loss and tries again.
    /// </summary>
    [Theory]
    [InlineData("rolling")]
    [InlineData("losing")]
    public void AFrameDrawnAgainOnlyWhereItChangedIsTheFrameDrawnWhole(string play)
    {
        var file = Path.Combine(Cubefall.Platform.Resources.ResourceLoader.DefaultContentRoot, "Resources", "Prefab", "Game130.json");
        var script = new System.Text.StringBuilder("wait 0.5\n");
        var shots = 0;
        void Shot() => script.Append("screenshot shot").Append(shots++).Append(".png\n");
        if (play == "rolling")
        {
            var keys = BuiltLevel.WinKeys(file);
            for (var i = 0; i < 6; i++)
            {
                // Mid-roll, then with the cube that left still falling.
                script.Append("key ").Append(keys[i]).Append("\nwait 0.1\n");
                Shot();
                script.Append("wait 0.15\n");
                Shot();
                script.Append("wait 0.1\n");
            }
        }
        else
        {
            foreach (var key in BuiltLevel.LoseKeys(file))
            {
                script.Append("key ").Append(key).Append("\nwait 0.35\n");
            }
            // The last cube falls, the lost panel opens and an advert covers it.
            for (var i = 0; i < 12; i++)
            {
                Shot();
                script.Append("wait 0.1\n");
            }
            script.Append("expect-active Canvas/OverPanel true\nkey ESCAPE\nwait 0.2\n");
            Shot();
            script.Append("key R\n");
            for (var i = 0; i < 4; i++)
            {
                script.Append("wait 0.07\n");
                Shot();
            }
        }

        var pictures = new List<byte[]>[2];
        for (var pass = 0; pass < 2; pass++)
        {
            // Each in a data folder of its own, so both start alike.
            using var run = new WindowRun();
            File.WriteAllText(Path.Combine(run.WorkDir, "play.txt"), script.ToString());
            var environment = new Dictionary<string, string>();
            if (pass == 1)
            {
                environment[SceneRenderer.DrawEveryFrameVariable] = "1";
            }
            var (exit, output) = run.Game(environment, "--level", "130", "--fixed-dt", "0.0166667", "--seed", "1", "--play", "play.txt", "--stats");
            Assert.True(exit == 0, output);
            if (pass == 0)
            {
                // The frames compared were drawn in part: the back buffer keeps the last frame under Xvfb.
                var line = output.Split('\n').First(l => l.StartsWith("stats: frames drawn whole", StringComparison.Ordinal));
                Assert.Contains("the back buffer keeps the last frame: always", line, StringComparison.Ordinal);
                var inPart = int.Parse(line.Split("drawn again only where they changed ")[1].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(inPart > 20, line);
            }
            pictures[pass] = [];
            for (var i = 0; i < shots; i++)
            {
                pictures[pass].Add(File.ReadAllBytes(Path.Combine(run.WorkDir, "shot" + i + ".png")));
            }
        }
        for (var i = 0; i < shots; i++)
        {
            if (!pictures[0][i].AsSpan().SequenceEqual(pictures[1][i]))
            {
                Assert.Fail($"{play}: screenshot {i} differs from the one drawn whole in {Differing(pictures[0][i], pictures[1][i])} pixels");
            }
        }
    }

    /// <summary>
    /// The screens' own scripts (the level grid, the coin's flight, the won and lost panels, the adverts,
    /// the Android host's prompts, the builder), with a screenshot after every wait, key, click and
    /// drag: each must be the same picture
    /// when frames are drawn in part over the last one as when every frame is drawn whole.
    /// </summary>
    [Theory]
    [InlineData("screens/1-fresh-player.play", "0.0166667", "")]
    [InlineData("win-first-levels.play", "0.0166667", "")]
    [InlineData("lose-level3.play", "0.0166667", "--level 3")]
    [InlineData("rewarded-video.play", "0.05", "--level 3")]
    [InlineData("android-host.play", "0.0166667", "--platform android --dev --level 2")]
    [InlineData("the builder", "0.0166667", "--scene builder")]
    public void TheScreensScriptsLookTheSameDrawnInPartAsDrawnWhole(string script, string fixedDt, string options)
    {
        var saved = Directory.CreateTempSubdirectory("cubefall-same-");
        try
        {
            Compare(script, fixedDt, options, saved);
        }
        finally
        {
            saved.Delete(recursive: true);
        }
    }

    private static void Compare(string script, string fixedDt, string options, DirectoryInfo saved)
    {
        string[] lines;
        if (script == "the builder")
        {
            // A level grown by hand: keys, buttons, a click on a cube's face, the final display, saving.
            var seed = BuiltLevel.Seed();
            lines = BuiltLevel.BuilderScript(BuiltLevel.FacePoint(seed), null, null).Split('\n');
            // One file for both runs: the saved message shows its path.
            options += " --seed " + seed.ToString(System.Globalization.CultureInfo.InvariantCulture) + " --out " + Path.Combine(saved.FullName, "hand.json");
        }
        else
        {
            lines = File.ReadAllLines(WindowRun.ScriptPath(script));
        }
        var played = new System.Text.StringBuilder();
        var shots = 0;
        foreach (var line in lines)
        {
            played.Append(line).Append('\n');
            var command = line.TrimStart();
            if (command.StartsWith("wait ", StringComparison.Ordinal) || command.StartsWith("key ", StringComparison.Ordinal)
                || command.StartsWith("click ", StringComparison.Ordinal) || command.StartsWith("drag ", StringComparison.Ordinal))
            {
                played.Append("screenshot same").Append(shots++).Append(".png\n");
            }
        }
        Assert.True(shots > 3, script);
        var pictures = new List<byte[]>[2];
        for (var pass = 0; pass < 2; pass++)
        {
            using var run = new WindowRun();
            Directory.CreateDirectory(Path.Combine(run.WorkDir, "out"));
            File.WriteAllText(Path.Combine(run.WorkDir, "play.txt"), played.ToString());
            var environment = new Dictionary<string, string>();
            if (pass == 1)
            {
                environment[SceneRenderer.DrawEveryFrameVariable] = "1";
            }
            var args = new List<string> { "--fixed-dt", fixedDt, "--play", "play.txt", "--stats" };
            if (!options.Contains("--seed", StringComparison.Ordinal))
            {
                args.AddRange(["--seed", "1"]);
            }
            args.AddRange(options.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            var (exit, output) = run.Game(environment, [.. args]);
            Assert.True(exit == 0, output);
            if (pass == 0)
            {
                Assert.Matches("drawn again only where they changed [1-9][0-9]*, left as shown [1-9]", output);
            }
            pictures[pass] = [];
            for (var i = 0; i < shots; i++)
            {
                pictures[pass].Add(File.ReadAllBytes(Path.Combine(run.WorkDir, "same" + i + ".png")));
            }
        }
        for (var i = 0; i < shots; i++)
        {
            if (!pictures[0][i].AsSpan().SequenceEqual(pictures[1][i]))
            {
                Assert.Fail($"{script}: screenshot {i} differs from the one drawn whole in {Differing(pictures[0][i], pictures[1][i])} pixels");
            }
        }
    }

    /// <summary>Pixels that differ between two pictures of one size.</summary>
    private static int Differing(byte[] a, byte[] b)
    {
        var one = Raylib.LoadImageFromMemory(".png", a);
        var other = Raylib.LoadImageFromMemory(".png", b);
        try
        {
            var differ = 0;
            for (var y = 0; y < one.Height; y++)
            {
                for (var x = 0; x < one.Width; x++)
                {
                    var p = Raylib.GetImageColor(one, x, y);
                    var q = Raylib.GetImageColor(other, x, y);
                    differ += p.R != q.R || p.G != q.G || p.B != q.B ? 1 : 0;
                }
            }
            return differ;
        }
        finally
        {
            Raylib.UnloadImage(one);
            Raylib.UnloadImage(other);
        }
    }
}
