using System.Runtime.ExceptionServices;
using Cubefall.Desktop.Cli;
using Cubefall.Desktop.Input;
using Cubefall.Platform.Config;
using Cubefall.Platform.Resources;
using Raylib_cs;

namespace Cubefall.Desktop.Hosting;

/// <summary>
/// The window opened before the command line is read. Opening it is most of the start-up, so the main
/// thread opens it, hidden, while a reader thread reads the command line, checks the build settings and the
/// data directory and builds the game. A windowed run hands its host back to the main thread, which shows
/// the window and runs the frames; any other end (a bad command line, the help, a data directory in use,
/// a headless run) closes the hidden window unseen, so what the player sees is the same as before.
/// Runs that never want a window (--headless, --help, --version) or have no display do not open one at all.
/// </summary>
internal sealed class EarlyWindow
{
    private static readonly string[] NoWindowOptions = ["--headless", "--help", "-h", "-?", "/h", "/?", "--version"];

    private readonly ManualResetEventSlim _wake = new();
    private readonly ManualResetEventSlim _done = new();
    private WindowHost? _host;
    private int _hostExit;
    private ExceptionDispatchInfo? _hostFailure;
    private Task<BuildSettingsFile>? _defaults;

    private EarlyWindow(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>An early window for this command line, or null where the run will not want one (or cannot have one).</summary>
    public static EarlyWindow? For(string[] args)
    {
        if (!WindowHost.HasDisplay())
        {
            return null;
        }
        var width = WindowHost.DefaultWidth;
        var height = WindowHost.DefaultHeight;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            foreach (var option in NoWindowOptions)
            {
                if (a.StartsWith(option, StringComparison.Ordinal) && (a.Length == option.Length || a[option.Length] is '=' or ':'))
                {
                    return null;
                }
            }
            // A guess at the size: the command line read later decides, and a wrong guess is put right before the window shows.
            if (a == "--window-size" && i + 1 < args.Length && DesktopOptions.ParseWindowSize(args[i + 1]) is { } size
                && size.Width >= WindowHost.MinWidth && size.Height >= WindowHost.MinHeight && size.Width <= 8192 && size.Height <= 8192)
            {
                (width, height) = (size.Width, size.Height);
            }
        }
        return new EarlyWindow(width, height);
    }

    /// <summary>
    /// Opens the hidden window on this thread while <paramref name="readCommandLine"/> runs on a reader thread; runs
    /// the host it hands over (<see cref="RunHost"/>) here; closes the window unseen when it hands none. The reader's
    /// exit status.
    /// </summary>
    public int Run(Func<int> readCommandLine)
    {
        var exit = DesktopApp.ExitFailed;
        // The shipped build settings do not depend on the command line (the first JSON read costs a while): read
        // beside it, on a third thread.
        var defaults = BuildSettingsLoader.DefaultsPath(ResourceLoader.DefaultContentRoot);
        _defaults = Task.Factory.StartNew(() => BuildSettingsLoader.Read(defaults), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // Finding GLFW in raylib's file for the mouse hook needs no window either; then the same thread, with nothing
        // else to do, compiles the code the start-up and the first frame are about to run.
        _ = Task.Factory.StartNew(static () =>
        {
            GlfwMouseButtons.Locate();
            FirstFrameCode.CompileAhead();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var reader = StartupThread.Start(() =>
        {
            try
            {
                exit = readCommandLine();
            }
            finally
            {
                _wake.Set();
            }
        });
        WindowHost.OpenWindow(Width, Height, hidden: true);
        WindowHost.SetUpWindow(ResourceLoader.DefaultContentRoot);
        _wake.Wait();
        if (_host is { } host)
        {
            try
            {
                using (host)
                {
                    _hostExit = host.RunInOpenWindow();
                }
            }
            catch (Exception e)
            {
                _hostFailure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                _done.Set();
            }
        }
        else if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
        reader.Join();
        _hostFailure?.Throw();
        return exit;
    }

    /// <summary>The shipped build settings read beside the command line, when they are the file asked for; else null.</summary>
    public BuildSettingsFile? TakeDefaults(string path)
    {
        var read = _defaults?.GetAwaiter().GetResult();
        return read is not null && read.Path == path ? read : null;
    }

    /// <summary>
    /// On the reader thread: builds the game here, then has the main thread run it in the early window and waits for
    /// the end of the run (the data directory stays locked meanwhile). The run's exit status.
    /// </summary>
    public int RunHost(WindowHost host)
    {
        host.PrepareHere();
        _host = host;
        _wake.Set();
        _done.Wait();
        return _hostFailure is null ? _hostExit : DesktopApp.ExitFailed;
    }
}
