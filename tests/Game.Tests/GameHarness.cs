using Cubefall.Platform.Hosting;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Storage;
using Cubefall.Game.Board;
using Cubefall.Game.Scenes;
using Cubefall.Game.Screens;

namespace Cubefall.Game.Tests;

/// <summary>The real game scene in a headless host. The game keeps single instances in static fields,
/// so game tests run one at a time (see xunit.runner.json).</summary>
public sealed class GameHarness
{
    public const float Frame = 1f / 60f;

    /// <param name="prepare">Runs on the host before the scene is built: build settings, web answers, device facts
    /// that the controllers read when they wake.</param>
    public GameHarness(string? contentRoot = null, ISettingsStore? settings = null, PlatformKind platform = PlatformKind.Desktop, bool dev = false,
        Action<HeadlessHost>? prepare = null)
    {
        Host = new HeadlessHost(contentRoot, settings, platform);
        prepare?.Invoke(Host);
        GameSetup.Install(Host.Engine, new GameOptions { DevMode = dev });
        Host.Step(Frame);
    }

    public HeadlessHost Host { get; }
    public GameControy Board => GameControy.nInstace!;
    public GameUI Ui => GameUI.nInstace!;

    public const string Controls = "Canvas/GamePanel/ControlPanel/";

    public bool Visible(string path) => Host.Get(path).ActiveInHierarchy;

    public void Press(string button)
    {
        Host.Click(Controls + button);
    }
}
