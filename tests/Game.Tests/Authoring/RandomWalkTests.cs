using System.Globalization;
using System.Numerics;
using Cubefall.Game.Authoring;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Tests.Authoring;

public sealed class RandomWalkTests
{
    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        for (var seed = 1; seed <= 25; seed++)
        {
            data.Add(seed);
        }
        return data;
    }

    /// <summary>The cells the walk stood on, in order, with the repeats of each step folded.</summary>
    private static List<(int X, int Y, int Z)> Stands(CreateCube walk)
    {
        var stands = new List<(int, int, int)>();
        foreach (var cube in walk.haveCube)
        {
            var cell = cube.Cell();
            if (stands.Count == 0 || stands[^1] != cell)
            {
                stands.Add(cell);
            }
        }
        return stands;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheDefaultWalkCarvesAPathOfSingleStepsThatNeverGoesDownNorTowardsLargerZ(int seed)
    {
        var g = AuthoringRig.Random(seed);
        var walk = g.Walk();
        var distinct = walk.haveCube.Distinct().Count();
        Assert.InRange(distinct, 1, walk.stepNumber + 1);

        // The walk starts in the layer z = 0 among the cubes named 1 to 36, so -z is gone at the first step.
        var start = walk.haveCube[0];
        Assert.InRange(int.Parse(start.Name, CultureInfo.InvariantCulture), 1, 36);
        Assert.Equal(0, start.Data().z);

        var stands = Stands(walk);
        bool leftGone = false, rightGone = false, upGone = false;
        for (var i = 0; i < stands.Count; i++)
        {
            var (x, y, _) = stands[i];
            leftGone |= x == 0;
            rightGone |= x == walk.countX - 1;
            upGone |= y == walk.countY - 1;
            if (i == stands.Count - 1)
            {
                break;
            }
            var d = (stands[i + 1].X - x, stands[i + 1].Y - y, stands[i + 1].Z - stands[i].Z);
            Assert.Contains(d, new[] { (-1, 0, 0), (1, 0, 0), (0, 1, 0) });
            // A border takes its direction away for good, also once the walk has moved off it.
            Assert.False(leftGone && d == (-1, 0, 0), $"seed {seed}: a step to smaller x after standing at x = 0");
            Assert.False(rightGone && d == (1, 0, 0), $"seed {seed}: a step to larger x after standing at the last column");
            Assert.False(upGone && d == (0, 1, 0), $"seed {seed}: a step up after standing in the top layer");
        }

        // Every step drawn adds the cube it starts on, and an accepted step its target too; the walk never
        // comes back onto its path, so the stands are the distinct cubes.
        var steps = g.Host.LogSink.Entries.Count(e => e.Message == "~~~~~AA");
        Assert.InRange(steps, 1, walk.stepNumber);
        // A walk that ends early has added the cube it ended on once more before finding no code left.
        var endedEarly = steps < walk.stepNumber ? 1 : 0;
        Assert.Equal(steps + stands.Count - 1 + endedEarly, walk.haveCube.Count);
        Assert.Equal(distinct, stands.Count);
        var shown = walk.otherCube!.Children.Where(c => c.ActiveSelf).ToHashSet();
        Assert.True(shown.SetEquals(walk.haveCube), "exactly the path is shown");

        var end = walk.haveCube[^1].Position;
        Assert.Equal(end + Vector3.UnitY, walk.selfCube!.Position);
    }

    [Fact]
    public void EveryStepWritesItsTraceLineAndTheAAMark()
    {
        var g = AuthoringRig.Random(7);
        var walk = g.Walk();
        var entries = g.Host.LogSink.Entries;
        var traces = entries.Where(e => e.Level == Platform.Logging.LogLevel.Error && e.Message.Contains("~~~~~~", StringComparison.Ordinal)).ToList();
        Assert.Equal(walk.stepNumber, traces.Count);
        Assert.Equal(walk.stepNumber, entries.Count(e => e.Message == "~~~~~AA"));

        var first = walk.haveCube[0];
        var (x, y, z) = first.Cell();
        Assert.Matches("^" + x + "~" + y + "~~" + z + @":  \d+~~~\d+~~~\d+~~" + first.Name + @"~~~~~~\d+$", traces[0].Message);
        Assert.Contains("开始设置位置", g.Host.LogSink.Infos);
    }

    [Fact]
    public void GridCubesAreNamedByTheirCellAndSpacedByTheOffset()
    {
        var g = AuthoringRig.Random(3, countX: 3, countY: 4, countZ: 5);
        var walk = g.Walk();
        Assert.Equal(60, walk.otherCube!.ChildCount);
        for (var z = 0; z < 5; z++)
        {
            for (var y = 0; y < 4; y++)
            {
                for (var x = 0; x < 3; x++)
                {
                    var cube = walk.cubeArray[z][y][x];
                    Assert.Equal((1 + x + 3 * (y + 4 * z)).ToString(CultureInfo.InvariantCulture), cube.Name);
                    Assert.Equal((x, y, z), cube.Cell());
                    Assert.Equal(new Vector3(x, y, z) * 1.5f, cube.LocalPosition);
                }
            }
        }
    }

    [Fact]
    public void ADrawOntoTheWalkStaysPutButStillCountsAsAStep()
    {
        // A 3x1x1 row started in the middle keeps only the two sideways codes: after the first step
        // the only code left leads back onto the path, so every later step stays where it is.
        var g = AuthoringRig.Random(AuthoringRig.SeedDrawingFirst(2, 1, 4), countX: 3, countY: 1, countZ: 1, steps: 5);
        var walk = g.Walk();
        Assert.Equal("2", walk.haveCube[0].Name);
        Assert.Equal(2, walk.haveCube.Distinct().Count());
        // Five steps: each adds where the walk stands, the first one its target too.
        Assert.Equal(6, walk.haveCube.Count);
        Assert.Equal(5, g.Host.LogSink.Entries.Count(e => e.Message == "~~~~~AA"));
    }

    [Fact]
    public void WhenEveryDirectionIsGoneTheWalkEndsEarlyWithOneLine()
    {
        // Started at x = 0 of a 3x1x1 row, the walk reaches the far end and has no code left.
        var g = AuthoringRig.Random(AuthoringRig.SeedDrawingFirst(1, 1, 4), countX: 3, countY: 1, countZ: 1, steps: 10);
        var walk = g.Walk();
        Assert.Equal(["1", "2", "2", "3", "3"], walk.haveCube.Select(c => c.Name));
        Assert.Single(g.Host.LogSink.Infos, m => m.Contains("提前结束", StringComparison.Ordinal));
        Assert.Equal(walk.cubeArray[0][0][2].Position + Vector3.UnitY, walk.selfCube!.Position);
    }

    [Fact]
    public void AWalkOfNoStepsLeavesThePathEmptyAndThePlayerCubeWhereItWas()
    {
        var g = AuthoringRig.Random(1, steps: 0);
        var walk = g.Walk();
        Assert.Empty(walk.haveCube);
        Assert.All(walk.otherCube!.Children, c => Assert.False(c.ActiveSelf));
        Assert.Equal(Vector3.Zero, walk.selfCube!.Position);
        Assert.Single(g.Host.LogSink.Errors, m => m.Contains("stepNumber", StringComparison.Ordinal));
    }
}
