using System.Numerics;
using Cubefall.Platform.Ads;
using Cubefall.Platform.Audio;
using Cubefall.Platform.Core;
using Cubefall.Platform.Host;
using Cubefall.Platform.Imaging;
using Cubefall.Platform.Input;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Resources;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Ui;
using Cubefall.Platform.Web;

namespace Cubefall.Platform.Hosting;

/// <summary>
/// Runs a scene with no window: a manual clock that advances by exactly the frame time given, an
/// in-memory settings store, a web client answering from a table, recording seams and a log kept in
/// memory. The ad bridge and the Android host are scriptable fakes that record every call; the review
/// prompt is the desktop's own card. Presses go through the same input routing as the desktop, on a virtual 720x1280 window,
/// so a widget covered by another cannot be clicked here either. The same steps give the same result.
/// </summary>
public sealed class HeadlessHost
{
    public static readonly DateTime DefaultStartTime = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <param name="device">The device facts; a <see cref="FakeDeviceInfo"/> (also in <see cref="Device"/>) when null.</param>
    /// <param name="web">The engine's web client; the table of answers in <see cref="Web"/> when null.</param>
    public HeadlessHost(string? contentRoot = null, ISettingsStore? settings = null, PlatformKind platform = PlatformKind.Desktop, int seed = 1, IDeviceInfo? device = null,
        IWebClient? web = null)
    {
        LogSink = new MemoryLogSink();
        Log = new Log(LogSink);
        Settings = settings ?? new MemorySettingsStore();
        Web = new FakeWebClient();
        Audio = new RecordingAudioBackend();
        Haptics = new RecordingHaptics();
        UrlOpener = new RecordingUrlOpener();
        Device = new FakeDeviceInfo();
        Clock = new ManualDateTimeSource(DefaultStartTime);
        Platform = new FixedPlatformIdentity(platform);
        Analytics = new RecordingAnalytics(Clock);
        Resources = new ResourceLoader(contentRoot ?? ResourceLoader.DefaultContentRoot, Log);
        Services = new EngineServices
        {
            Log = Log,
            Settings = Settings,
            Web = web ?? Web,
            Resources = Resources,
            Audio = Audio,
            Platform = Platform,
            Device = device ?? Device,
            Haptics = Haptics,
            UrlOpener = UrlOpener,
            Random = new SeededRandom(seed),
            DateTime = Clock,
            Analytics = Analytics,
            Pictures = new StbPictureDecoder(),
        };
        Engine = new Engine(Services) { RethrowErrors = true };
        Engine.MakeCurrent();
        Ads = new FakeAdBridge(Engine.SyncContext);
        AndroidHost = new FakeAndroidHost(Engine);
        Services.Extras[typeof(IAdBridge)] = Ads;
        Services.Extras[typeof(IAndroidBridge)] = AndroidHost;
        Services.Extras[typeof(IReviewPrompt)] = new SimulatedReviewPrompt(Engine);
    }

    public Engine Engine { get; }
    public EngineServices Services { get; }
    public Scene Scene => Engine.Scene;
    public MemoryLogSink LogSink { get; }
    public Log Log { get; }
    public ISettingsStore Settings { get; }
    /// <summary>The table of answers; the engine asks it unless another client was given.</summary>
    public FakeWebClient Web { get; }
    public RecordingAudioBackend Audio { get; }
    public RecordingHaptics Haptics { get; }
    public RecordingUrlOpener UrlOpener { get; }
    public FakeDeviceInfo Device { get; }
    public ManualDateTimeSource Clock { get; }
    public FixedPlatformIdentity Platform { get; }
    public ResourceLoader Resources { get; }

    /// <summary>The analytics events of the run, in memory.</summary>
    public RecordingAnalytics Analytics { get; }

    /// <summary>The ad bridge: records calls; the test completes loads and raises events.</summary>
    public FakeAdBridge Ads { get; }

    /// <summary>The Android host: records calls; the test answers for it.</summary>
    public FakeAndroidHost AndroidHost { get; }

    /// <summary>One frame of exactly <paramref name="dt"/> seconds; the local date and time move with it.</summary>
    public void Step(float dt)
    {
        Clock.Advance(TimeSpan.FromSeconds(dt));
        Engine.Step(dt);
    }

    /// <summary>Frames of <paramref name="dt"/> until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        var end = Engine.Time + seconds - 1e-6;
        while (Engine.Time < end)
        {
            Step(dt);
        }
    }

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Step(dt);
        }
    }

    public Node? Find(string path) => Scene.Find(path);

    public Node Get(string path) => Scene.Find(path) ?? throw new InvalidOperationException("no node at " + path);

    /// <summary>Canvas point (centre origin, y up) to a pixel of the virtual 720x1280 window.</summary>
    public static Vector2 CanvasToPixel(Vector2 canvas) =>
        new(canvas.X + Canvas.ReferenceSize.X / 2f, Canvas.ReferenceSize.Y / 2f - canvas.Y);

    public static Vector2 PixelToCanvas(Vector2 pixel) =>
        new(pixel.X - Canvas.ReferenceSize.X / 2f, Canvas.ReferenceSize.Y / 2f - pixel.Y);

    /// <summary>Presses and releases the pointer at the middle of a button; fails if it is missing, hidden, not interactable or covered.</summary>
    public bool TryClick(string path, out string error)
    {
        var outcome = Engine.Input.TryClick(path, CanvasToPixel, out var cover);
        error = outcome switch
        {
            ClickOutcome.Clicked => string.Empty,
            ClickOutcome.NoNode => "no node at " + path,
            ClickOutcome.NotAButton => path + " is not a button",
            ClickOutcome.Hidden => path + " is hidden",
            ClickOutcome.NotInteractable => path + " is not interactable",
            _ => path + " is covered by " + (cover?.GetPath() ?? "nothing that takes presses"),
        };
        return outcome == ClickOutcome.Clicked;
    }

    public void Click(string path)
    {
        if (!TryClick(path, out var error))
        {
            throw new InvalidOperationException(error);
        }
    }

    /// <summary>Presses a key now (as the desktop maps keys to buttons).</summary>
    public bool Key(string keyName)
    {
        Engine.MakeCurrent();
        return Engine.Input.PressKey(keyName);
    }

    public void PointerDown(Vector2 canvas)
    {
        Engine.Input.PointerDown(canvas, CanvasToPixel(canvas));
        Engine.ProcessInput();
    }

    public void PointerMove(Vector2 canvas)
    {
        Engine.Input.PointerMove(canvas, CanvasToPixel(canvas));
        Engine.ProcessInput();
    }

    public void PointerUp(Vector2 canvas)
    {
        Engine.Input.PointerUp(canvas, CanvasToPixel(canvas));
        Engine.ProcessInput();
    }

    /// <summary>Press at one canvas point, move in <paramref name="steps"/> steps to another, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        PointerDown(from);
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        }
        PointerUp(to);
    }
}
