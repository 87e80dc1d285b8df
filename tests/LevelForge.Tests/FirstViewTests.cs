using System.Numerics;

namespace Cubefall.LevelForge.Tests;

public sealed class FirstViewTests
{
    private static GeneratorParameters Open()
    {
        Assert.True(GeneratorParameters.TryParse(["seed=1"], out var p, out var error), error);
        return p!;
    }

    [Theory]
    [InlineData("sww|..w", false)]
    [InlineData("sww|...|w..", false)]
    [InlineData("sww|w..", true)]
    [InlineData("sw./ww.|r../...", true)]
    public void ACubeOnTheCellAboveTheStartIsTurnedAway(string picture, bool covered)
    {
        var layout = Layouts.Parse(picture);
        Assert.Equal(covered, LevelGenerator.CoversStart(layout));
        var (verdict, _, _) = new LevelGenerator().Judge(layout, Open(), null);
        if (covered)
        {
            Assert.Equal("a cube on the cell above the start", verdict);
        }
        else
        {
            Assert.NotEqual("a cube on the cell above the start", verdict);
        }
    }

    [Fact]
    public void AFlatLevelShowsAllOfThePlayersCube()
    {
        var layout = LevelFraming.Frame(Layouts.Parse("www/wws"));
        Assert.True(FirstView.SeenShare(layout) > 0.99f);
    }

    [Fact]
    public void ATallWallBetweenCameraAndPlayerHidesTheCube()
    {
        // The camera looks from the low corner (−x, −z); the start lies in the far corner behind a wall two cubes high.
        var wall = "www/w../w..";
        var layout = Layouts.Parse("www/www/wws|" + wall + "|" + wall + "|" + wall + "|" + wall);
        var framed = LevelFraming.Frame(layout);
        Assert.True(FirstView.SeenShare(framed) < FirstView.MinSeen);
        var (verdict, _, _) = new LevelGenerator().Judge(layout, Open(), null);
        Assert.Equal("player's cube hidden in the first view", verdict);

        // Without the wall the same start is in plain sight.
        Assert.True(FirstView.SeenShare(LevelFraming.Frame(Layouts.Parse("www/www/wws"))) > 0.99f);
    }

    [Fact]
    public void OneCubeInFrontCoversOnlyPartOfTheOutline()
    {
        var camera = new Vector3(-6f, 7f, -6f);
        var player = new Vector3(4f, 1f, 4f);
        var toward = Vector3.Normalize(camera - player);
        Assert.Equal(1f, FirstView.SeenShare(camera, [], player), 3);
        Assert.Equal(0f, FirstView.SeenShare(camera, [player], player), 3);

        // A cube on the line of sight, close to the player, hides most of it; moved half a cube aside, less.
        var ahead = player + (toward * 1.2f);
        var straight = FirstView.SeenShare(camera, [ahead], player);
        var aside = FirstView.SeenShare(camera, [ahead + new Vector3(0.6f, 0f, -0.6f)], player);
        Assert.InRange(straight, 0f, 0.2f);
        Assert.InRange(aside, straight + 0.2f, 0.95f);
    }
}
