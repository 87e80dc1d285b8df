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
}
