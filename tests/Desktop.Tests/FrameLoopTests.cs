/*
 * Tests how the frame loop ends and which exit code it returns: by a finished script, the frame
 * limit, a closed source, an error in a step or the source's closing work. Run builds the loop
 * around a scripted source, runs it to its end and hands back the exit code, both outputs and the
 * loop for its frame count.
 */
using Cubefall.Desktop.Hosting;
using Cubefall.Desktop.Scripting;

namespace Cubefall.Desktop.Tests;

public sealed class FrameLoopTests
{
    /// <summary>
    /// The script runner and the loop share one source, so commands and frames act on the same
    /// game. A null script leaves only the limit, the source or an error to end the run.
    /// </summary>
    private static (int Exit, string Output, string Error, FrameLoop Loop) Run(ScriptedFrameSource source, string? script, int limit, bool stats = false)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var play = script is null ? null : new ScriptRunner(ScriptParser.Parse(script), source, output);
        var loop = new FrameLoop(source, play, limit, stats, output, error);
        var exit = loop.Run();
        return (exit, output.ToString(), error.ToString(), loop);
    }

    [Fact]
    public void AScriptThatEndsStopsTheFramesAndPasses()
    {
        var source = new ScriptedFrameSource();
        var (exit, output, _, loop) = Run(source, "wait 1.5\n", 100);

        Assert.Equal(DesktopApp.ExitOk, exit);
        // The frame that lays the widgets out before the first command, then the wait's three.
        Assert.Equal(4, loop.Frames);
        Assert.Contains("script passed: 1 commands, 4 frames", output, StringComparison.Ordinal);
        // The source is told the run's exit code when it is closed.
        Assert.Equal(DesktopApp.ExitOk, source.FinishedWith);
    }

    [Fact]
    public void AScriptStillRunningAtTheFrameLimitFailsOnItsLine()
    {
        var (exit, output, _, loop) = Run(new ScriptedFrameSource(), "frames 1\nwait 100\n", 5);

        Assert.Equal(DesktopApp.ExitFailed, exit);
        Assert.Equal(5, loop.Frames);
        Assert.Contains("line 2: the script was still running after 5 frames (--frames)", output, StringComparison.Ordinal);
    }

    [Fact]
    public void ASourceThatClosesEndsTheRunAndFailsARunningScript()
    {
        var (exit, output, _, loop) = Run(new ScriptedFrameSource { CloseAfter = 3 }, "wait 100\n", 1000);

        Assert.Equal(DesktopApp.ExitFailed, exit);
        Assert.Equal(3, loop.Frames);
        Assert.Contains("line 1: the window was closed", output, StringComparison.Ordinal);
        // Closing and reaching the limit are separate endings; only one may be reported.
        Assert.DoesNotContain("still running", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnErrorInAStepFailsTheRunAtOnceWithOrWithoutAScript(bool scripted)
    {
        var source = new ScriptedFrameSource { ThrowAt = 2 };
        var (exit, output, error, loop) = Run(source, scripted ? "wait 100\n" : null, 1000);

        Assert.Equal(DesktopApp.ExitFailed, exit);
        // The frame that threw is counted too.
        Assert.Equal(2, loop.Frames);
        Assert.Contains("broken on purpose", error, StringComparison.Ordinal);
        // The error output names the failure in both cases, but the message with a script line may
        // appear only when a script was running.
        Assert.Equal(scripted, output.Contains("line 1: the game failed: InvalidOperationException: broken on purpose", StringComparison.Ordinal));
        Assert.Equal(DesktopApp.ExitFailed, source.FinishedWith);
    }

    [Fact]
    public void TheSourcesClosingWorkDecidesTheExitAndTheFiguresComeAfterIt()
    {
        // Four frames without a script or an error leave the source's own closing result as the
        // only cause of failure.
        var source = new ScriptedFrameSource { FinishExit = DesktopApp.ExitFailed };
        var (exit, output, _, loop) = Run(source, null, 4, stats: true);

        Assert.Equal(DesktopApp.ExitFailed, exit);
        Assert.Equal(4, source.Steps);
        Assert.Equal(4, loop.Stats!.Count);
        Assert.False(string.IsNullOrWhiteSpace(output));
    }
}
