using System.Diagnostics;
using System.Globalization;
using Cubefall.Desktop.Audio;
using Cubefall.Desktop.Cli;
using Cubefall.Desktop.Input;
using Cubefall.Desktop.Rendering;
using Cubefall.Desktop.Scripting;
using Cubefall.Desktop.Text;
using Cubefall.Game.Scenes;
using Cubefall.Platform.Config;
using Cubefall.Platform.Core;
using Cubefall.Platform.Imaging;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Resources;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Web;
using Raylib_cs;

namespace Cubefall.Desktop.Hosting;

/// <summary>
/// The desktop window: a portrait 540x960 raylib window, resizable down to 360x640, with the canvas
/// letterboxed inside it. It is a frame source for the one <see cref="FrameLoop"/>: each frame it reads
/// the mouse and keyboard into the engine, a script acts, the engine steps, and it feeds the music, walks
/// the tree, draws and presents. ESC belongs to the game (it is the
/// back key); the window's close button ends the loop, and nothing is saved on the way out that the
/// game has not saved itself.
/// </summary>
internal sealed class WindowHost : IScriptHost, IFrameSource, IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 360;
    public const int MinHeight = 640;
    public const string Title = "Cubefall";
    public const string NoWindow = "cannot open a window: there is no display (run under xvfb-run, or use --headless)";

    private readonly DesktopOptions _options;
    private readonly BuildSettings _settings;
    private readonly IReadOnlyList<ScriptCommand>? _script;
    private readonly string _contentRoot;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly SceneDrawList _drawList = new();
    private readonly WindowInput _input = new();
    private readonly Action _toggleFullscreen;
    private Engine? _engine;
    private RaylibAudioBackend? _audio;
    private SceneRenderer? _renderer;
    private FontAtlas? _atlas;
    private FirstFrameWebClient? _web;
    private bool _presented;
    private System.Runtime.ExceptionServices.ExceptionDispatchInfo? _prepareFailure;
    private FileLogSink? _fileLog;
    private FileSettingsStore? _store;
    private JsonLinesAnalytics? _analytics;
    private bool _windowOpen;
    private Letterbox _box;
    private FrameLoop? _loop;
    private ManualDateTimeSource? _fixedClock;

    public WindowHost(DesktopOptions options, BuildSettings settings, IReadOnlyList<ScriptCommand>? script, string contentRoot, TextWriter output, TextWriter error)
    {
        _options = options;
        _settings = settings;
        _script = script;
        _contentRoot = contentRoot;
        _output = output;
        _error = error;
        _toggleFullscreen = ToggleFullscreen;
    }

    public Engine Engine => _engine ?? throw new InvalidOperationException("the window is not running");
    /// <summary>The window's last log lines, information and errors, for play scripts; a bounded ring.</summary>
    public MemoryLogSink LogLines { get; } = new(MemoryLogSink.DefaultCapacity, LogLevel.Info);
    public FrameStats? Stats => _loop?.Stats;

    /// <summary>What the last frame drew (the benchmark draws the same cubes with a bare loop).</summary>
    public SceneDrawList DrawList => _drawList;

    /// <summary>Keeps the window open after <see cref="Run"/> returns, for a caller that draws on in it.</summary>
    public bool KeepWindowOpen { get; init; }

    public int Run()
    {
        // raylib 5.5 carries on after GLFW finds no display and then crashes; say it plainly instead.
        if (!HasDisplay())
        {
            _error.WriteLine(NoWindow);
            return DesktopApp.ExitFailed;
        }
        var (width, height) = WantedSize(_options);
        // Opening the window is most of the start-up, and it is GL's and the display's work, not ours: the
        // game is built meanwhile on a thread of its own (nothing there touches GL), and handed over once both are done.
        var startup = StartupThread.Start(PrepareHere);
        OpenWindow(width, height, hidden: false);
        SetUpWindow(_contentRoot);
        startup.Join();
        return RunInOpenWindow();
    }

    /// <summary>Whether there is a display to open a window on.</summary>
    public static bool HasDisplay() => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The window's size in pixels for these options.</summary>
    public static (int Width, int Height) WantedSize(DesktopOptions options) => (options.Window?.Width ?? DefaultWidth, options.Window?.Height ?? DefaultHeight);

    /// <summary>Opens the game's window on this thread, which must then run the game; a hidden one shows when the game starts in it.</summary>
    public static void OpenWindow(int width, int height, bool hidden)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(hidden ? ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
    }

    /// <summary>
    /// What the open window needs before its first frame whatever runs in it: its least size, icon, keys and frame cap, and
    /// the hook on GLFW's mouse buttons (finding GLFW in raylib's file takes a while). The main thread does it while the
    /// game is still being built; nothing when the window did not open.
    /// </summary>
    public static void SetUpWindow(string contentRoot)
    {
        if (!Raylib.IsWindowReady())
        {
            return;
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        WindowIcon.Apply(contentRoot);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        // Its failure is logged by the first frame's input, once there is a log.
        GlfwMouseButtons.Install();
    }

    /// <summary>
    /// Builds what <see cref="RunInOpenWindow"/> needs, on the calling thread, which may be any but the one that opens
    /// the window; a failure is kept and reported there, as if it had happened on the window's thread.
    /// </summary>
    public void PrepareHere()
    {
        var (width, height) = WantedSize(_options);
        try
        {
            Prepare(width, height);
        }
        catch (Exception e)
        {
            _prepareFailure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
        }
    }

    /// <summary>
    /// The game in the window this thread opened and set up (<see cref="OpenWindow"/>, <see cref="SetUpWindow"/>), once <see cref="Prepare"/> is done: the
    /// engine is handed to this thread, a hidden window is shown at the size asked for, and the frames run.
    /// </summary>
    public int RunInOpenWindow()
    {
        // raylib crashes in CloseWindow after a window that never opened, so only an open one is closed.
        _windowOpen = Raylib.IsWindowReady();
        try
        {
            _prepareFailure?.Throw();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine(_windowOpen ? "the game failed to start: " + e.Message : NoWindow);
            return DesktopApp.ExitFailed;
        }
        if (!_windowOpen)
        {
            _error.WriteLine(NoWindow);
            return DesktopApp.ExitFailed;
        }
        // From here the engine runs on the window's thread: its delayed calls and continuations belong here.
        _engine!.MakeCurrent();
        _renderer = new SceneRenderer(_atlas!);
        _atlas = null;
        var (width, height) = WantedSize(_options);
        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)
        {
            Raylib.SetWindowSize(width, height);
        }
        if (Raylib.IsWindowHidden())
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        return Loop();
    }

    /// <summary>
    /// The start-up thread's part: the engine and the game scene, and the font atlas with the glyphs of the first
    /// screen rasterised. No GL call; the main thread waits for it before the first frame.
    /// </summary>
    private void Prepare(int width, int height)
    {
        _engine = CreateEngine();
        GameSetup.Install(_engine, _options.ToGameOptions(DataDirectory.Resolve(_options.DataDir)));
        var atlas = _atlas = new FontAtlas(Path.Combine(_contentRoot, "fonts", FontAtlas.DefaultFontFile), _engine.Log);
        // The texts the first frame shows as the scene stands now; any the first frame adds are rasterised then, as ever.
        var first = new SceneDrawList();
        first.Build(_engine.Scene);
        var items = first.Ui;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Kind == UiDrawKind.Text && items[i].Text is { } text)
            {
                atlas.RequestText(text.Text);
            }
            else if (items[i].Kind == UiDrawKind.KeyHint && items[i].Hint is { } hint)
            {
                atlas.RequestText(hint);
            }
        }
        atlas.SetPixelScale(new Letterbox(width, height).Scale);
        atlas.Prepare();
    }

    private Engine CreateEngine()
    {
        var dataDir = DataDirectory.Resolve(_options.DataDir);
        // The log file holds information and errors; debug lines are not even built then.
        _fileLog = FileLogSink.InDirectory(dataDir, level: LogLevel.Info);
        var log = new Log(new ConsoleLogSink(), _fileLog, LogLines);
        // First, so a report of a fault says which release it came from.
        log.Info(Title + " " + GameVersion.Text);
        var seed = _options.Seed ?? Environment.TickCount;
        _audio = new RaylibAudioBackend(log);
        _store = _options.LevelFile is null ? new FileSettingsStore(dataDir, log) : null;
        // With a fixed frame time the date moves with the game, as in the headless host.
        IDateTimeSource clock = _options.FixedDt is null ? new SystemDateTimeSource() : _fixedClock = new ManualDateTimeSource(DateTime.Now);
        _analytics = JsonLinesAnalytics.InDirectory(dataDir, clock, log);
        var services = new EngineServices
        {
            Log = log,
            // A level from a file is played on progress kept in memory, so it never counts as the shipped level.
            Settings = (ISettingsStore?)_store ?? new MemorySettingsStore(),
            // Nor is its time sent to the ranking server as that level's: a level from a file is played offline.
            Web = _options.LevelFile is null ? _web = new FirstFrameWebClient(static () => new HttpWebClient()) : new FakeWebClient(),
            Resources = new ResourceLoader(_contentRoot, log),
            Audio = _audio,
            Platform = new FixedPlatformIdentity(_options.Platform),
            Device = new DesktopDeviceInfo(dataDir, log),
            Haptics = new LogHaptics(log),
            UrlOpener = new SystemUrlOpener(log),
            Random = new SeededRandom(seed),
            DateTime = clock,
            Analytics = _analytics,
            Pictures = new StbPictureDecoder(),
        };
        services.Extras[typeof(BuildSettings)] = _settings;
        var engine = new Engine(services) { RethrowErrors = _script is not null };
        engine.MakeCurrent();
        NativeSimulations.Install(engine, services, _settings, _options.Platform);
        log.Info("data directory: " + dataDir);
        log.Info("seed: " + seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return engine;
    }

    private int Loop()
    {
        var limit = _options.Frames ?? (_options.Screenshot is not null ? DesktopOptions.DefaultScreenshotFrames : int.MaxValue);
        var play = _script is null ? null : new ScriptRunner(_script, this, _output);
        _loop = new FrameLoop(this, play, limit, _options.Stats, _output, _error);
        return _loop.Run();
    }

    // ---- the frame source: raylib's input, clock, sound and drawing ----

    bool IFrameSource.IsClosed => Raylib.WindowShouldClose();

    void IFrameSource.BeginFrame()
    {
        _box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _input.Poll(_engine!, _box, _toggleFullscreen);
        if (_presented && _web is { IsOpen: false } web)
        {
            // The first frame is on the screen and the next begins: the requests asked at start go out now.
            web.Open();
        }
    }

    float IFrameSource.NextDelta() => _options.FixedDt ?? Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);

    void IFrameSource.Step(float dt)
    {
        _fixedClock?.Advance(TimeSpan.FromSeconds(dt));
        _engine!.Step(dt);
    }

    FrameTimes IFrameSource.EndFrame()
    {
        _audio!.Update();
        _drawList.Build(_engine!.Scene);
        var built = Stopwatch.GetTimestamp();

        Raylib.BeginDrawing();
        _renderer!.Draw(_drawList, _box, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var presented = Stopwatch.GetTimestamp();
        _presented = true;
        return new FrameTimes(built, drawn, presented, FrameStats.Milliseconds(0, _renderer.Last3DTicks));
    }

    /// <summary>--screenshot saves the last frame once the frames have run.</summary>
    int IFrameSource.Finish(int exit)
    {
        if (_options.Stats && _renderer is not null)
        {
            var r = _renderer;
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stats: frames drawn whole {r.FramesDrawnWhole}, drawn again only where they changed {r.FramesDrawnInPart}, left as shown {r.FramesShownAgain}, copied into the kept picture {r.FramesKept}; the back buffer keeps the last frame: {(r.BackBufferFinding.Length == 0 ? "not tried" : r.BackBufferFinding)}"));
        }
        if (_options.Screenshot is null || exit != DesktopApp.ExitOk)
        {
            return exit;
        }
        var error = SaveScreenshot(_options.Screenshot, out _);
        if (error is not null)
        {
            _error.WriteLine("screenshot: " + error);
            return DesktopApp.ExitFailed;
        }
        _output.WriteLine("screenshot: " + Path.GetFullPath(_options.Screenshot));
        return exit;
    }

    public void PressKey(string name)
    {
        if (name == "F11")
        {
            ToggleFullscreen();
            return;
        }
        Engine.Input.Key(name);
    }

    /// <summary>Saves what the window shows now; call after EndDrawing.</summary>
    public string? SaveScreenshot(string path, out bool skipped)
    {
        skipped = false;
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot create the folder for " + full + ": " + e.Message;
        }
        // TakeScreenshot would drop the folder; reading the screen and exporting keeps it.
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return ok ? null : "raylib could not write " + full;
    }

    // Borderless full screen: it covers the monitor at its own resolution instead of changing video mode.
    private void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Dispose()
    {
        _audio?.Dispose();
        _audio = null;
        _renderer?.Dispose();
        _renderer = null;
        // Made by the start-up and never handed to a renderer when the window did not open.
        _atlas?.Dispose();
        _atlas = null;
        // Saves run in the background; the last one reaches the disk before the game goes.
        _store?.Dispose();
        _store = null;
        if (_windowOpen && !KeepWindowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
        _analytics?.Dispose();
        _analytics = null;
        _fileLog?.Dispose();
        _fileLog = null;
    }
}
