using Cubefall.Game.Board;
using Cubefall.Platform.Hosting;

namespace Cubefall.LevelForge.Tests;

/// <summary>The shared harness on the shipped levels, optionally started straight into one level.</summary>
internal sealed class SceneHarness
{
    public const float Frame = GameHarness.Frame;

    public const string Controls = GameHarness.Controls;

    public SceneHarness(int? level = null)
    {
        Harness = new GameHarness(startLevel: level);
    }

    public GameHarness Harness { get; }

    public HeadlessHost Host => Harness.Host;

    public GameControy Board => GameControy.nInstace ?? throw new InvalidOperationException("no board controller in the scene");
}
