/*
 * Plays a headless game with the developer buttons on and measures, screen by screen, whether
 * button and banner rectangles overlap. The one test walks from the start screen through the sound
 * panel and level 1 to level 2, on Android and on desktop. It clicks by node path, steps the
 * engine until panels have settled, and calls CheckScreen, which collects rectangles with Buttons
 * and Banners and compares them in pairs. The steps depend on each other: each click needs the
 * screen the step before it opened.
 */
using Cubefall.Desktop.Cli;
using Cubefall.Desktop.Hosting;
using Cubefall.Desktop.Rendering;
using Cubefall.Platform.Config;
using Cubefall.Platform.Core;
using Cubefall.Platform.Input;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// With --dev the developer buttons stand on every screen beside the game's own: on each screen, with
/// a banner shown along the bottom, no developer button lies over another button (a level tile, a
/// direction button, a panel's button), and the banner lies over neither them nor the direction buttons.
/// </summary>
public sealed class DevButtonLayoutTests
{
    /// <summary>
    /// Names relative to the canvas. CheckScreen expects each of them on every screen it is given,
    /// so a new developer button has to be added here to be checked.
    /// </summary>
    private static readonly string[] DevButtons = ["TestBtn", "RateTestBtn", "DialogTestBtn", "BannerTestBtn"];

    private static string Content => AppContext.BaseDirectory + "content";

    private sealed record Box(string Path, Vector2Box Rect);

    private readonly record struct Vector2Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that only share an edge do not overlap: 0 to 10
        /// beside 10 to 20 fails on 10 &lt; 10.
        /// </summary>
        public bool Overlaps(Vector2Box o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;

        public override string ToString() => $"({MinX}, {MinY})-({MaxX}, {MaxY})";
    }

    /// <summary>
    /// The node must have a RectTransform; without one this throws.
    /// </summary>
    private static Vector2Box RectOf(Node node)
    {
        var (min, max) = node.GetComponent<RectTransform>()!.GetCanvasBounds();
        return new Vector2Box(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// Walks the tree depth first and adds active buttons to the caller's list. An inactive node
    /// ends its whole branch, so buttons of closed panels are left out. Children of a button are
    /// still searched.
    /// </summary>
    private static void Buttons(Node node, List<Box> into)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }
        if (node.GetComponent<UiButton>() is not null)
        {
            into.Add(new Box(node.GetPath(), RectOf(node)));
        }
        foreach (var child in node.Children)
        {
            Buttons(child, into);
        }
    }

    /// <summary>The strips a banner puts along the edge: the Android host's, or the ad network's.</summary>
    private static List<Box> Banners(Node canvas)
    {
        var found = new List<Box>();
        if (canvas.Find("HostBanner") is { ActiveInHierarchy: true } host)
        {
            found.Add(new Box(host.GetPath(), RectOf(host)));
        }
        // A canvas without an AdBanners node gives an empty list here, not an error.
        foreach (var strip in canvas.Find("AdBanners")?.Children ?? [])
        {
            if (strip.ActiveInHierarchy)
            {
                found.Add(new Box(strip.GetPath(), RectOf(strip)));
            }
        }
        return found;
    }

    /// <summary>
    /// The screen name only labels failures. With expectBanner false the check also demands that no
    /// banner is showing.
    /// </summary>
    private static void CheckScreen(Engine engine, string screen, bool expectBanner)
    {
        var canvas = engine.Scene.Find("Canvas")!;
        var all = new List<Box>();
        Buttons(canvas, all);
        // Paths start with "Canvas/"; cutting that off leaves "TestBtn" for a direct child but
        // "StarPanel/SoundBtn" for a deeper one, so only buttons directly on the canvas can match.
        var dev = all.Where(b => DevButtons.Contains(b.Path["Canvas/".Length..])).ToList();
        Assert.Equal(DevButtons.Length, dev.Count);
        var others = all.Except(dev).ToList();
        // Without this, a screen that had lost its own buttons would pass with nothing to compare.
        Assert.NotEmpty(others);
        // Canvas coordinates have their origin in the middle, so the visible area runs from minus
        // half to plus half the reference size on both axes.
        var half = Canvas.ReferenceSize / 2f;
        foreach (var d in dev)
        {
            Assert.True(d.Rect.MinX >= -half.X && d.Rect.MaxX <= half.X && d.Rect.MinY >= -half.Y && d.Rect.MaxY <= half.Y, screen + ": " + d.Path + " is off the canvas at " + d.Rect);
            foreach (var o in others)
            {
                Assert.False(d.Rect.Overlaps(o.Rect), screen + ": " + d.Path + " " + d.Rect + " covers " + o.Path + " " + o.Rect);
            }
        }

        // All four direction buttons, also those the level has hidden now: another level shows them.
        var directions = new List<Box>();
        // On screens without the game panel the list stays empty and the direction checks below do
        // nothing.
        if (canvas.Find("GamePanel")!.ActiveInHierarchy)
        {
            // Taken straight from the panel's children and not through Buttons, which would skip
            // the hidden ones.
            foreach (var button in canvas.Find("GamePanel/ControlPanel")!.Children.Where(c => c.GetComponent<UiButton>() is not null))
            {
                directions.Add(new Box(button.GetPath(), RectOf(button)));
            }
            Assert.Equal(4, directions.Count);
        }
        foreach (var d in dev)
        {
            foreach (var o in directions)
            {
                Assert.False(d.Rect.Overlaps(o.Rect), screen + ": " + d.Path + " " + d.Rect + " covers " + o.Path + " " + o.Rect);
            }
        }

        var banners = Banners(canvas);
        Assert.Equal(expectBanner, banners.Count > 0);
        var guarded = dev.Concat(directions).ToList();
        foreach (var banner in banners)
        {
            foreach (var g in guarded)
            {
                Assert.False(banner.Rect.Overlaps(g.Rect), screen + ": " + banner.Path + " " + banner.Rect + " covers " + g.Path + " " + g.Rect);
            }
        }
    }

    /// <summary>
    /// TryClick reports the node lying on top when the target is covered, so a covered button fails
    /// here with the name of what covers it.
    /// </summary>
    private static void Click(Engine engine, string path)
    {
        var outcome = engine.Input.TryClick(path, Letterbox.CanvasToScript, out var cover);
        Assert.True(outcome == ClickOutcome.Clicked, path + ": " + outcome + " " + cover?.GetPath());
    }

    /// <summary>
    /// Advances the game in fixed steps of a sixtieth of a second, without waiting in real time:
    /// 0.5 seconds is about 30 steps.
    /// </summary>
    private static void Run(Engine engine, float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            engine.Step(1f / 60f);
        }
    }

    [Theory]
    [InlineData(PlatformKind.Android)]
    [InlineData(PlatformKind.Desktop)]
    public void NoDeveloperButtonCoversAnotherAndTheBannerCoversNeitherThemNorTheDirections(PlatformKind platform)
    {
        var runner = HeadlessRunner.Create(new DesktopOptions { Headless = true, Dev = true, Platform = platform }, new BuildSettings(), Content);
        try
        {
            var engine = runner.Engine;
            Run(engine, 0.5f);
            CheckScreen(engine, "start", expectBanner: false);

            Click(engine, "Canvas/BannerTestBtn");
            Run(engine, 1f);
            CheckScreen(engine, "start with the banner", expectBanner: true);

            Click(engine, "Canvas/StarPanel/SoundBtn");
            Run(engine, 1f);
            CheckScreen(engine, "sound panel", expectBanner: true);
            Click(engine, "Canvas/SoundControlPanel/CloseBtn");
            // The closing panel needs time to go away before the start button under it can be
            // clicked.
            Run(engine, 1.2f);

            Click(engine, "Canvas/StarPanel/StartBtn");
            Run(engine, 1f);
            CheckScreen(engine, "level 1", expectBanner: true);

            // Level 1 is a row along +x: step along it until the won panel opens.
            var step = engine.Scene.Find("Canvas/GamePanel/ControlPanel/RightUpBtn")!;
            // Stops at the won panel, when the button is hidden, or after eight steps, so a level
            // that never ends cannot hang the test. The assertion after the loop tells a win from
            // the other two endings.
            for (var i = 0; i < 8 && step.ActiveInHierarchy && !engine.Scene.Find("Canvas/PassPanel")!.ActiveInHierarchy; i++)
            {
                Click(engine, "Canvas/GamePanel/ControlPanel/RightUpBtn");
                Run(engine, 0.6f);
            }
            Run(engine, 1.5f);
            Assert.True(engine.Scene.Find("Canvas/PassPanel")!.ActiveInHierarchy);
            CheckScreen(engine, "won panel", expectBanner: true);

            Click(engine, "Canvas/PassPanel/NextBtn");
            Run(engine, 1.5f);
            CheckScreen(engine, "level 2", expectBanner: true);

            // The banner button is never covered: it turns the banner off again.
            Click(engine, "Canvas/BannerTestBtn");
            Run(engine, 0.5f);
            Assert.Empty(Banners(engine.Scene.Find("Canvas")!));
        }
        finally
        {
            runner.Engine.Shutdown();
            runner.Close();
        }
    }
}
