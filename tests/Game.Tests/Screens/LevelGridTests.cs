/*
 * Checks the level grid: its layout, which levels are open, and scrolling by wheel and by drag.
 * Most tests run the full ScreenGame with a settings store whose MaxLeve decides the open levels,
 * and read buttons by child index. Child 0 is the hidden template, so a button's index equals its
 * level number. The last test skips ScreenGame and puts hand-made grids into a bare host, to see
 * when LeveUIControl builds buttons and when it only refreshes them.
 */
using System.Numerics;
using Cubefall.Game.Screens;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Tests.Screens;

public sealed class LevelGridTests
{
    private const string Grid = "Canvas/StarPanel/LeveGrid";

    [Fact]
    public void TheGridHoldsTheTemplateAndOneButtonPerLevelInRowsOfFive()
    {
        var g = new ScreenGame();
        var grid = g.Host.Get(Grid);
        Assert.Equal(131, grid.ChildCount);
        Assert.False(grid.GetChild(0).ActiveSelf);
        for (var n = 1; n <= 130; n++)
        {
            var button = grid.GetChild(n);
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), button.Name);
            Assert.Equal(n, button.GetComponent<LeveBtn>()!.nLeve);
            Assert.Equal(button.Name, button.Find("Text")!.GetComponent<UiText>()!.Text);
        }
        // 130 levels in rows of five make 26 rows of 120, which is 3120. The grid is placed by its
        // centre, so moving it down by half of that, 1560, puts its top edge at the parent's
        // origin.
        Assert.Equal(new Vector2(720f, 3120f), grid.GetComponent<RectTransform>()!.Size);
        Assert.Equal(new Vector3(0f, -1560f, 0f), grid.LocalPosition);

        // Rows of five from the top: 6 starts the second row under 1, 130 ends the last.
        var one = grid.GetChild(1).LocalPosition;
        Assert.Equal(one.Y, grid.GetChild(5).LocalPosition.Y);
        Assert.Equal(one.X, grid.GetChild(6).LocalPosition.X);
        Assert.Equal(120f, one.Y - grid.GetChild(6).LocalPosition.Y);
        // Button positions are measured from the grid's centre: the first row's centre lies half a
        // row, 60, below the top edge at 1560.
        Assert.Equal(1560f - 60f, one.Y);
        Assert.Equal(-1560f + 60f, grid.GetChild(130).LocalPosition.Y);
    }

    /// <summary>
    /// Zero means that no key is stored and opens level 1 only. 131 is the value left by clearing
    /// the last level, and opens the 130 that exist.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(6, 6)]
    [InlineData(131, 130)]
    public void LevelsUpToTheHighestUnlockedOneAreOpen(int stored, int open)
    {
        var settings = new MemorySettingsStore();
        if (stored > 0)
        {
            settings.SetInt("MaxLeve", stored);
        }
        var g = new ScreenGame(settings);
        var levels = PanelTests.OpenLevels(g);
        Assert.Equal(open, levels.Count);
        Assert.Equal(open, levels[^1]);
        // A missing value is written back as 1, while 131 stays as stored although only 130
        // buttons open.
        Assert.Equal(Math.Max(stored, 1), settings.GetInt("MaxLeve"));
        // With 130 levels open there is no following button whose lock could be checked.
        if (open < 130)
        {
            var locked = g.Host.Get(Grid + "/" + (open + 1));
            Assert.True(locked.Find("Lock")!.ActiveSelf);
            Assert.False(g.Host.Get(Grid + "/" + open).Find("Lock")!.ActiveSelf);
        }
    }

    [Fact]
    public void AnOpenButtonStartsItsLevelAndALockedOneDoesNothing()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("MaxLeve", 3);
        var g = new ScreenGame(settings);

        Assert.False(g.Host.TryClick(Grid + "/4", out var why));
        Assert.Contains("not interactable", why);
        Assert.True(g.Visible("StarPanel"));

        g.Click("StarPanel/LeveGrid/3");
        g.Host.Step(ScreenGame.Frame);
        Assert.Equal(3, g.Board.dicLeve);
        Assert.False(g.Visible("StarPanel"));
        Assert.True(g.Visible("GamePanel"));
    }

    [Fact]
    public void TheWheelScrollsARowANotchWithinTheGrid()
    {
        var g = new ScreenGame();
        var grid = g.Host.Get(Grid);
        var scroll = grid.GetComponent<LeveGridScroll>()!;
        var over = new Vector2(0f, -300f);

        Wheel(g, over, 1f);
        // The grid starts at the top, so a notch upwards is held at offset 0.
        Assert.Equal(0f, scroll.Offset);
        Wheel(g, over, -2f);
        // Two notches down at one row of 120 each give 240.
        Assert.Equal(240f, scroll.Offset);
        Wheel(g, over, -100f);
        // A hundred notches would be 12000; the offset stops at the grid's height less 640, which
        // is 2480.
        Assert.Equal(3120f - 640f, scroll.Offset);
        // The last row now sits at the bottom of the screen.
        var last = grid.GetChild(130).GetComponent<RectTransform>()!.CanvasCenter;
        Assert.Equal(-640f + 60f, last.Y, 0.01f);

        // The wheel over the header does nothing.
        Wheel(g, new Vector2(0f, 300f), 5f);
        Assert.Equal(3120f - 640f, scroll.Offset);

        // Home puts the grid back at the top.
        g.Ui.MainBtn();
        Assert.Equal(0f, scroll.Offset);
    }

    [Fact]
    public void DraggingScrollsTheGridAndTheReleaseStartsNoLevel()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("MaxLeve", 131);
        var g = new ScreenGame(settings);
        var scroll = g.Host.Get(Grid).GetComponent<LeveGridScroll>()!;
        // Level 21 begins the fifth row, far enough down to be dragged up by two rows.
        var start = g.Host.Get(Grid + "/21").GetComponent<RectTransform>()!.CanvasCenter;

        // Dragging up by two rows moves the grid with the pointer.
        g.Host.PointerMove(start);
        g.Host.Drag(start, start + new Vector2(0f, 240f), 8);
        Assert.Equal(240f, scroll.Offset, 0.01f);
        Assert.True(g.Visible("StarPanel"));
        // The drag begins on an open button, so a level number still at 0 shows that the release
        // did not count as a click.
        Assert.Equal(0, g.Board.dicLeve);

        // A short press still picks the level under it, now scrolled up.
        var picked = g.Host.Get(Grid + "/21").GetComponent<RectTransform>()!.CanvasCenter;
        Assert.Equal(start.Y + 240f, picked.Y, 0.01f);
        // Level 31 is two rows below 21, so after scrolling by 240 it sits where the drag began.
        g.Host.Click(Grid + "/31");
        Assert.Equal(31, g.Board.dicLeve);
    }

    [Fact]
    public void DraggingAcrossLockedButtonsScrollsToo()
    {
        // Fresh settings open level 1 only, so button 12, where the drag starts, is locked.
        var g = new ScreenGame();
        var scroll = g.Host.Get(Grid).GetComponent<LeveGridScroll>()!;
        var start = g.Host.Get(Grid + "/12").GetComponent<RectTransform>()!.CanvasCenter;
        // No pointer move before the press, as a script or a touch screen gives it.
        g.Host.Drag(start, start + new Vector2(0f, 100f), 5);
        Assert.Equal(100f, scroll.Offset, 0.01f);

        // Between the buttons too, and not past the top.
        var gap = new Vector2(72f * 2f, start.Y + 100f + 60f);
        // Dragging 500 down from offset 100 would give -400, which is held at 0.
        g.Host.Drag(gap, gap - new Vector2(0f, 500f), 5);
        Assert.Equal(0f, scroll.Offset);
    }

    [Fact]
    public void InitBuildsFromTheTemplateOnlyAndRefreshesAGridThatExists()
    {
        var host = new HeadlessHost();
        host.Settings.SetInt("MaxLeve", 4);
        // With the template as the only child, the 130 buttons are built from it.
        var small = Container(host, extraChildren: 0);
        Assert.Equal(131, small.ChildCount);
        Assert.Equal("130", small.GetChild(130).Name);

        // With buttons already there, none are added or renamed; they get their level numbers and
        // their open or locked state again.
        var made = Container(host, extraChildren: 11);
        Assert.Equal(12, made.ChildCount);
        for (var i = 1; i < 12; i++)
        {
            var button = made.GetChild(i);
            Assert.Equal("old" + i, button.Name);
            Assert.Equal(i, button.GetComponent<LeveBtn>()!.nLeve);
            Assert.Equal(i <= 4, button.GetComponent<UiButton>()!.Interactable);
        }
        Assert.Equal(new Vector3(0f, -1560f, 0f), made.LocalPosition);
    }

    /// <summary>
    /// Builds a grid of one hidden template and the wanted number of visible buttons, and adds it
    /// to the scene. The children and LeveUIControl are attached before AddRoot, so the control
    /// finds the grid complete, and its work is done when the method returns.
    /// </summary>
    private static Node Container(HeadlessHost host, int extraChildren)
    {
        var grid = new Node("LeveGrid");
        grid.AddComponent(new RectTransform { Size = new Vector2(700f, 50f) });
        for (var i = 0; i <= extraChildren; i++)
        {
            var button = new Node(i == 0 ? "template" : "old" + i);
            button.AddComponent<RectTransform>();
            button.AddComponent<UiButton>();
            // 99 is wrong for these buttons on purpose: the caller finds 1 to 11 only if the
            // control renumbers them.
            button.AddComponent<LeveBtn>().nLeve = 99;
            var text = new Node("Text");
            text.AddComponent<UiText>();
            button.AddChild(text);
            button.SetActive(i > 0);
            grid.AddChild(button);
        }
        grid.AddComponent<LeveUIControl>();
        host.Scene.AddRoot(grid);
        // The width given above must survive the set-up.
        Assert.Equal(700f, grid.GetComponent<RectTransform>()!.Size.X);
        return grid;
    }

    /// <summary>
    /// Feeds a wheel movement and handles the input at once, so the offset can be read without
    /// running a frame. Positive amounts scroll towards the top.
    /// </summary>
    private static void Wheel(ScreenGame g, Vector2 at, float amount)
    {
        g.Host.Engine.Input.Wheel(at, amount);
        g.Host.Engine.ProcessInput();
    }
}
