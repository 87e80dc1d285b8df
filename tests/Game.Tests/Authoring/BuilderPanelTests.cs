/*
 * Tests the builder's six step buttons and their keys: when they show, which way they move the end
 * of the path, and how clickY limits lifting. A press goes through the panel to the builder tool,
 * and the result is read from the last cube of haveCube. Horizontal steps append a cube while Up
 * and Down replace the last one. Visibility depends only on the grid's borders, so a visible
 * button may still be refused.
 */
using Cubefall.Game.Authoring;

namespace Cubefall.Game.Tests.Authoring;

public sealed class BuilderPanelTests
{
    /// <summary>
    /// Shown filters this list, so its order is also the order in which the expected names must be
    /// written.
    /// </summary>
    private static readonly string[] Buttons = ["Up", "Down", "LeftUpBtn", "RightUpBtn", "LeftDwonBtn", "RightDownBtn"];

    private static string[] Shown(GameHarness g) => Buttons.Where(b => g.Visible(AuthoringRig.Panel + b)).ToArray();

    /// <summary>
    /// For (5, 0, 3) x is at its last column, which hides RightUpBtn (+x), and y is at the bottom,
    /// which hides Down; the other four steps stay inside 0 to 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, new[] { "Up", "LeftUpBtn", "RightUpBtn" })]
    [InlineData(5, 5, 5, new[] { "Down", "LeftDwonBtn", "RightDownBtn" })]
    [InlineData(2, 3, 1, new[] { "Up", "Down", "LeftUpBtn", "RightUpBtn", "LeftDwonBtn", "RightDownBtn" })]
    [InlineData(5, 0, 3, new[] { "Up", "LeftUpBtn", "LeftDwonBtn", "RightDownBtn" })]
    public void OnlyTheButtonsWhoseStepStaysInsideTheGridAreShown(int x, int y, int z, string[] shown)
    {
        var g = AuthoringRig.Builder();
        g.Tool().StartAt(x, y, z);
        Assert.Equal(shown, Shown(g));
    }

    [Fact]
    public void ACubeInTheWayDoesNotHideItsButton()
    {
        var g = AuthoringRig.Builder();
        var tool = g.Tool();
        tool.StartAt(2, 0, 2);
        tool.MarkRed(3, 0, 2);
        Assert.True(g.Visible(AuthoringRig.Panel + "RightUpBtn"));
        g.Host.Click(AuthoringRig.Panel + "RightUpBtn");
        // The press is turned away by the red cube on (3, 0, 2), so the end stays where it was.
        Assert.Equal((2, 0, 2), tool.End());
    }

    // The keys and buttons steer in the game's screen directions: Q +z, E +x, A −x, D −z, W up, S down.
    [Theory]
    [InlineData("Q", "LeftUpBtn", 0, 0, 1)]
    [InlineData("E", "RightUpBtn", 1, 0, 0)]
    [InlineData("A", "LeftDwonBtn", -1, 0, 0)]
    [InlineData("D", "RightDownBtn", 0, 0, -1)]
    [InlineData("W", "Up", 0, 1, 0)]
    [InlineData("S", "Down", 0, -1, 0)]
    public void EachButtonAndItsKeyStepTheEndOneWay(string key, string button, int dx, int dy, int dz)
    {
        foreach (var byKey in new[] { false, true })
        {
            // A new game for each way of input, so both begin at (2, 2, 2) with a path of one
            // cube.
            var g = AuthoringRig.Builder();
            var tool = g.Tool();
            tool.StartAt(2, 2, 2);
            if (byKey)
            {
                Assert.True(g.Host.Key(key), key);
            }
            else
            {
                g.Host.Click(AuthoringRig.Panel + button);
            }
            Assert.Equal((2 + dx, 2 + dy, 2 + dz), tool.End());
            // From a path of one cube a horizontal step gives 2; a vertical step swaps the end and
            // leaves 1.
            Assert.Equal(dy == 0 ? 2 : 1, tool.haveCube.Count);
        }
    }

    [Fact]
    public void UpTwiceLiftsOnceAndUpDownUpLiftsLowersAndLiftsAgain()
    {
        var g = AuthoringRig.Builder();
        var tool = g.Tool();
        var panel = UIControy.nInstace!;
        tool.StartAt(2, 0, 2);

        g.Host.Click(AuthoringRig.Panel + "Up");
        g.Host.Click(AuthoringRig.Panel + "Up");
        Assert.Equal((2, 1, 2), tool.End());
        // The second Up was refused at clickY 1: one lift is allowed until a Down or a horizontal
        // press resets it.
        Assert.Equal(1, panel.clickY);

        g.Host.Click(AuthoringRig.Panel + "Down");
        Assert.Equal((2, 0, 2), tool.End());
        g.Host.Click(AuthoringRig.Panel + "Up");
        Assert.Equal((2, 1, 2), tool.End());
        Assert.Single(tool.haveCube);
    }

    [Fact]
    public void ARefusedHorizontalPressStillLetsTheNextUpThrough()
    {
        var g = AuthoringRig.Builder();
        var tool = g.Tool();
        var panel = UIControy.nInstace!;
        tool.StartAt(2, 0, 2);
        // Lies where RightUpBtn leads once the end has been lifted to (2, 1, 2).
        tool.MarkRed(3, 1, 2);
        g.Host.Click(AuthoringRig.Panel + "Up");
        Assert.Equal((2, 1, 2), tool.End());

        // Right up is blocked by the red cube: refused, yet clickY goes back to 0.
        g.Host.Click(AuthoringRig.Panel + "RightUpBtn");
        Assert.Equal((2, 1, 2), tool.End());
        Assert.Equal(0, panel.clickY);
        g.Host.Click(AuthoringRig.Panel + "Up");
        // Level 2 is reachable only because the refused press reset clickY; at 1 this Up would
        // have been ignored as well.
        Assert.Equal((2, 2, 2), tool.End());
    }

    [Fact]
    public void TheRedPanelFindsItsFourButtonsWhenItFirstRuns()
    {
        var g = AuthoringRig.Builder();
        var red = RedPanel.nInstace!;
        Assert.Same(g.Host.Get("Canvas/RedPanel"), red.Node);
        // Compared in order by node name; the field rightDwonBtn must hold the node spelled
        // RightDownBtn.
        Assert.Equal(["LeftUpBtn", "RightUpBtn", "LeftDwonBtn", "RightDownBtn"], new[] { red.leftUpBtn, red.rightUpBtn, red.leftDwonBtn, red.rightDwonBtn }.Select(n => n!.Name));
    }
}
