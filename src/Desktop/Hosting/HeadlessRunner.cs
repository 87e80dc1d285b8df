using System.Diagnostics;
using Cubefall.Desktop.Cli;
using Cubefall.Desktop.Scripting;
using Cubefall.Game.Scenes;
using Cubefall.Platform.Config;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Storage;

namespace Cubefall.Desktop.Hosting;

/// <summary>
/// Runs the game with no window on the engine's headless host: a manual clock that moves by the fixed
/// frame time, recorded sound, a web client that reaches nothing, settings in memory unless
/// --data-dir names a folder, and the same simulated ad network and native hosts as the window. Errors in game code fail the run instead of being logged and passed over.
/// </summary>
internal sealed class HeadlessRunner : IScriptHost, IFrameSource
{
    private readonly HeadlessHost _host;
    private readonly FileSettingsStore? _store;
    private readonly FileLogSink? _fileLog;
    private float _dt = 1f / 60f;

    private HeadlessRunner(HeadlessHost host, FileSettingsStore? store, FileLogSink? fileLog)
    {
        _host = host;
        _store = store;
        _fileLog = fileLog;
    }

    public Engine Engine => _host.Engine;
    public MemoryLogSink LogLines => _host.LogSink;

    public void PressKey(string name) => _host.Engine.Input.Key(name);

    public string? SaveScreenshot(string path, out bool skipped)
    {
        skipped = true;
        return null;
    }

    /// <summary>The game on the headless host; with a data directory its settings, log and device id live there, as in the window.</summary>
    public static HeadlessRunner Create(DesktopOptions options, BuildSettings settings, string contentRoot)
    {
        FileSettingsStore? store = null;
        FileLogSink? fileLog = null;
        IDeviceInfo? device = null;
        // The engine's log does not exist yet; the store's first words go to the same console and file.
        var early = new Log(new ConsoleLogSink());
        if (options.DataDir is not null)
        {
            var dataDir = DataDirectory.Resolve(options.DataDir);
            fileLog = FileLogSink.InDirectory(dataDir);
            early.AddSink(fileLog);
            device = new DesktopDeviceInfo(dataDir, early);
            // A level from a file is played on progress kept in memory, so it never counts as the shipped level.
            if (options.LevelFile is null)
            {
                store = new FileSettingsStore(dataDir, early);
            }
        }
        var host = new HeadlessHost(contentRoot, store, options.Platform, options.Seed ?? 1, device);
        host.Log.AddSink(new ConsoleLogSink());
        if (fileLog is not null)
        {
            host.Log.AddSink(fileLog);
            host.Log.Info("data directory: " + Path.GetDirectoryName(fileLog.Path));
        }
        host.Services.Extras[typeof(BuildSettings)] = settings;
        NativeSimulations.Install(host.Engine, host.Services, settings, options.Platform);
        GameSetup.Install(host.Engine, options.ToGameOptions(DataDirectory.Resolve(options.DataDir)));
        return new HeadlessRunner(host, store, fileLog);
    }

    /// <summary>Writes the settings still being saved and closes the log file.</summary>
    public void Close()
    {
        _store?.Dispose();
        _fileLog?.Dispose();
    }

    public static int Run(DesktopOptions options, BuildSettings settings, IReadOnlyList<ScriptCommand>? script, string contentRoot, TextWriter output, TextWriter error)
    {
        HeadlessRunner runner;
        try
        {
            runner = Create(options, settings, contentRoot);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error.WriteLine("the game failed to start: " + e);
            return DesktopApp.ExitFailed;
        }
        runner._dt = options.FixedDt ?? 1f / 60f;
        var play = script is null ? null : new ScriptRunner(script, runner, output);
        var loop = new FrameLoop(runner, play, options.Frames ?? int.MaxValue, options.Stats, output, error);
        try
        {
            return loop.Run();
        }
        finally
        {
            runner.Engine.Shutdown();
            runner.Close();
        }
    }

    // ---- the frame source: the manual clock, no input but the script's, no output ----

    bool IFrameSource.IsClosed => false;

    void IFrameSource.BeginFrame()
    {
    }

    float IFrameSource.NextDelta() => _dt;

    void IFrameSource.Step(float dt) => _host.Step(dt);

    FrameTimes IFrameSource.EndFrame() => FrameTimes.At(Stopwatch.GetTimestamp());

    int IFrameSource.Finish(int exit) => exit;
}
