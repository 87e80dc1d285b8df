using Cubefall.Game.Board;
using Cubefall.Game.Scenes;
using Cubefall.Platform.Hosting;

namespace Cubefall.Game.Tests;

/// <summary>The window installs the game on a start-up thread while the window opens, and plays it on the window's thread.</summary>
public sealed class StartupThreadTests
{
    [Fact]
    public void TheGameInstalledOnAStartUpThreadStartsItsMusicAndIsWonOnTheThreadThatTakesItOver()
    {
        HeadlessHost? host = null;
        var installer = new Thread(() =>
        {
            host = new HeadlessHost();
            GameSetup.Install(host.Engine, new GameOptions());
        });
        installer.Start();
        Assert.True(installer.Join(TimeSpan.FromSeconds(30)));
        // The music started with the scene, before the first frame, as it does when the game is installed where it runs.
        var music = Assert.Single(host!.Audio.Plays, p => p.ClipName == "bg");
        Assert.True(host.Audio.IsPlaying(music.Source));

        host.Engine.MakeCurrent();
        try
        {
            var g = host;
            g.Step(GameHarness.Frame);
            g.Click("Canvas/StarPanel/StartBtn");
            g.Step(GameHarness.Frame);
            g.Click(GameHarness.Controls + "RightUpBtn");
            g.Run(0.3f);
            g.Click(GameHarness.Controls + "RightUpBtn");
            Assert.True(GameControy.nInstace!.gamePause);
            // The won panel is a delayed call, one second on, in this thread's frames.
            g.Run(1.2f);
            Assert.True(g.Get("Canvas/PassPanel").ActiveInHierarchy);
            Assert.Equal(2, g.Settings.GetInt("MaxLeve"));
            Assert.True(host.Audio.IsPlaying(music.Source));
        }
        finally
        {
            host.Engine.Shutdown();
        }
    }
}
