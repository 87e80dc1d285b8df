using Raylib_cs;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The window opens, hidden, while the command line is read and the game is built on another thread. The window
/// the player gets is the one asked for, and a run that ends before its first frame never shows one.
/// </summary>
[Collection("Window")]
public sealed class EarlyWindowTests
{
    [Theory]
    [InlineData("--window-size", "600x900", 600, 900)]
    [InlineData("--window-size=700x1000", null, 700, 1000)]
    public void TheWindowHasTheSizeAskedForWhicheverWayTheOptionIsWritten(string option, string? value, int width, int height)
    {
        using var run = new WindowRun();
        var shot = Path.Combine(run.WorkDir, "shot.png");
        string[] args = value is null ? [option, "--frames", "3", "--screenshot", shot] : [option, value, "--frames", "3", "--screenshot", shot];

        var (exit, output) = run.Game(args);

        Assert.True(exit == 0, output);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void ASecondCopyRefusedForTheDataDirectoryInUseShowsNoWindow()
    {
        using var run = new WindowRun();
        // The first copy's window is counted while the second starts, is refused and ends: it stays the only one.
        var driver = "set -u\n"
            + "count() { xdotool search --onlyvisible --name '^Cubefall$' 2>/dev/null | wc -l; }\n"
            + "dotnet \"$GAME\" --data-dir \"$DATA\" --frames 3000 >/dev/null 2>&1 &\n"
            + "first=$!\n"
            + "for i in $(seq 1 200); do [ \"$(count)\" -ge 1 ] && break; sleep 0.05; done\n"
            + "echo \"first copy: $(count)\"\n"
            + "dotnet \"$GAME\" --data-dir \"$DATA\" --frames 1 >\"$WORK/second.txt\" 2>&1 &\n"
            + "second=$!\n"
            + "most=0\n"
            + "while kill -0 $second 2>/dev/null; do c=$(count); [ \"$c\" -gt \"$most\" ] && most=$c; done\n"
            + "wait $second\n"
            + "echo \"second copy: exit $?, most windows $most\"\n"
            + "kill $first\n"
            + "wait $first 2>/dev/null || true\n";
        var (exit, output) = run.Bash(driver, new Dictionary<string, string>
        {
            ["GAME"] = WindowRun.GameDll,
            ["DATA"] = run.DataDir,
            ["WORK"] = run.WorkDir,
        });

        Assert.True(exit == 0, output);
        Assert.Contains("first copy: 1", output, StringComparison.Ordinal);
        Assert.Contains("second copy: exit 2, most windows 1", output, StringComparison.Ordinal);
        var refused = File.ReadAllText(Path.Combine(run.WorkDir, "second.txt")).TrimEnd();
        Assert.Single(refused.Split('\n'));
        Assert.Contains("in use by another copy of the game", refused, StringComparison.Ordinal);
    }
}
