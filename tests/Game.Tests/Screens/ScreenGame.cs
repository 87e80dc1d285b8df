using Cubefall.Game.Board;
using Cubefall.Game.Screens;
using Cubefall.Platform.Config;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Storage;

namespace Cubefall.Game.Tests.Screens;

/// <summary>The shared harness on the screen tests' levels; paths here start below "Canvas/".</summary>
public sealed class ScreenGame : IDisposable
{
    public const float Frame = GameHarness.Frame;

    public ScreenGame(MemorySettingsStore? settings = null, PlatformKind platform = PlatformKind.Desktop, bool dev = false, BuildSettings? buildSettings = null,
        Action<HeadlessHost>? prepare = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        Harness = new GameHarness(ScreenContent.Path, Settings, platform, dev, buildSettings: buildSettings, prepare: prepare);
    }

    public GameHarness Harness { get; }
    public HeadlessHost Host => Harness.Host;
    public MemorySettingsStore Settings { get; }
    public GameUI Ui => Harness.Ui;
    public GameControy Board => Harness.Board;

    public string Text(string path) => Harness.Text("Canvas/" + path);

    public bool Visible(string path) => Harness.Visible("Canvas/" + path);

    public void Click(string path) => Harness.Click("Canvas/" + path);

    /// <summary>Starts a level as a level button does, and lets the game panel come up.</summary>
    public void Play(int level) => Harness.Play(level);

    public void Moves(string[] buttons) => Harness.Moves(buttons);

    /// <summary>Wins the level being played; the won panel opens a second later.</summary>
    public void Win() => Moves(ScreenContent.Win);

    public void Lose() => Moves(ScreenContent.Lose);

    public int CountLog(string fragment) => Harness.CountLog(fragment);

    public void Dispose() => Harness.Dispose();
}
