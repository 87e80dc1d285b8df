using Cubefall.Desktop.Cli;
using Cubefall.Desktop.Hosting;
using Cubefall.Platform.Seams;

namespace Cubefall.Desktop.Tests;

public sealed class CommandLineTests
{
    private static (int Exit, DesktopOptions? Options, string Output) Parse(params string[] args)
    {
        DesktopOptions? seen = null;
        var output = new StringWriter();
        var root = DesktopCommandLine.Build(o =>
        {
            seen = o;
            return 0;
        });
        var config = new System.CommandLine.InvocationConfiguration { Output = output, Error = output };
        var exit = DesktopCommandLine.Invoke(root, args, config);
        return (exit, seen, output.ToString());
    }

    [Fact]
    public void ReadsEveryOption()
    {
        var (exit, o, _) = Parse("--data-dir", "/tmp/d", "--config", "c.json", "--level", "7", "--platform", "ios", "--dev",
            "--headless", "--fixed-dt", "0.02", "--frames", "90", "--screenshot", "s.png", "--play", "p.play", "--stats",
            "--window-size", "360x640");
        Assert.Equal(0, exit);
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

    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--platform", "web")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--level", "one")]
    [InlineData("--no-such-option", "1")]
    [InlineData("--scene", "editor")]
    [InlineData("--count", "6x6")]
    [InlineData("--count", "0x6x6")]
    [InlineData("--count", "6x6x65")]
    [InlineData("--count", "6x-1x6")]
    [InlineData("--seed", "x")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--step-number", "many")]
    [InlineData("--window-size", "359x640")]
    [InlineData("--window-size", "360x639")]
    [InlineData("--window-size", "640")]
    [InlineData("--window-size", "x640")]
    [InlineData("--window-size", "+400x800")]
    [InlineData("--window-size", "9000x9000")]
    public void RefusesBadValuesWithoutStarting(string option, string value)
    {
        var (exit, o, output) = Parse(option, value);
        Assert.Equal(DesktopApp.ExitUsage, exit);
        Assert.Null(o);
        Assert.NotEmpty(output);
    }

    [Fact]
    public void ReadsTheAuthoringOptions()
    {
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
        var start = o!.ToGameOptions("/data");
        Assert.Equal((3, 4, 5, 0), (start.Authoring.CountX, start.Authoring.CountY, start.Authoring.CountZ, start.Authoring.StepNumber));
        Assert.Equal(("b.json", "/data", "l.json"), (start.Authoring.OutFile, start.Authoring.OutDirectory, start.LevelFile));
    }

    [Fact]
    public void HelpExplainsEachOption()
    {
        var (exit, o, output) = Parse("--help");
        Assert.Equal(0, exit);
        Assert.Null(o);
        foreach (var name in new[] { "--data-dir", "--config", "--level", "--platform", "--dev", "--headless", "--fixed-dt", "--frames", "--screenshot", "--play", "--stats", "--scene", "--count", "--step-number", "--seed", "--out", "--level-file", "--window-size" })
        {
            Assert.Contains(name, output);
        }
        Assert.Contains("desktop|android|ios", output);
        Assert.Contains("game|random|builder", output);
    }
}
