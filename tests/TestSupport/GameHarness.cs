using Cubefall.Game.Board;
using Cubefall.Game.Scenes;
using Cubefall.Game.Screens;
using Cubefall.Platform.Config;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Ui;

namespace Cubefall.TestSupport;

/// <summary>
/// The real game scene in a headless host, the one harness the game's tests share. The game keeps
/// single instances in static fields, so game tests run one at a time (see xunit.runner.json); the
/// install clears them, and <see cref="Dispose"/> shuts the engine down, which clears them again.
/// Paths are full node paths ("Canvas/StarPanel/StartBtn").
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    public const string Controls = "Canvas/GamePanel/ControlPanel/";

    /// <param name="options">How to start instead of the plain game scene (an authoring scene, a level file); then <paramref name="dev"/> and <paramref name="startLevel"/> are not read.</param>
    /// <param name="seed">Seed of the engine's random numbers.</param>
    /// <param name="buildSettings">Build settings the game reads from the engine's services (the promotion's addresses, for one); none by default.</param>
    /// <param name="prepare">Runs on the host before the scene is built: build settings, web answers and device
    /// facts that the controllers read when they wake.</param>
    public GameHarness(string? contentRoot = null, ISettingsStore? settings = null, PlatformKind platform = PlatformKind.Desktop, bool dev = false, int? startLevel = null,
        GameOptions? options = null, int seed = 1, BuildSettings? buildSettings = null, Action<HeadlessHost>? prepare = null)
    {
        Host = new HeadlessHost(contentRoot, settings, platform, seed);
        if (buildSettings is not null)
        {
            Host.Services.Extras[typeof(BuildSettings)] = buildSettings;
        }
        prepare?.Invoke(Host);
        GameSetup.Install(Host.Engine, options ?? new GameOptions { DevMode = dev, StartLevel = startLevel });
        Host.Step(Frame);
    }

    public HeadlessHost Host { get; }
    public GameControy Board => GameControy.nInstace!;
    public GameUI Ui => GameUI.nInstace!;

    public bool Visible(string path) => Host.Get(path).ActiveInHierarchy;

    public string Text(string path) => Host.Get(path).GetComponent<UiText>()!.Text;

    public void Click(string path) => Host.Click(path);

    /// <summary>Clicks one of the four direction buttons by name ("LeftUpBtn").</summary>
    public void Press(string button)
    {
        Host.Click(Controls + button);
    }

    /// <summary>Starts a level as a level button does, and lets the game panel come up.</summary>
    public void Play(int level)
    {
        Ui.StarLeveBtn(level);
        Host.Step(Frame);
    }

    /// <summary>Presses direction buttons, one frame after each.</summary>
    public void Moves(string[] buttons)
    {
        foreach (var button in buttons)
        {
            Press(button);
            Host.Step(Frame);
        }
    }

    /// <summary>The buttons that take the player back to the start screen or start a level, one of which must always be there.</summary>
    public static readonly string[] WayOutButtons =
    [
        "Canvas/StarPanel/StartBtn",
        "Canvas/GamePanel/HomeBtn",
        "Canvas/PassPanel/HomeBtn",
        "Canvas/OverPanel/HomeBtn",
        "Canvas/TGPanel/HomeBtn",
    ];

    /// <summary>Whether the player can leave where they are: some way-out button can be clicked now.</summary>
    public static bool HasWayOut(HeadlessHost host)
    {
        foreach (var path in WayOutButtons)
        {
            if (host.Engine.Input.CanClick(path))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How many log lines so far contain this text.</summary>
    public int CountLog(string fragment)
    {
        var n = 0;
        foreach (var entry in Host.LogSink.Entries)
        {
            if (entry.Message.Contains(fragment, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }

    public void Dispose() => Host.Engine.Shutdown();
}
