/*
 * Each test hands a short play script to HeadlessScript.Run and judges the run by the exit code
 * and the text that come back: 0 with a "script passed" line, or 1 with a message that names the
 * failing script line, counted from 1. Nodes are addressed by their path from the scene root.
 * DesktopOptions sets the start level, the frame length and the frame limit; without a level the
 * script begins at the star panel.
 */
using Cubefall.Desktop.Cli;

namespace Cubefall.Desktop.Tests;

/// <summary>Play scripts against the real game on the headless host.</summary>
public sealed class ScriptRunnerTests
{
    [Fact]
    public void WinningLevelOnePasses()
    {
        var (exit, output) = HeadlessScript.Run("""
            expect-active Canvas/StarPanel true
            click Canvas/StarPanel/StartBtn
            frames 1
            expect-text Canvas/GamePanel/LeveTxt 关卡 : 1
            key E    # keys act through the same buttons as the mouse
            wait 0.3
            key E
            wait 1.2
            expect-active Canvas/PassPanel true
            expect-setting MaxLeve 2
            """);
        Assert.Equal(0, exit);
        // Ten script lines make ten commands: the # remark behind the first key E is neither
        // counted nor taken as part of the key's name.
        Assert.Contains("script passed: 10 commands", output);
    }

    [Theory]
    [InlineData("expect-text Canvas/GamePanel/LeveTxt 关卡 : 9", "line 2: expected \"关卡 : 9\", got \"关卡 : 1\"")]
    [InlineData("expect-active Canvas/PassPanel true", "line 2: expected Canvas/PassPanel active true, got false")]
    [InlineData("click Canvas/PassPanel/NextBtn", "line 2: expected Canvas/PassPanel/NextBtn visible, got hidden")]
    [InlineData("click Canvas/GamePanel/NoSuchBtn", "line 2: expected a button at Canvas/GamePanel/NoSuchBtn, got no such node")]
    [InlineData("click Canvas/GamePanel/LeveTxt", "line 2: expected a button at Canvas/GamePanel/LeveTxt, got a node that is not a button")]
    [InlineData("expect-setting NoSuchKey 1", "line 2: expected setting NoSuchKey = \"1\", got no such setting")]
    [InlineData("expect-log this line was never logged", "line 2: expected a log line containing \"this line was never logged\", got none")]
    [InlineData("expect-position Game/Game/SelfCube 5 5 5 0.01", "line 2: expected position (5, 5, 5) within 0.01, got (")]
    [InlineData("click Canvas/\u001b[31mRed", "line 2: expected a button at Canvas/\\u001b[31mRed, got no such node")]
    public void FirstFailingLineIsReportedWithWhatWasExpectedAndWhatCame(string line, string message)
    {
        var (exit, output) = HeadlessScript.Run("frames 2\n" + line + "\nframes 1\n", new DesktopOptions { Level = 1 });
        Assert.Equal(1, exit);
        Assert.Contains(message, output);
        // The command after the failing line would succeed, so a runner that carried on to the end
        // must still not report a pass.
        Assert.DoesNotContain("script passed", output);
    }

    [Fact]
    public void ClickOnAButtonThatCannotBePressedFails()
    {
        // Level 2 is locked for a fresh player, so its grid button is shown but not interactable.
        var (exit, output) = HeadlessScript.Run("""
            frames 1
            expect-interactable Canvas/StarPanel/LeveGrid/2 false
            click Canvas/StarPanel/LeveGrid/2
            """);
        // The first two lines pass, so the failure belongs to the click. The button is visible
        // here, which is why the message differs from the one for a hidden button.
        Assert.Equal(1, exit);
        Assert.Contains("line 3: expected Canvas/StarPanel/LeveGrid/2 interactable, got not interactable", output);
    }

    [Fact]
    public void DragTurnsTheBoardByTheReferencePixelsMoved()
    {
        // 100 reference pixels to the right at 0.1 degree per pixel: the board turns -10 degrees about y.
        var (exit, output) = HeadlessScript.Run("""
            frames 2
            expect-angles Game/Game 0 0 0 0.01
            drag 360 900 460 900 10
            expect-angles Game/Game 0 -10 0 0.01
            drag 360 900 360 850 5
            expect-angles Game/Game 5 -10 0 0.01
            """, new DesktopOptions { Level = 1 });
        // The second drag moves y from 900 to 850: 50 pixels at 0.1 degree give 5 degrees about x,
        // and the -10 about y from the first drag must stay. Passing output as the message shows
        // the script's own failure line when the run fails.
        Assert.True(exit == 0, output);
    }

    [Fact]
    public void WaitRunsForGameTimeAndFramesCountFrames()
    {
        var (exit, output) = HeadlessScript.Run("wait 0.5\nframes 10\n", new DesktopOptions { FixedDt = 0.05f });
        Assert.Equal(0, exit);
        // One frame before the first command, then 0.5 s at 0.05 s a frame is 10 frames, then 10 more.
        Assert.Contains("script passed: 2 commands, 21 frames", output);
    }

    /// <summary>
    /// No frames command precedes the click, so the button has to be ready after the single frame
    /// that runs before the first command. With null the click starts level 1 from the star panel;
    /// with 1 the level is already open and the click presses a control in it.
    /// </summary>
    [Theory]
    [InlineData(null, "click Canvas/StarPanel/LeveGrid/1", "关卡 : 1")]
    [InlineData(1, "click Canvas/GamePanel/ControlPanel/RightUpBtn", "关卡 : 1")]
    public void AScriptMayStartWithAClick(int? level, string click, string title)
    {
        var (exit, output) = HeadlessScript.Run(click + "\nwait 0.5\nexpect-text Canvas/GamePanel/LeveTxt " + title + "\n", new DesktopOptions { Level = level });
        Assert.True(exit == 0, output);
        Assert.Contains("script passed: 3 commands", output);
    }

    [Fact]
    public void ScriptStillRunningAtTheFrameLimitFails()
    {
        var (exit, output) = HeadlessScript.Run("frames 1\nwait 10\nexpect-active Canvas true\n", new DesktopOptions { Frames = 5 });
        Assert.Equal(1, exit);
        Assert.Contains("line 2: the script was still running after 5 frames", output);
    }

    [Fact]
    public void EscapeClosesTheTopPanelThroughItsButton()
    {
        // The wait after ESCAPE gives the panel time to close. The last line checks that the game
        // panel beneath stays open, so one key press closes one panel.
        var (exit, output) = HeadlessScript.Run("""
            frames 1
            click Canvas/GamePanel/SoundBtn
            frames 1
            expect-active Canvas/SoundControlPanel true
            key ESCAPE
            wait 1
            expect-active Canvas/SoundControlPanel false
            expect-active Canvas/GamePanel true
            """, new DesktopOptions { Level = 1 });
        Assert.True(exit == 0, output);
    }
}
