/*
 * Checks level loading through the real headless scene. A test writes level files into the folder
 * of its own BoardRig, or hands a structure straight to InitGame with SetUpUnchecked, then loads
 * through the panels or LoadLeve and compares the board's nodes, the player cube, the buttons and
 * the log. Files are written before the rig opens, and a frame or more is stepped before buttons
 * and panels are read. Snapshot turns the structure's cells into text so that two loads can be
 * compared, while Good, Tamper and Text make the damaged files. Board and Player come from statics
 * that rigs share, so work on one rig ends before another opens.
 */
using System.Numerics;
using Cubefall.Game.Board;
using Cubefall.Game.Levels;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;
using static Cubefall.Game.Tests.Board.MoveRulesTests;

namespace Cubefall.Game.Tests.Board;

/// <summary>Loading a level: the grid, the camera and the pivot, the start cube, colours, retries, and files that cannot be read.</summary>
public sealed class LevelLoadingTests
{
    /// <summary>
    /// The order counts as well as the names: the tests compare this as a sequence with the board's
    /// children, where a loaded structure comes after these three.
    /// </summary>
    private static readonly string[] KeptBoardChildren = ["SelfCube", "MoveTargetCube", "MapArrow"];

    /// <summary>
    /// The expected heights fit 7 + 0.8 * (top - 3) once the top layer lies above 3. Four levels
    /// put it at 3 * 1.03 = 3.09, giving 7.072; six put it at 5.15, giving 8.72; three reach only
    /// 2.06 and keep 7.
    /// </summary>
    [Theory]
    [InlineData(1, 7f)]
    [InlineData(3, 7f)]
    [InlineData(4, 7.072f)]
    [InlineData(6, 8.72f)]
    public void TallStructuresLiftTheCameraAndThePivotSitsInTheMiddleOfTheBox(int levels, float cameraHeight)
    {
        // A 2 x levels x 3 box with cubes only at the bottom: the empty cells above still count.
        var layout = new LevelLayout(2, levels, 3);
        layout[0, 0, 0] = LevelCellKind.White;
        layout[1, 0, 0] = LevelCellKind.White;
        layout.SetStart(0, 0, 0);
        using var rig = new BoardRig().Level(1, layout.ToDocument("Game1")).Open().Start();

        // Layers count from 0, so the highest one sits at levels - 1 spacings, whether or not it
        // holds a visible cube.
        var top = (levels - 1) * BoardRig.Spacing;
        var camera = rig.Host.Get("Main Camera").LocalPosition;
        Assert.Equal(cameraHeight, camera.Y, 1e-4f);
        Assert.Equal(-6f, camera.X);
        Assert.Equal(-6f, camera.Z);
        // The pivot is half the distance from the first cell to the far corner cell. For four
        // levels that is (0.515, 1.545, 1.03).
        AssertNear(new Vector3(BoardRig.Spacing, top, 2f * BoardRig.Spacing) * 0.5f, rig.BoardNode.LocalPosition);
        // The structure moved under the board without moving its cubes.
        AssertNear(new Vector3(BoardRig.Spacing, 0f, 0f), rig.Cell(1, 0, 0).Position);
        // The far corner is an empty cell, yet it has a node at its grid position, so the box is
        // measured over cells and not over visible cubes.
        AssertNear(new Vector3(BoardRig.Spacing, top, 2f * BoardRig.Spacing), rig.Cell(1, levels - 1, 2).Position);
        // cubeArray nests z, then y, then x, so the sum runs over layers and rows; empty cells are
        // counted too.
        Assert.Equal(2 * levels * 3, rig.Board.cubeArray.Values.Sum(layer => layer.Values.Sum(row => row.Count)));
    }

    /// <summary>
    /// The rig writes no level 131, so the step past 130 has nothing to build: the number still
    /// advances, the old structure goes, and the player cube keeps its place.
    /// </summary>
    [Fact]
    public void LevelOneThirtyLoadsAndTheNextOneOpensTheClearedPanelWithAnEmptyBoard()
    {
        using var rig = new BoardRig().Level(130, LevelSketch.Along(Buttons.RightUp, "ST")).Open(maxLeve: 130).Start();
        Assert.Equal(130, rig.Board.dicLeve);
        Assert.Equal(2, rig.Board.haveCube.Count);

        rig.Press(Buttons.RightUp);
        // The pass panel opens one second after the winning press, so a shorter run would find it
        // still hidden.
        rig.Host.Run(1f);
        Assert.True(rig.Visible("Canvas/PassPanel"));
        // Taken after the roll has ended, so the later comparison shows whether opening the
        // cleared panel moved the cube.
        var standing = rig.SelfCube.Position;

        rig.Host.Click("Canvas/PassPanel/NextBtn");
        rig.Host.Run(0.6f);

        Assert.Equal(131, rig.Board.dicLeve);
        Assert.True(rig.Visible("Canvas/TGPanel"));
        Assert.Equal(KeptBoardChildren, rig.BoardNode.Children.Select(c => c.Name));
        AssertNear(standing, rig.SelfCube.Position);
        Assert.False(rig.Host.Get("Canvas/GamePanel/HelpPanel/FXImg").ActiveSelf);
    }

    [Fact]
    public void ARetryBringsBackEveryCubeAndUnturnsTheBoard()
    {
        // After the one move the last white cube is out of reach: the level is lost.
        using var rig = BoardRig.Play(LevelSketch.Along(Buttons.RightUp, "SW.W"));
        rig.Press(Buttons.RightUp);
        rig.FinishRoll();
        rig.Host.Drag(new Vector2(-200f, 100f), new Vector2(0f, 150f), 4);
        // Makes sure the drag really turned the board; without this the zero angles after the
        // retry would prove nothing.
        Assert.NotEqual(Vector3.Zero, rig.BoardNode.LocalEulerAngles);
        // The over panel opens half a second after the losing press. The roll has already used
        // part of that time, so this run is long enough for the replay button to be there.
        rig.Host.Run(0.5f);

        rig.Host.Click("Canvas/OverPanel/ReplayBtn");
        rig.Host.Step(BoardRig.Frame);

        Assert.Equal(Vector3.Zero, rig.BoardNode.LocalEulerAngles);
        // The three nodes the board keeps plus one structure: a fifth child would mean the lost
        // attempt's structure was left behind.
        Assert.Equal(4, rig.BoardNode.ChildCount);
        Assert.Equal(3, rig.Board.haveCube.Count);
        // Cell 2 is the gap in "SW.W", so it is left out here and is also why haveCube holds three
        // cubes and not four.
        foreach (var x in new[] { 0, 1, 3 })
        {
            var cube = rig.Cell(x, 0, 0);
            Assert.True(cube.ActiveInHierarchy);
            Assert.False(BoardRig.Data(cube).isRemove);
        }
        Assert.Equal((0, 0, 0), rig.Current);
        AssertNear(BoardRig.TopOf((0, 0, 0)), rig.SelfCube.Position);
        Assert.Equal([Buttons.RightUp], rig.VisibleButtons());
    }

    /// <summary>What the game and the renderer can see of every cell of the structure on the board.</summary>
    private static string[] Snapshot(BoardRig rig)
    {
        // The structure is found by its GameData component, as its name comes from the level file.
        // Single also fails if two structures are on the board.
        var structure = rig.BoardNode.Children.Single(c => c.GetComponent<GameData>() is not null);
        return [.. structure.Children.Select(c =>
        {
            var d = BoardRig.Data(c);
            var m = Renderer(c).CurrentMaterial;
            // Materials are compared by reference: a cell with its own material of the same white
            // is reported as "own" and not "white", so a lost shared material shows up as a
            // difference.
            var shared = ReferenceEquals(m, rig.Board.whiteMaterial) ? "white" : ReferenceEquals(m, rig.Board.redMaterial) ? "red" : m is null ? "none" : "own " + m.Color;
            return string.Join(' ', c.Name, c.LocalPosition, c.ActiveSelf, c.ActiveInHierarchy, d.x, d.y, d.z, d.myColor, d.isEndObj, d.isRemove, d.isRead,
                d.IsAwake, Renderer(c).Blocking, Renderer(c).Enabled, shared);
        })];
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void ALevelLoadedAgainAllocatesNothingOnceWarmTallOrNot(int levels)
    {
        // A tall structure logs its height at every load: the same level again logs the same text.
        var layout = new LevelLayout(2, levels, 3);
        layout[0, 0, 0] = LevelCellKind.White;
        layout[1, 0, 0] = LevelCellKind.White;
        layout[1, levels - 1, 2] = LevelCellKind.White;
        layout.SetStart(0, 0, 0);
        using var rig = new BoardRig().Level(1, layout.ToDocument("Game1")).Open().Start();
        // The first loads may still create things that later ones reuse, so three go by before
        // anything is measured.
        for (var warm = 0; warm < 3; warm++)
        {
            rig.Board.LoadLeve(1);
            rig.Host.Step(BoardRig.Frame);
        }

        // Counted before the byte reading starts, because the regex and the query allocate and
        // would spoil the zero.
        var heights = HeightLines(rig);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Only LoadLeve runs between the two readings. The counter covers this thread alone, and
        // stepping frames here would add their allocations to those of the load.
        for (var i = 0; i < 5; i++)
        {
            rig.Board.LoadLeve(1);
        }
        // The second reading is taken before the assertion itself runs, so what xunit allocates is
        // not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Still logged at every load.
        Assert.Equal(heights + (levels > 4 ? 5 : 0), HeightLines(rig));
    }

    /// <summary>
    /// Picks out messages that are nothing but a number with a decimal point, such as "5.15". A
    /// height logged with other text around it would no longer be counted.
    /// </summary>
    private static int HeightLines(BoardRig rig) =>
        rig.Host.LogSink.Infos.Count(m => System.Text.RegularExpressions.Regex.IsMatch(m, @"^\d+\.\d+$"));

    [Fact]
    public void ALevelLoadedAgainAfterPlayIsBuiltAsTheFirstLoadBuiltIt()
    {
        // Level 1 is lost after one move; level 2, with a red cube and an empty cell, is larger, so a load
        // of it takes every cell of level 1 and makes more. (An off-white cell no longer passes the level check.)
        using var rig = new BoardRig()
            .Level(1, LevelSketch.Along(Buttons.RightUp, "SW.W"))
            .Level(2, LevelSketch.Plan("SWWW", "R.WW", "WWWW"))
            .Open(maxLeve: 2);
        rig.Host.Click("Canvas/StarPanel/LeveGrid/1");
        rig.Host.Step(BoardRig.Frame);
        var first = Snapshot(rig);
        // ToList makes a copy, so the list still holds the first attempt's nodes after a reload
        // has changed the structure's children.
        var firstCells = rig.BoardNode.Children.Single(c => c.GetComponent<GameData>() is not null).Children.ToList();

        rig.Press(Buttons.RightUp);
        rig.FinishRoll();
        rig.Host.Run(0.6f);
        rig.Host.Click("Canvas/OverPanel/ReplayBtn");
        rig.Host.Step(BoardRig.Frame);
        Assert.Equal(first, Snapshot(rig));
        // Built from the nodes of the last attempt, not from new ones.
        var again = rig.BoardNode.Children.Single(c => c.GetComponent<GameData>() is not null).Children;
        // Checks membership and not order, so a node may come back as a different cell; the
        // snapshot above has already checked what each cell looks like.
        Assert.All(again, c => Assert.Contains(c, firstCells));

        rig.Board.LoadLeve(2);
        rig.Host.Step(BoardRig.Frame);
        var two = Snapshot(rig);
        // Going from twelve cells back to four shows that nothing from the larger level, such as
        // red or surplus cells, stays in the smaller one.
        rig.Board.LoadLeve(1);
        rig.Host.Step(BoardRig.Frame);
        Assert.Equal(first, Snapshot(rig));

        // A rig that has never loaded level 1 gives the reference for level 2. The first rig's
        // snapshot was taken earlier because Board is read from a static, and the material
        // comparison needs the board that belongs to the rig.
        using var fresh = new BoardRig().Level(2, LevelSketch.Plan("SWWW", "R.WW", "WWWW")).Open(maxLeve: 2);
        fresh.Host.Click("Canvas/StarPanel/LeveGrid/2");
        fresh.Host.Step(BoardRig.Frame);
        Assert.Equal(Snapshot(fresh), two);
    }

    [Fact]
    public void ANewLevelStandsThePlayerCubeOnItsStartEvenWhenARollWasRunning()
    {
        using var rig = BoardRig.Play(LevelSketch.Along(Buttons.RightUp, "SWW"));
        rig.Press(Buttons.RightUp);
        rig.Host.Step(BoardRig.Frame);
        // Proves the roll is still under way when the level is left; if it had ended, the test
        // would not reach the case it is about.
        Assert.True(rig.Player.isMove);

        rig.Host.Click("Canvas/GamePanel/HomeBtn");
        rig.Host.Click("Canvas/StarPanel/StartBtn");
        rig.Host.Run(0.5f);

        Assert.Equal((0, 0, 0), rig.Current);
        AssertNear(BoardRig.TopOf((0, 0, 0)), rig.SelfCube.Position);
        // Left square, not tilted part way through the old roll.
        var angles = rig.SelfCube.LocalEulerAngles;
        // Any whole quarter turn passes: 270 % 90 is 0, while a cube stopped at 45 degrees leaves
        // 45 and fails.
        Assert.All(new[] { angles.X, angles.Y, angles.Z }, a => Assert.Equal(0f, a % 90f));
        Assert.Equal([Buttons.RightUp], rig.VisibleButtons());
    }

    [Fact]
    public void OnlyExactWhiteAndRedCountAsWhiteAndRed()
    {
        // X is coloured (1, 1, 1, 0.99): not a cube to visit, yet active and not removed, so it can be stood on.
        // No level file may hold such a cell; the set-up's own rule still holds for a structure that does.
        using var rig = new BoardRig().Open().SetUpUnchecked(LevelSketch.Along(Buttons.RightUp, "SXR"));
        var board = rig.Board;

        // Only the start cube is listed, so neither the off-white nor the red cell has to be
        // visited to win.
        Assert.Equal([rig.Cell(0, 0, 0)], board.haveCube);
        Assert.Same(board.whiteMaterial, Renderer(rig.Cell(0, 0, 0)).CurrentMaterial);
        Assert.Same(board.redMaterial, Renderer(rig.Cell(2, 0, 0)).CurrentMaterial);
        var offWhite = Renderer(rig.Cell(1, 0, 0)).CurrentMaterial;
        Assert.NotSame(board.whiteMaterial, offWhite);
        Assert.Equal(new Color(1f, 1f, 1f, 0.99f), offWhite!.Color);

        Assert.Equal([Buttons.RightUp], rig.VisibleButtons());
        rig.Press(Buttons.RightUp);
        // The current cell changes with the press itself, so there is no need to wait for the
        // roll.
        Assert.Equal((1, 0, 0), rig.Current);
    }

    [Fact]
    public void TheLastOfSeveralStartCubesIsWhereThePlayerBegins()
    {
        using var rig = new BoardRig().Open().SetUpUnchecked(LevelSketch.Along(Buttons.RightUp, "SWS"));

        Assert.Equal((2, 0, 0), rig.Current);
        AssertNear(BoardRig.TopOf((2, 0, 0)), rig.SelfCube.Position);
        Assert.Equal([Buttons.LeftDown], rig.VisibleButtons());
        // Each start cube found logs its own line, so both appear even though the last one decides
        // where the player stands.
        Assert.Equal(2, rig.Host.LogSink.Infos.Count(line => line.StartsWith("起始点是:", StringComparison.Ordinal)));
    }

    [Fact]
    public void AStructureWithoutAStartCubeIsIndexedButNotSetUp()
    {
        using var rig = new BoardRig().Open();
        // Read before the set-up, so the comparison below shows that a structure without a start
        // leaves the player cube alone.
        var before = rig.SelfCube.LocalPosition;
        rig.SetUpUnchecked(LevelSketch.Along(Buttons.RightUp, "WW"));

        Assert.Equal(1, rig.ErrorsContaining("没有起始点，请检查!"));
        Assert.Null(rig.Board.dicObj);
        Assert.Equal(2, rig.Board.haveCube.Count);
        Assert.Equal(before, rig.SelfCube.LocalPosition);

        // The buttons were never updated; pressing one moves nothing and ends nothing.
        rig.Press(Buttons.RightUp);
        // Longer than both result delays, 1 second for a win and 0.5 for a loss, so a result
        // wrongly set going would be visible by now.
        rig.Host.Run(1.5f);
        Assert.False(rig.Player.isMove);
        Assert.Equal(0, rig.Host.Audio.CountOf("win") + rig.Host.Audio.CountOf("lose"));
        Assert.False(rig.Visible("Canvas/PassPanel"));
        Assert.False(rig.Visible("Canvas/OverPanel"));
    }

    [Theory]
    [InlineData("missing", false)]
    [InlineData("truncated", false)]
    [InlineData("cell without its record", false)]
    [InlineData("missing", true)]
    public void ALevelFileThatCannotBeReadLogsOneLineAndLeavesTheWayHome(string file, bool afterAWin)
    {
        // After a win the unreadable file is level 2, reached with the next button; otherwise it
        // is level 1, which the start button loads.
        var level = afterAWin ? 2 : 1;
        using var rig = new BoardRig();
        if (afterAWin)
        {
            rig.Level(1, LevelSketch.Along(Buttons.RightUp, "ST"));
        }
        // "missing" has no case on purpose: no file is written for that level.
        switch (file)
        {
            case "truncated":
                rig.LevelText(level, "{ \"format\": 1, \"name\": \"Game1\", \"components\": [\"GameData\"], \"cells\": [");
                break;
            case "cell without its record":
                rig.LevelText(level, "{ \"format\": 1, \"name\": \"Game1\", \"components\": [\"GameData\"], \"cells\": [ { \"name\": \"1\" } ] }");
                break;
        }
        rig.Open().Start();
        if (afterAWin)
        {
            rig.Press(Buttons.RightUp);
            rig.Host.Run(1f);
            // Drops what level 1 logged, so the count below belongs to level 2. Without a win the
            // log must stay, as Start has already tried the unreadable file.
            rig.Host.LogSink.Clear();
            rig.Host.Click("Canvas/PassPanel/NextBtn");
        }
        rig.Host.Run(0.6f);

        Assert.Equal(1, rig.ErrorsContaining("Game" + level + ".json"));
        Assert.Equal(KeptBoardChildren, rig.BoardNode.Children.Select(c => c.Name));
        // Two outcomes are accepted: the start panel is already back, or the home button can be
        // clicked to reach it.
        if (!rig.Visible("Canvas/StarPanel"))
        {
            Assert.True(rig.Host.TryClick("Canvas/GamePanel/HomeBtn", out var why), why);
        }
        Assert.True(rig.Visible("Canvas/StarPanel"));
    }

    /// <summary>Level files the reader can parse but the game must not play, each with what it breaks.</summary>
    public static TheoryData<string> RefusedLevels() => [.. RefusedLevelTexts.Keys];

    /// <summary>
    /// Each entry is a function, so a text, including the one padded past the size limit, is built
    /// only when its case runs. Cells of Good are 0 start, 1 white, 2 red. Coordinates count from
    /// 0, so Z = MaxSide is the first value out of range. The two Replace entries depend on the
    /// serializer's exact spacing and line breaks: if those change, nothing is replaced and the
    /// level stays valid.
    /// </summary>
    private static readonly Dictionary<string, Func<string>> RefusedLevelTexts = new()
    {
        ["two start cubes"] = () => Text(LevelSketch.Along(Buttons.RightUp, "SWS").ToDocument(1)),
        ["no start cube"] = () => Text(LevelSketch.Along(Buttons.RightUp, "WW").ToDocument(1)),
        ["the start on a red cube"] = () => Text(Tamper(Good(), d => d.Cells[2].IsEndObj = true)),
        ["no GameData"] = () => Text(Tamper(Good(), d => d.Components.Clear())),
        ["a cell twice"] = () => Text(Tamper(Good(), d => d.Cells[1] = d.Cells[0])),
        ["a cell missing"] = () => Text(Tamper(Good(), d => d.Cells.RemoveAt(1))),
        ["a member twice"] = () => Text(Good()).Replace("\"x\": 0,", "\"x\": 0, \"x\": 1,", StringComparison.Ordinal),
        ["the largest coordinate"] = () => Text(Tamper(Good(), d => d.Cells[1].X = int.MaxValue)),
        ["a coordinate out of range"] = () => Text(Tamper(Good(), d => d.Cells[1].Z = LevelValidator.MaxSide)),
        ["more cells than a 20 box"] = () => Text(new LevelLayout(LevelValidator.MaxSide + 1, 20, 20).ToDocument("Game1")),
        ["over 4 MiB"] = () => Text(Good()).Replace("\n}", new string(' ', LevelFile.MaxFileBytes) + "\n}", StringComparison.Ordinal),
    };

    [Theory]
    [MemberData(nameof(RefusedLevels))]
    public void ALevelThePlayerCouldNotFinishIsRefusedWithOneLineAndTheNextLevelPlays(string what)
    {
        using var rig = new BoardRig().LevelText(1, RefusedLevelTexts[what]()).Level(2, LevelSketch.Along(Buttons.RightUp, "SWT")).Open(maxLeve: 2);
        // Single below looks at the whole error log, so it must start empty.
        rig.Host.LogSink.Clear();

        Cubefall.Game.Screens.GameUI.nInstace!.StarLeveBtn(1);
        rig.Host.Run(0.6f);

        var line = Assert.Single(rig.Host.LogSink.Errors);
        Assert.StartsWith("关卡无法读取: " + rig.LevelPath(1) + ": ", line, StringComparison.Ordinal);
        // First and last position agree only if the file name occurs once, so the reason after the
        // path must not name the file again.
        Assert.Equal(line.IndexOf("Game1.json", StringComparison.Ordinal), line.LastIndexOf("Game1.json", StringComparison.Ordinal));
        Assert.Equal(KeptBoardChildren, rig.BoardNode.Children.Select(c => c.Name));
        Assert.True(rig.Host.Engine.Input.CanClick("Canvas/StarPanel/StartBtn"));

        rig.Host.Click("Canvas/StarPanel/LeveGrid/2");
        rig.Host.Step(BoardRig.Frame);
        Assert.Equal((0, 0, 0), rig.Current);
        rig.Press(Buttons.RightUp);
        rig.FinishRoll();
        Assert.Equal((1, 0, 0), rig.Current);
    }

    [Theory]
    [InlineData("SelfCube")]
    [InlineData("MapArrow")]
    [InlineData("MoveTargetCube")]
    public void AStructureNamedLikeTheBoardsOwnNodesIsStillRemovedByTheNextLevel(string name)
    {
        var doc = LevelSketch.Along(Buttons.RightUp, "SW").ToDocument(1);
        doc.Name = name;
        using var rig = new BoardRig().Level(1, doc).Level(2, LevelSketch.Along(Buttons.RightUp, "SWT")).Open(maxLeve: 2).Start();
        Assert.Equal(4, rig.BoardNode.ChildCount);

        rig.Host.Click("Canvas/GamePanel/HomeBtn");
        rig.Host.Click("Canvas/StarPanel/LeveGrid/2");
        rig.Host.Step(BoardRig.Frame);

        Assert.Equal([.. KeptBoardChildren, "Game2"], rig.BoardNode.Children.Select(c => c.Name));
        // One node for each cell of "SWT"; the structure is at index 3, after the kept nodes.
        Assert.Equal(3, rig.BoardNode.Children[3].ChildCount);
        Assert.Same(rig.Board.selfCube, rig.BoardNode.Children[0]);
    }

    /// <summary>
    /// Builds a new document at each call, which lets Tamper change it without affecting other
    /// cases.
    /// </summary>
    private static LevelDocument Good() => LevelSketch.Along(Buttons.RightUp, "SWR").ToDocument(1);

    /// <summary>
    /// Changes the given document in place and returns that same object, so the call can be nested
    /// inside Text.
    /// </summary>
    private static LevelDocument Tamper(LevelDocument document, Action<LevelDocument> change)
    {
        change(document);
        return document;
    }

    // Written without the writer's checks, the way a hand-edited or damaged file would be.
    private static string Text(LevelDocument document) => LevelFile.Serialize(document);

    /// <summary>
    /// Expects a renderer on every cell passed in, empty ones included, since Snapshot reads it for
    /// all of them; a cell without one ends in a null reference.
    /// </summary>
    private static MeshRenderer Renderer(Node cube) => cube.GetComponent<MeshRenderer>()!;
}
