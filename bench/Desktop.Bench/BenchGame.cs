using System.Numerics;
using Cubefall.Desktop.Audio;
using Cubefall.Desktop.Hosting;
using Cubefall.Desktop.Input;
using Cubefall.Desktop.Rendering;
using Cubefall.Desktop.Text;
using Cubefall.Game.Board;
using Cubefall.Game.Scenes;
using Cubefall.Game.Screens;
using Cubefall.Platform.Config;
using Cubefall.Platform.Core;
using Cubefall.Platform.Imaging;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Resources;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Web;
using Raylib_cs;

namespace Cubefall.Desktop.Bench;

/// <summary>
/// The game in the bench's window, built with the services the desktop window gives it (a file log in
/// a scratch data folder, the in-memory log, the settings file, raylib audio, the analytics file,
/// the picture decoder), one frame at a time, so
/// the benchmark can run bare loops between its frames. A frame is what the window does: read input,
/// step the engine by a fixed 1/60 s (so every run plays the same), feed the audio, walk the tree,
/// draw, present.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly WindowInput _input = new();
    private readonly Action _noFullscreen = static () => { };
    private readonly FileLogSink _fileLog;
    private readonly RaylibAudioBackend _audio;
    private readonly JsonLinesAnalytics _analytics;
    private readonly Node? _passPanel;
    private readonly Node? _overPanel;
    private readonly Node?[] _directions = new Node?[4];
    private int _frame;

    /// <summary>Keys of the four direction buttons, in the order of <see cref="Directions"/>.</summary>
    public static readonly string[] DirectionKeys = ["Q", "E", "A", "D"];

    public static readonly string[] Directions = ["LeftUpBtn", "RightUpBtn", "LeftDwonBtn", "RightDownBtn"];

    public BenchGame(string contentRoot, string dataDir, int? level)
    {
        var errors = new List<string>();
        var settings = BuildSettingsLoader.Load(BuildSettingsLoader.DefaultsPath(contentRoot), null, errors);
        _fileLog = FileLogSink.InDirectory(dataDir, level: LogLevel.Info);
        var log = new Log(new ConsoleLogSink(output: TextWriter.Null, error: TextWriter.Null), _fileLog, Memory);
        _audio = new RaylibAudioBackend(log);
        var clock = new SystemDateTimeSource();
        _analytics = JsonLinesAnalytics.InDirectory(dataDir, clock, log);
        var services = new EngineServices
        {
            Log = log,
            Settings = new FileSettingsStore(dataDir, log),
            Web = new HttpWebClient(),
            Resources = new ResourceLoader(contentRoot, log),
            Audio = _audio,
            Platform = new FixedPlatformIdentity(PlatformKind.Desktop),
            Device = new DesktopDeviceInfo(dataDir, log),
            Haptics = new LogHaptics(log),
            UrlOpener = new RecordingUrlOpener(),
            Random = new SeededRandom(1),
            DateTime = clock,
            Analytics = _analytics,
            Pictures = new StbPictureDecoder(),
        };
        services.Extras[typeof(BuildSettings)] = settings;
        Engine = new Engine(services);
        Engine.MakeCurrent();
        GameSetup.Install(Engine, new GameOptions { StartLevel = level });
        Renderer = new SceneRenderer(new FontAtlas(Path.Combine(contentRoot, "fonts", FontAtlas.DefaultFontFile), log));
        _passPanel = Engine.Scene.Find("Canvas/PassPanel");
        _overPanel = Engine.Scene.Find("Canvas/OverPanel");
        for (var i = 0; i < Directions.Length; i++)
        {
            _directions[i] = Engine.Scene.Find("Canvas/GamePanel/ControlPanel/" + Directions[i]);
        }
    }

    public Engine Engine { get; }
    public MemoryLogSink Memory { get; } = new(MemoryLogSink.DefaultCapacity, LogLevel.Info);
    public SceneDrawList DrawList { get; } = new();
    public SceneRenderer Renderer { get; }

    /// <summary>One whole frame, EndDrawing included.</summary>
    public void Frame()
    {
        var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _input.Poll(Engine, box, _noFullscreen);
        Engine.Step(FrameTime);
        _audio.Update();
        DrawList.Build(Engine.Scene);
        Raylib.BeginDrawing();
        Renderer.Draw(DrawList, box, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.EndDrawing();
        _frame++;
    }

    /// <summary>Won and lost panels <see cref="Roll"/> has answered with a replay.</summary>
    public int Wins { get; private set; }

    public int Losses { get; private set; }

    /// <summary>Whether the last frame shows the 3D pass, drawn or kept (an opaque panel over the canvas leaves it out).</summary>
    public bool Drew3D => Renderer.LastShows3D;

    /// <summary>
    /// Every 0.3 s of game time, one key: a direction the game shows (the first in <paramref name="moves"/>
    /// order, or the next of a fixed list), or R for a replay once the won or the lost panel is up.
    /// </summary>
    public void Roll(ref int next, string[]? moves)
    {
        if (_frame % 18 != 0)
        {
            return;
        }
        var won = _passPanel?.ActiveInHierarchy ?? false;
        if (won || (_overPanel?.ActiveInHierarchy ?? false))
        {
            if (won)
            {
                Wins++;
            }
            else
            {
                Losses++;
            }
            Engine.Input.Key("R");
            next = 0;
            return;
        }
        if (moves is not null)
        {
            // A move waits until its button shows (the level may still be setting up).
            if (next < moves.Length && Shown(moves[next]))
            {
                Engine.Input.Key(moves[next++]);
            }
            return;
        }
        for (var i = 0; i < _directions.Length; i++)
        {
            if (_directions[i]?.ActiveInHierarchy ?? false)
            {
                Engine.Input.Key(DirectionKeys[i]);
                return;
            }
        }
    }

    private bool Shown(string key)
    {
        var i = Array.IndexOf(DirectionKeys, key);
        return i >= 0 && (_directions[i]?.ActiveInHierarchy ?? false);
    }

    public void LoadLevel(int level)
    {
        GameUI.nInstace!.StarLeveBtn(level);
    }

    public void StartScreen() => GameUI.nInstace!.MainBtn();

    /// <summary>
    /// In place of the level's structure, a full box of white cubes, n a side, on the level grid (a
    /// structure far beyond any shipped level, to see how the 3D pass grows).
    /// </summary>
    public void FullBox(int n)
    {
        var board = GameControy.nInstace!;
        var parent = board.gameParent!;
        Node? structure = null;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).GetComponent<GameData>() is not null)
            {
                structure = parent.GetChild(i);
            }
        }
        var box = new Node("FullBox");
        var step = 1f + GameData.offset;
        for (var z = 0; z < n; z++)
        {
            for (var y = 0; y < n; y++)
            {
                for (var x = 0; x < n; x++)
                {
                    var cell = new Node("Cube") { LocalPosition = new Vector3(x, y, z) * step };
                    cell.AddComponent(new MeshRenderer { SharedMaterial = board.whiteMaterial });
                    box.AddChild(cell);
                }
            }
        }
        Engine.Scene.AddRoot(box);
        var half = (n - 1) * step * 0.5f;
        parent.LocalPosition = new Vector3(half, half, half);
        box.SetParent(parent, worldPositionStays: true);
        // The level's own cells go out of sight; its root stays, so the game panel still shows.
        if (structure is not null)
        {
            for (var i = 0; i < structure.ChildCount; i++)
            {
                structure.GetChild(i).SetActive(false);
            }
        }
        // Lift the camera as the game does for a tall structure.
        if (board.nCamera is { } camera)
        {
            var p = camera.Position;
            camera.LocalPosition = new Vector3(p.X, ((n - 1) * step - 3f) * 0.8f + 7f, p.Z);
        }
    }

    public void Dispose()
    {
        Renderer.Dispose();
        _audio.Dispose();
        _analytics.Dispose();
        _fileLog.Dispose();
    }
}
