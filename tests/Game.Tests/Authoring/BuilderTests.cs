/*
 * Tests the builder tool's path rules by calling it directly and by pressing its buttons. The path
 * is the ordered list haveCube, whose last cube is the end that steps start from; red cubes are
 * marked by isRead on the cube's data. SetX and SetZ append a cube, SetY swaps the end for the one
 * above or below, and isLQ decides whether a cube may be entered. After each change the colours,
 * flags and visibility of the whole grid must agree with path and marks, which AssertColouring
 * checks.
 */
using System.Numerics;
using Cubefall.Game.Authoring;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Seams;

namespace Cubefall.Game.Tests.Authoring;

public sealed class BuilderTests
{
    /// <summary>After any change: the path white and shown, red cubes red and shown, everything else grey, removed and hidden.</summary>
    private static void AssertColouring(CreateCube_SD tool)
    {
        var path = tool.haveCube.ToHashSet();
        // A cube entered twice would shrink the set below the list, so equal counts prove that the
        // path never crosses itself.
        Assert.Equal(tool.haveCube.Count, path.Count);
        foreach (var cube in tool.otherCube!.Children)
        {
            var d = cube.Data();
            var drawn = cube.GetComponent<MeshRenderer>()!.Material.Color;
            if (path.Contains(cube))
            {
                Assert.True(cube.ActiveSelf && !d.isRemove && d.myColor == Color.White && drawn == Color.White, "path cube " + cube.Name);
            }
            else if (d.isRead)
            {
                Assert.True(cube.ActiveSelf && !d.isRemove && d.myColor == Color.Red && drawn == Color.Red, "red cube " + cube.Name);
            }
            else
            {
                Assert.True(!cube.ActiveSelf && d.isRemove && d.myColor == Color.Grey, "other cube " + cube.Name);
            }
        }
        // The player's cube stands exactly 1 unit above the end, not one grid spacing of 1.03.
        var end = tool.haveCube[^1].Position;
        Assert.Equal(end + Vector3.UnitY, tool.selfCube!.Position);
    }

    [Fact]
    public void ThePathStartsOnADrawnBottomCubeAndStaysASimpleChainThroughRandomPresses()
    {
        var g = AuthoringRig.Builder(seed: 5);
        var tool = g.Tool();
        Assert.Single(tool.haveCube);
        Assert.Equal(0, tool.haveCube[0].Data().y);
        AssertColouring(tool);

        // A few red cubes in the way, then a long run of presses drawn at random.
        tool.MarkRed(2, 0, 2);
        tool.MarkRed(3, 1, 3);
        tool.MarkRed(1, 2, 4);
        string[] buttons = ["LeftUpBtn", "RightUpBtn", "LeftDwonBtn", "RightDownBtn", "Up", "Down"];
        // A fixed seed repeats the same presses on each run, so a failure can be reproduced.
        var random = new SeededRandom(11);
        for (var i = 0; i < 300; i++)
        {
            var button = g.Host.Get(AuthoringRig.Panel + buttons[random.Range(0, buttons.Length)]);
            // A button hidden at the grid's border cannot be clicked, so its draw is skipped and
            // fewer than 300 presses may happen.
            if (!button.ActiveInHierarchy)
            {
                continue;
            }
            g.Host.Click(button.GetPath());
            AssertColouring(tool);
        }

        // Consecutive path cubes are horizontal neighbours at most one level apart; no path cube is red or under a red one.
        Assert.True(tool.haveCube.Count > 5, "the presses grew the path");
        for (var i = 1; i < tool.haveCube.Count; i++)
        {
            var (ax, ay, az) = tool.haveCube[i - 1].Cell();
            var (bx, by, bz) = tool.haveCube[i].Cell();
            // One step in x or z, never both. Heights may differ by 1 because the end can be
            // lifted or lowered after it was appended, as in (2, 0, 2) followed by (3, 1, 2).
            Assert.Equal(1, Math.Abs(ax - bx) + Math.Abs(az - bz));
            Assert.InRange(Math.Abs(ay - by), 0, 1);
        }
        Assert.All(tool.haveCube, c => Assert.True(tool.isLQ(c)));
    }

    /// <summary>
    /// SetX(1) aims at (startX + 1, 0, 2). A redY of 0 marks that cell itself, 1 marks the cell
    /// above it, and -1 marks none. Starting at 5 aims at x = 6, outside the grid's 0 to 5.
    /// </summary>
    [Theory]
    [InlineData("onto a red cube", 2, 0, false)]
    [InlineData("under a red cube", 2, 1, false)]
    [InlineData("onto the path", 2, -1, true)]
    [InlineData("out of the grid", 5, -1, false)]
    public void AStepTheEntryTestTurnsAwayChangesNothing(string what, int startX, int redY, bool targetOnPath)
    {
        var tool = AuthoringRig.Builder().Tool();
        tool.StartAt(startX, 0, 2);
        if (targetOnPath)
        {
            // Inserted at the front so that the start cube stays last and remains the end that the
            // step leaves from.
            tool.haveCube.Insert(0, tool.CubeAt(startX + 1, 0, 2)!);
            tool.SetColor();
        }
        if (redY >= 0)
        {
            tool.MarkRed(startX + 1, redY, 2);
        }
        var before = tool.haveCube.ToList();
        tool.SetX(1);
        Assert.True(before.SequenceEqual(tool.haveCube), what);
    }

    /// <summary>
    /// Layer 5 is the highest, so no cube lies above to look at; the test must pass there without
    /// reaching past the grid and still honour the cube's own mark.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ACubeInTheTopLayerPassesUnlessItIsRedItself(bool red, bool passes)
    {
        var tool = AuthoringRig.Builder().Tool();
        var top = tool.CubeAt(1, 5, 1)!;
        top.Data().isRead = red;
        Assert.Equal(passes, tool.isLQ(top));
    }

    [Fact]
    public void UpThenDownMovesTheEndAndBackWithoutGrowingThePath()
    {
        var g = AuthoringRig.Builder();
        var tool = g.Tool();
        tool.StartAt(2, 0, 2);
        tool.SetX(1);
        tool.SetY(1);
        Assert.Equal([(2, 0, 2), (3, 1, 2)], tool.haveCube.Select(c => c.Cell()));
        // Lowering swaps (3, 1, 2) for (3, 0, 2), so the list keeps two cubes throughout.
        tool.SetY(-1);
        Assert.Equal([(2, 0, 2), (3, 0, 2)], tool.haveCube.Select(c => c.Cell()));
        AssertColouring(tool);
    }

    [Fact]
    public void TheFinalDisplayShowsOnlyThePathAndRedCubesAndMarksEveryEndItWasCalledOn()
    {
        var g = AuthoringRig.Builder();
        var tool = g.Tool();
        tool.StartAt(0, 0, 0);
        tool.MarkRed(4, 0, 4);
        tool.SetX(1);
        g.Host.Click(AuthoringRig.Panel + "FinishBtn");
        var firstEnd = tool.haveCube[^1];
        var shown = tool.otherCube!.Children.Where(c => c.ActiveSelf).Select(c => c.Cell()).ToHashSet();
        Assert.True(shown.SetEquals(new[] { (0, 0, 0), (1, 0, 0), (4, 0, 4) }));
        Assert.True(firstEnd.Data().isEndObj);
        Assert.Equal(Color.Red, tool.CubeAt(4, 0, 4)!.GetComponent<MeshRenderer>()!.Material.Color);

        // The path can still grow after the final display. The second display, now by key, marks
        // the new end (1, 0, 1) in addition to (1, 0, 0), hence two marks.
        tool.SetZ(1);
        g.Host.Key("ENTER");
        Assert.True(tool.haveCube[^1].Data().isEndObj);
        Assert.True(firstEnd.Data().isEndObj, "the first mark is never cleared");
        Assert.Equal(2, tool.otherCube.Children.Count(c => c.Data().isEndObj));
    }
}
