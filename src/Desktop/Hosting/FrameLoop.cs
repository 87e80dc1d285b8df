using System.Diagnostics;
using Cubefall.Desktop.Scripting;

namespace Cubefall.Desktop.Hosting;

/// <summary>
/// The one frame loop of the window and of the headless run. Each frame: the source reads input, the
/// script acts, the engine steps, the source puts the frame out, the script sees the finished frame.
/// An exception from game code ends the run with exit status 1 (it reaches here only where the engine
/// rethrows: script runs and the headless host). The run stops at the frame limit, when the script
/// ends, or when the source closes; a script still running at the limit fails.
/// </summary>
internal sealed class FrameLoop
{
    private readonly IFrameSource _source;
    private readonly ScriptRunner? _play;
    private readonly int _limit;
    private readonly TextWriter _output;
    private readonly TextWriter _error;

    public FrameLoop(IFrameSource source, ScriptRunner? play, int frameLimit, bool stats, TextWriter output, TextWriter error)
    {
        _source = source;
        _play = play;
        _limit = frameLimit;
        _output = output;
        _error = error;
        Stats = stats ? new FrameStats(Math.Min(frameLimit, 1 << 16)) : null;
    }

    public FrameStats? Stats { get; }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    public int Run()
    {
        var play = _play;
        var exit = DesktopApp.ExitOk;
        while (Frames < _limit)
        {
            if (_source.IsClosed)
            {
                play?.Abort("the window was closed");
                break;
            }
            var start = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            _source.BeginFrame();
            play?.BeforeFrame();
            if (play is { IsFinished: true })
            {
                break;
            }
            try
            {
                _source.Step(_source.NextDelta());
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                play?.Abort("the game failed: " + e.GetType().Name + ": " + e.Message);
                _error.WriteLine(e);
                exit = DesktopApp.ExitFailed;
                break;
            }
            var times = _source.EndFrame();
            play?.AfterFrame();
            Frames++;
            Stats?.Record(FrameStats.Milliseconds(start, times.Built), FrameStats.Milliseconds(times.Built, times.Drawn),
                FrameStats.Milliseconds(times.Drawn, times.Presented), GC.GetAllocatedBytesForCurrentThread() - bytes, times.SceneMs);
        }
        if (play is { IsFinished: false } && exit == DesktopApp.ExitOk)
        {
            play.Abort("the script was still running after " + Frames + " frames (--frames)");
        }
        exit = _source.Finish(exit);
        if (Stats is not null)
        {
            _output.WriteLine(Stats.Report());
        }
        return play is not null && exit == DesktopApp.ExitOk ? play.ExitCode : exit;
    }
}
