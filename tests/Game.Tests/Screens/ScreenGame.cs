using Cubefall.Platform.Hosting;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Ui;
using Cubefall.Game.Board;
using Cubefall.Game.Promotion;
using Cubefall.Game.Screens;
using Timer = Cubefall.Game.Screens.Timer;

namespace Cubefall.Game.Tests.Screens;

/// <summary>The real game scene on the screen tests' levels, with the steps a player takes.</summary>
public sealed class ScreenGame
{
    public const float Frame = GameHarness.Frame;

    public ScreenGame(MemorySettingsStore? settings = null, PlatformKind platform = PlatformKind.Desktop, bool dev = false,
        Action<HeadlessHost>? prepare = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        // Instances that are set only once their node first runs would otherwise still point into the last test's scene.
        Timer.nInstace = null;
        UmengGameExample.nInstace = null;
        Harness = new GameHarness(ScreenContent.Path, Settings, platform, dev, prepare);
    }

    public GameHarness Harness { get; }
    public HeadlessHost Host => Harness.Host;
    public MemorySettingsStore Settings { get; }
    public GameUI Ui => GameUI.nInstace!;
    public GameControy Board => GameControy.nInstace!;

    public string Text(string path) => Host.Get("Canvas/" + path).GetComponent<UiText>()!.Text;

    public bool Visible(string path) => Host.Get("Canvas/" + path).ActiveInHierarchy;

    public void Click(string path) => Host.Click("Canvas/" + path);

    /// <summary>Starts a level as a level button does, and lets the game panel come up.</summary>
    public void Play(int level)
    {
        Ui.StarLeveBtn(level);
        Host.Step(Frame);
    }

    public void Moves(string[] buttons)
    {
        foreach (var button in buttons)
        {
            Harness.Press(button);
            Host.Step(Frame);
        }
    }

    /// <summary>Wins the level being played; the won panel opens a second later.</summary>
    public void Win() => Moves(ScreenContent.Win);

    public void Lose() => Moves(ScreenContent.Lose);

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
}
