using BenchmarkDotNet.Attributes;
using Cubefall.Desktop.Rendering;
using Cubefall.Game.Scenes;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Resources;

namespace Cubefall.Desktop.Bench;

/// <summary>
/// The per-frame work that needs no window, on the largest shipped level: the engine step and the
/// walk that writes down the draw calls, and the player's outline test. [MemoryDiagnoser] shows the bytes a frame allocates.
/// BenchmarkDotNet derives from benchmark classes, so this one is not sealed.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly SceneDrawList _list = new();
    private readonly Silhouette _silhouette = new();

    [GlobalSetup]
    public void Setup()
    {
        var contentRoot = ResourceLoader.DefaultContentRoot;
        var (level, _) = LargestLevel.Find(contentRoot);
        _host = new HeadlessHost(contentRoot);
        GameSetup.Install(_host.Engine, new GameOptions { StartLevel = level });
        // Past the level's start-up: texts set, tweens done.
        _host.Frames(120);
        _list.Build(_host.Scene);
    }

    [Benchmark]
    public void BuildDrawList() => _list.Build(_host.Scene);

    /// <summary>The player's outline test: rays from its faces to the camera against the cubes near them.</summary>
    [Benchmark]
    public void PlayerOutline() => _silhouette.Build(_list, 720f / 1280f);

    [Benchmark]
    public void StepAndBuild()
    {
        _host.Step(1f / 60f);
        _list.Build(_host.Scene);
    }
}
