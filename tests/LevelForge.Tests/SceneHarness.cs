using Cubefall.Game.Board;
using Cubefall.Game.Scenes;
using Cubefall.Platform.Hosting;

namespace Cubefall.LevelForge.Tests;

/// <summary>The real game scene in a headless host, optionally started straight into one level.</summary>
internal sealed class SceneHarness
{
    public const float Frame = 1f / 60f;

    public const string Controls = "Canvas/GamePanel/ControlPanel/";

    public SceneHarness(int? level = null)
    {
        Host = new HeadlessHost();
        GameSetup.Install(Host.Engine, new GameOptions { StartLevel = level });
        Host.Step(Frame);
    }

    public HeadlessHost Host { get; }

    public GameControy Board => GameControy.nInstace ?? throw new InvalidOperationException("no board controller in the scene");
}
