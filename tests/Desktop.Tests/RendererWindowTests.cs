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
    [InlineData("--level", "3")]
    [InlineData("--level", "130")]
    public void AFrameShownAgainFromTheKeptPictureIsTheFrameDrawnAfresh(string option, string value)
    {
        // Past the first second the board and the panel stand still, so the last frames of the kept run
        // are the kept picture copied onto the window; the other run draws every one of them.
        using var run = new WindowRun();
        var (exit, output) = run.Game(option, value, "--frames", "100", "--fixed-dt", "0.0166667", "--seed", "1", "--screenshot", "kept.png");
        Assert.True(exit == 0, output);
        var drawn = new Dictionary<string, string> { [SceneRenderer.DrawEveryFrameVariable] = "1" };
        (exit, output) = run.Game(drawn, option, value, "--frames", "100", "--fixed-dt", "0.0166667", "--seed", "1", "--screenshot", "drawn.png");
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
}
