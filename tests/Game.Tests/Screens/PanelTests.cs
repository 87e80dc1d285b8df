/*
 * Checks how the screens open, close and hand over to one another, from the first start to a
 * restart with saved progress. Tests press buttons by their path under the canvas, or call the Ui
 * methods directly, then run the host just short of and just past the half-second transition to
 * see when a panel changes. Settings passed to ScreenGame carry state into a game, and a second
 * ScreenGame on the same store stands for a restart. OpenLevels and Sources at the end read the
 * grid and the audio node for these tests, and OpenLevels serves the grid tests too.
 */
using System.Numerics;
using Cubefall.Game.Screens;
using Cubefall.Platform.Audio;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Tests.Screens;

public sealed class PanelTests
{
    [Fact]
    public void AFreshInstallShowsTheStartPanelAndTheStartButtonPlaysLevelOne()
    {
        var g = new ScreenGame();
        Assert.True(g.Visible("StarPanel"));
        Assert.False(g.Visible("GamePanel"));
        // Of the keys checked here, the first start writes only MaxLeve. Gold and the two switches
        // work from their defaults, and their keys stay absent until something changes them.
        Assert.Equal(1, g.Settings.GetInt("MaxLeve"));
        Assert.False(g.Settings.HasKey("GoldNumber"));
        Assert.Equal("0", g.Text("GamePanel/Gold/Text"));
        Assert.False(g.Settings.HasKey("Sound"));
        Assert.False(g.Settings.HasKey("Music"));
        Assert.Equal(1, g.Host.Audio.CountOf("bg"));

        g.Click("StarPanel/StartBtn");
        Assert.False(g.Visible("StarPanel"));
        g.Host.Step(ScreenGame.Frame);
        Assert.True(g.Visible("GamePanel"));
        Assert.Equal(1, g.Board.dicLeve);
        Assert.Equal("关卡 : 1", g.Text("GamePanel/LeveTxt"));
        Assert.Equal("我的最快：\n该关暂无数据", g.Text("GamePanel/BestTimeTxt"));
    }

    [Theory]
    [InlineData("StarPanel/StartBtn")]
    [InlineData("StarPanel/SoundBtn")]
    [InlineData("StarPanel/LeveGrid/130")]
    [InlineData("GamePanel/HomeBtn")]
    [InlineData("GamePanel/ArrowBtn")]
    [InlineData("GamePanel/ResetViewBtn")]
    [InlineData("GamePanel/SoundBtn")]
    [InlineData("GamePanel/HelpPanel/HelpBtn")]
    [InlineData("GamePanel/HelpPanel/XQPanel/CloseBtn")]
    [InlineData("GamePanel/ControlPanel/LeftDwonBtn")]
    [InlineData("PassPanel/NextBtn")]
    [InlineData("PassPanel/ReplayBtn")]
    [InlineData("PassPanel/HomeBtn")]
    [InlineData("OverPanel/ReplayBtn")]
    [InlineData("OverPanel/SkipBtn")]
    [InlineData("OverPanel/AdmobLeve")]
    [InlineData("OverPanel/HomeBtn")]
    [InlineData("OtherGame/GameBtn")]
    [InlineData("SoundControlPanel/CloseBtn")]
    [InlineData("SoundControlPanel/PlayerSoundBtnObj")]
    [InlineData("SoundControlPanel/CleanMusicBtnObj")]
    [InlineData("TGPanel/HomeBtn")]
    [InlineData("TestBtn")]
    public void EveryButtonThatScriptsNameIsThere(string path)
    {
        // Developer mode is needed for the TestBtn row, as that button is missing otherwise. Get
        // also reaches nodes inside hidden panels, so no panel has to be opened first.
        var g = new ScreenGame(dev: true);
        Assert.NotNull(g.Host.Get("Canvas/" + path).GetComponent<UiButton>());
    }

    [Fact]
    public void StartContinuesAtTheHighestUnlockedLevelAndPastTheLastOpensTheAllClearedPanel()
    {
        var settings = new MemorySettingsStore();
        // 131 is one past the last level, so Start loads no playable level and shows TGPanel
        // instead.
        settings.SetInt("MaxLeve", 131);
        var g = new ScreenGame(settings);
        g.Click("StarPanel/StartBtn");
        g.Host.Step(ScreenGame.Frame);
        Assert.Equal(131, g.Board.dicLeve);
        Assert.True(g.Visible("TGPanel"));
        Assert.False(g.Visible("GamePanel/HelpPanel/FXImg"));
    }

    [Fact]
    public void TheTransitionShowsAtHalfSizeAndHidesOnlyAfterHalfASecond()
    {
        var g = new ScreenGame();
        var panel = g.Host.Get("Canvas/SoundControlPanel");
        g.Click("StarPanel/SoundBtn");
        Assert.True(panel.ActiveSelf);
        Assert.Equal(new Vector3(0.5f), panel.LocalScale);
        // The close button has to take a click while its panel is still at half size; the reason
        // for a refusal becomes the failure message.
        Assert.True(g.Host.TryClick("Canvas/SoundControlPanel/CloseBtn", out var why), why);

        // The close above replaced the opening; open again and let it run.
        g.Ui.SoundPanle(true);
        g.Host.Run(0.25f);
        // The scale grows from 0.5 to 1 in half a second, so 0.25 s gives 0.75.
        Assert.InRange(panel.LocalScale.X, 0.74f, 0.76f);
        g.Host.Run(0.26f);
        Assert.Equal(Vector3.One, panel.LocalScale);

        g.Ui.SoundPanle(false);
        // The panel must stay active while it shrinks and go inactive only when the half second is
        // over, which falls between 0.45 s and 0.55 s.
        g.Host.Run(0.45f);
        Assert.True(panel.ActiveSelf);
        g.Host.Run(0.1f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(new Vector3(0.5f), panel.LocalScale);

        // Hiding a hidden panel snaps it to full size, shrinks it unseen and leaves it hidden.
        g.Ui.SoundPanle(false);
        Assert.Equal(Vector3.One, panel.LocalScale);
        g.Host.Run(0.6f);
        Assert.False(panel.ActiveSelf);

        // Without the transition the scale is left alone.
        g.Ui.PanelShow(true, panel, false);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(new Vector3(0.5f), panel.LocalScale);
    }

    [Fact]
    public void AShowRightAfterAHideEndsShown()
    {
        var g = new ScreenGame();
        var panel = g.Host.Get("Canvas/SoundControlPanel");
        g.Ui.SoundPanle(true);
        g.Host.Run(0.6f);
        g.Ui.SoundPanle(false);
        g.Host.Run(0.2f);
        // The show comes 0.2 s into the hide. Running for a full second goes well past the moment
        // when the hide would have switched the panel off, so a leftover hide would be noticed.
        g.Ui.SoundPanle(true);
        g.Host.Run(1f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Vector3.One, panel.LocalScale);
    }

    [Fact]
    public void HomeHidesThePanelsAndRefreshesTheGrid()
    {
        var g = new ScreenGame();
        g.Play(1);
        g.Win();
        g.Host.Run(1.05f);
        g.Click("PassPanel/NextBtn");
        // Lets the won panel finish its half-second closing before the next win opens it again.
        g.Host.Run(0.6f);
        Assert.Equal(2, g.Board.dicLeve);
        g.Win();
        g.Host.Run(1.05f);
        Assert.True(g.Visible("PassPanel"));

        g.Click("PassPanel/HomeBtn");
        Assert.True(g.Visible("StarPanel"));
        foreach (var panel in new[] { "GamePanel", "PassPanel", "OverPanel", "SoundControlPanel" })
        {
            Assert.False(g.Host.Get("Canvas/" + panel).ActiveSelf, panel);
        }
        // Wins on levels 1 and 2 open level 3, and the grid must show it without a restart.
        Assert.Equal([1, 2, 3], OpenLevels(g));
    }

    [Fact]
    public void TheArrowButtonFollowsTheFlatArrows()
    {
        var g = new ScreenGame();
        g.Play(2);
        var flat = g.Host.Get("Canvas/GamePanel/ControlPanel/ArrowPanel");
        var board = g.Host.Get("Game/Game/MapArrow");
        // The board arrows start shown and the flat ones hidden, so the two disagree. The first
        // press shows the flat arrows and leaves the board's on: the board copies the flat state,
        // where a toggle of its own would have switched it off.
        board.SetActive(true);
        Assert.False(flat.ActiveSelf);

        g.Click("GamePanel/ArrowBtn");
        Assert.True(flat.ActiveSelf);
        Assert.True(board.ActiveSelf);
        g.Click("GamePanel/ArrowBtn");
        Assert.False(flat.ActiveSelf);
        Assert.False(board.ActiveSelf);
    }

    [Fact]
    public void ResetViewStraightensTheBoard()
    {
        var g = new ScreenGame();
        g.Play(2);
        var board = g.Host.Get("Game/Game");
        board.LocalEulerAngles = new Vector3(20f, 35f, 0f);
        g.Click("GamePanel/ResetViewBtn");
        Assert.Equal(Vector3.Zero, board.LocalEulerAngles);
    }

    /// <summary>
    /// The model is compared without regard to case or leading spaces, and only its beginning
    /// counts: "  IPAD Pro 12.9 " is a tablet, "my iPad" is not, and an empty model gets the phone
    /// layout.
    /// </summary>
    [Theory]
    [InlineData("iPad13,4", true)]
    [InlineData("  IPAD Pro 12.9 ", true)]
    [InlineData("iPhone14,2", false)]
    [InlineData("SM-G991B", false)]
    [InlineData("my iPad", false)]
    [InlineData("", false)]
    public void TheTabletLayoutIsForModelsThatBeginWithIpad(string model, bool tablet)
    {
        var host = new HeadlessHost();
        host.Device.Model = model;
        var root = new Node("Layouts");
        var ipad = new Node("Ipad");
        var iphone = new Node("Iphone");
        root.AddChild(ipad);
        root.AddChild(iphone);
        root.AddComponent(new ShowIpad { Ipad = ipad, Iphone = iphone });
        // The model and both layouts are set before this, because the result is read straight
        // afterwards with no frame in between.
        host.Scene.AddRoot(root);

        Assert.Equal(tablet, ipad.ActiveSelf);
        Assert.Equal(!tablet, iphone.ActiveSelf);
    }

    [Fact]
    public void TheDeveloperButtonWipesEverythingAndJumpsToItsLevel()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("MaxLeve", 9);
        settings.SetInt("GoldNumber", 50);
        settings.SetInt("BestScore_3", 12);
        settings.SetInt("Sound", 0);
        settings.SetString("cityName", "杭州");
        var g = new ScreenGame(settings, dev: true);
        // Taken after the game has started, so that saves made during the start do not count as
        // the button's.
        var saves = settings.SaveCount;

        g.Click("TestBtn");
        g.Host.Step(ScreenGame.Frame);

        // MaxLeve has to be gone as well, so the jump to the level must not write it again. Keys
        // from different features are listed to show that the whole store is emptied.
        foreach (var key in new[] { "MaxLeve", "GoldNumber", "BestScore_3", "Sound", "cityName" })
        {
            Assert.False(settings.HasKey(key), key);
        }
        Assert.True(settings.SaveCount > saves);
        Assert.Equal(1, g.Board.dicLeve);
        Assert.False(g.Visible("StarPanel"));
        Assert.True(g.Visible("GamePanel"));
    }

    [Fact]
    public void TheDeveloperButtonExistsOnlyInDeveloperMode()
    {
        var g = new ScreenGame();
        Assert.Null(g.Host.Find("Canvas/TestBtn"));
    }

    [Fact]
    public void ProgressGoldAndSwitchesSurviveARestart()
    {
        var settings = new MemorySettingsStore();
        var first = new ScreenGame(settings);
        first.Play(1);
        first.Win();
        first.Host.Run(1.05f);
        first.Ui.MainBtn();
        first.Click("StarPanel/SoundBtn");
        first.Click("SoundControlPanel/CleanMusicBtnObj");

        // Only the settings store is shared with the first game, so what the second one shows must
        // have been read from it: level 2 open, one coin, and the second audio source silent while
        // the first keeps full volume.
        var second = new ScreenGame(settings);
        Assert.Equal([1, 2], OpenLevels(second));
        Assert.Equal("1", second.Text("GamePanel/Gold/Text"));
        Assert.Equal(0f, Sources(second)[1].Volume);
        Assert.Equal(1f, Sources(second)[0].Volume);
        second.Click("StarPanel/StartBtn");
        Assert.Equal(2, second.Board.dicLeve);
    }

    /// <summary>
    /// Lists the levels whose buttons can be pressed, in rising order, so the last entry is the
    /// highest open level. Counting starts at 1 to pass over the template, which makes the child
    /// index the level number.
    /// </summary>
    internal static List<int> OpenLevels(ScreenGame g)
    {
        var open = new List<int>();
        var grid = g.Host.Get("Canvas/StarPanel/LeveGrid");
        for (var i = 1; i < grid.ChildCount; i++)
        {
            if (grid.GetChild(i).GetComponent<UiButton>()!.Interactable)
            {
                open.Add(i);
            }
        }
        return open;
    }

    /// <summary>
    /// Collects the audio sources in the order of the components on the Audio node. Callers pick
    /// them by index, so that order matters.
    /// </summary>
    internal static List<AudioSource> Sources(ScreenGame g)
    {
        var list = new List<AudioSource>();
        foreach (var c in g.Host.Get("Audio").Components)
        {
            if (c is AudioSource s)
            {
                list.Add(s);
            }
        }
        return list;
    }
}
