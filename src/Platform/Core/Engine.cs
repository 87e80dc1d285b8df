using System.Runtime.ExceptionServices;
using Cubefall.Platform.Audio;
using Cubefall.Platform.Imaging;
using Cubefall.Platform.Input;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Resources;
using Cubefall.Platform.Scheduling;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Tweens;
using Cubefall.Platform.Web;

namespace Cubefall.Platform.Core;

/// <summary>
/// Runs one scene on one thread. Each <see cref="Step"/> is one frame, in this fixed order:
/// 1. the clock advances by the frame time;
/// 2. queued input: pointer presses, drags and releases (button clicks, pointer areas, GUI events) and keys;
/// 3. <c>Start</c> of every active component that has not started yet;
/// 4. tweens (and their completion steps);
/// 5. delayed calls that are due;
/// 6. continuations of awaited work posted to the main-thread context (web answers);
/// 7. <c>Update</c> of every active, started component, in the order they were activated.
/// </summary>
public sealed class Engine
{
    private readonly EngineServices _services;

    // Made once: a method group passed as a delegate would allocate a new one every frame.
    private readonly Action<Exception> _reportError;

    private readonly List<Action> _shutdownHooks = [];

    public Engine(EngineServices services)
    {
        _services = services;
        _reportError = ReportError;
        Scene = new Scene(this);
        Scheduler = new Scheduler();
        Tweens = new TweenRunner();
        SyncContext = new MainThreadSynchronizationContext();
        Input = new InputRouter(this);
        Requests = new WebRequests(this);
    }

    /// <summary>The engine that runs game code on this process's main thread. Game singletons rely on one engine at a time.</summary>
    public static Engine? Current { get; private set; }

    public Scene Scene { get; }
    public Scheduler Scheduler { get; }
    public TweenRunner Tweens { get; }
    public MainThreadSynchronizationContext SyncContext { get; }
    public InputRouter Input { get; }

    /// <summary>Requests sent over and over in play, answered between frames without a routine per request.</summary>
    public WebRequests Requests { get; }

    public ILog Log => _services.Log;
    public ISettingsStore Settings => _services.Settings;
    public IWebClient Web => _services.Web;
    public ResourceLoader Resources => _services.Resources;
    public IAudioBackend Audio => _services.Audio;
    public IPlatformIdentity Platform => _services.Platform;
    public IDeviceInfo Device => _services.Device;
    public IHaptics Haptics => _services.Haptics;
    public IUrlOpener UrlOpener => _services.UrlOpener;
    public IRandomSource Random => _services.Random;
    public IDateTimeSource DateTime => _services.DateTime;
    public IPictureDecoder Pictures => _services.Pictures;
    public IAnalytics Analytics => _services.Analytics;

    public T? GetService<T>() where T : class => _services.Extras.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Seconds of game time since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>The duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Exceptions thrown by game code are logged and the frame goes on; tests may want them raised.</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>Makes this engine the current one and the calling thread its main thread: the scheduler belongs to it
    /// and its main-thread context is installed on it.</summary>
    public void MakeCurrent()
    {
        Current = this;
        Scheduler.BindToCurrentThread();
        SyncContext.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(SyncContext);
    }

    /// <summary>Whether <see cref="Shutdown"/> has run; a shut-down engine runs no more frames.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>Work to do when this engine goes away, after its scene is destroyed: the game clears its
    /// single instances and shared lists here, so the next engine in the process starts from nothing.</summary>
    public void OnShutdown(Action hook) => _shutdownHooks.Add(hook);

    /// <summary>
    /// The engine goes away: every root of its scene is destroyed (components get OnDestroy and lose their
    /// delayed calls), the shutdown hooks run in the order they were added, and the engine stops being current.
    /// Calling it again does nothing.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }
        IsShutDown = true;
        var roots = Scene.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count)
            {
                roots[i].Destroy();
            }
        }
        for (var i = 0; i < _shutdownHooks.Count; i++)
        {
            _shutdownHooks[i]();
        }
        _shutdownHooks.Clear();
        if (Current == this)
        {
            Current = null;
        }
    }

    public void Step(float dt)
    {
        if (IsShutDown)
        {
            throw new InvalidOperationException("the engine was shut down");
        }
        if (Current != this)
        {
            MakeCurrent();
        }
        Time += dt;
        DeltaTime = dt;
        FrameCount++;
        Scheduler.AdvanceTo(Time);
        ProcessInput();
        RunStarts();
        var onError = RethrowErrors ? null : _reportError;
        Tweens.Update(dt, onError);
        Scheduler.Run(Time, onError);
        SyncContext.Drain(onError);
        RunUpdates();
    }

    /// <summary>Handles queued input now, between frames (the headless host clicks this way).</summary>
    public void ProcessInput()
    {
        if (Current != this)
        {
            MakeCurrent();
        }
        try
        {
            Input.Process();
        }
        catch (Exception e) when (!RethrowErrors)
        {
            ReportError(e);
        }
    }

    private void RunStarts()
    {
        var list = Scene.Components;
        Scene.BeginIteration();
        try
        {
            // Components activated by a Start are started in the same pass.
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.NeedsStart && c.IsActive)
                {
                    try
                    {
                        c.RunStart();
                    }
                    catch (Exception e) when (!RethrowErrors)
                    {
                        ReportError(e);
                    }
                }
            }
        }
        finally
        {
            Scene.EndIteration();
        }
    }

    private void RunUpdates()
    {
        var list = Scene.Components;
        Scene.BeginIteration();
        try
        {
            var count = list.Count;
            for (var i = 0; i < count && i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsStarted && c.IsActive)
                {
                    try
                    {
                        c.RunUpdate();
                    }
                    catch (Exception e) when (!RethrowErrors)
                    {
                        ReportError(e);
                    }
                }
            }
        }
        finally
        {
            Scene.EndIteration();
        }
    }

    /// <summary>
    /// Runs a resumable routine: an async method of game code, whose awaits resume on the main thread between
    /// frames. An exception escaping it would otherwise stay unseen inside its task; here it is thrown again
    /// in the next frame's drain, where it is logged like any other error of game code (or raised, when
    /// errors are rethrown).
    /// </summary>
    public void StartRoutine(Task routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (routine.IsCompletedSuccessfully)
        {
            return;
        }
        routine.ContinueWith(
            static (task, state) =>
            {
                var error = ExceptionDispatchInfo.Capture(task.Exception!.InnerException ?? task.Exception);
                ((Engine)state!).SyncContext.Post(static e => ((ExceptionDispatchInfo)e!).Throw(), error);
            },
            this,
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void ReportError(Exception e) => Log.Error(e.GetType().Name + ": " + e.Message + Environment.NewLine + e.StackTrace);
}
