/*
 * Wraps a HeadlessHost as both frame source and script host, so that a test can run a frame loop
 * without a window. The init values set when it closes, throws or changes the exit code; Steps and
 * FinishedWith record what the loop did.
 */
using Cubefall.Desktop.Hosting;
using Cubefall.Desktop.Scripting;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Logging;

namespace Cubefall.Desktop.Tests;

/// <summary>A frame source over a bare headless engine that closes, throws or fails its closing work on cue.</summary>
internal sealed class ScriptedFrameSource : IFrameSource, IScriptHost
{
    private readonly HeadlessHost _host = new();

    public int CloseAfter { get; init; } = int.MaxValue;
    public int ThrowAt { get; init; } = int.MaxValue;
    public int FinishExit { get; init; }
    public int Steps { get; private set; }
    public int? FinishedWith { get; private set; }

    public Engine Engine => _host.Engine;
    public MemoryLogSink LogLines => _host.LogSink;

    public bool IsClosed => Steps >= CloseAfter;

    public void BeginFrame()
    {
    }

    public float NextDelta() => 0.5f;

    public void Step(float dt)
    {
        // Steps counts finished steps, so ThrowAt = 0 throws on the first call, before the engine
        // moves.
        if (Steps == ThrowAt)
        {
            throw new InvalidOperationException("broken on purpose");
        }
        Steps++;
        _host.Step(dt);
    }

    public FrameTimes EndFrame() => FrameTimes.At(System.Diagnostics.Stopwatch.GetTimestamp());

    public int Finish(int exit)
    {
        FinishedWith = exit;
        // FinishExit replaces only a successful exit; an earlier failure code passes through.
        return exit == DesktopApp.ExitOk ? FinishExit : exit;
    }

    public void PressKey(string name) => _host.Engine.Input.Key(name);

    public string? SaveScreenshot(string path, out bool skipped)
    {
        skipped = true;
        return null;
    }
}
