/*
 * Tests saving a level from the builder, from the pressed path to a file that the game can load
 * and win. The final display has to be shown before the save button works, and only then does a
 * save check the structure, solve it and write it. The saved level is played backwards: the player
 * starts on the path's end. Refusals show their reason in the panel's state text and must leave no
 * file behind.
 */
using Cubefall.Game.Authoring;
using Cubefall.Game.Levels;
using Cubefall.Game.Levels.Solving;
using Cubefall.Game.Scenes;

namespace Cubefall.Game.Tests.Authoring;

public sealed class ExportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each has its own directory, which Dispose
    /// deletes with whatever was saved.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cubefall-export-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string State(GameHarness g) => g.Host.Get(AuthoringRig.Panel + "StateTxt").GetComponent<Platform.Ui.UiText>()!.Text;

    [Fact]
    public void ALevelBuiltByPressesIsWrittenReadBackAndWonInTheGameByTheSolversMoves()
    {
        var file = Path.Combine(_dir, "built.json");
        var g = AuthoringRig.Builder(outFile: file);
        var tool = g.Tool();
        tool.StartAt(1, 0, 1);
        // From (1, 0, 1) the seven horizontal keys append a cube each, while W and S only lift and
        // lower the end. The path has 8 cubes and ends at (1, 0, 2).
        foreach (var key in new[] { "E", "E", "W", "Q", "Q", "A", "S", "A", "D" })
        {
            g.Host.Key(key);
        }
        // Sits directly below the path cube (3, 1, 3). That is allowed, since only a red cube on
        // or above a path cell blocks it.
        tool.ToggleRed(tool.CubeAt(3, 0, 3)!);
        Assert.False(g.Host.TryClick(AuthoringRig.Panel + "SaveBtn", out _), "saving waits for the final display");
        g.Host.Click(AuthoringRig.Panel + "FinishBtn");
        g.Host.Click(AuthoringRig.Panel + "SaveBtn");
        Assert.StartsWith("关卡已保存", State(g));
        var path = tool.haveCube.Select(c => c.Cell()).ToList();

        Assert.True(LevelFile.TryRead(file, out var document, out var error), error);
        Assert.Empty(LevelValidator.Validate(document!));
        Assert.True(LevelLayout.TryFromDocument(document!, out var layout, out error), error);
        Assert.Equal(path.Count, layout!.Count(LevelCellKind.White));
        Assert.Equal(1, layout.Count(LevelCellKind.Red));
        Assert.Equal(LevelCellKind.Red, layout[3, 0, 3]);
        Assert.Equal(path[^1], (layout.StartX, layout.StartY, layout.StartZ));
        var cell = document!.Cells[layout.Index(2, 1, 1)];
        // Positions are cell indices times the spacing 1.03, so cell (2, 1, 1) is stored as (2.06,
        // 1.03, 1.03).
        Assert.Equal([2 * 1.03f, 1.03f, 1.03f], cell.Position);

        var moves = new Solver().Solve(new Levels.Solving.Board(layout)).Moves;
        // The player already stands on one white cube, so a solution needs one move for each of
        // the others: 7 for the 8 cubes here.
        Assert.Equal(path.Count - 1, moves.Count);

        var game = new GameHarness(options: new GameOptions { LevelFile = file });
        Assert.Equal(path.Count, game.Board.haveCube.Count);
        foreach (var move in moves)
        {
            game.Press(Directions.ButtonName(move));
            // Lets the move play out before the next press.
            game.Host.Frames(20);
        }
        game.Host.Run(1.2f);
        Assert.True(game.Visible("Canvas/PassPanel"), "the hand-built level is won");
    }

    [Fact]
    public void AStructureThatCannotBeWonIsRefusedAndNothingIsWritten()
    {
        var file = Path.Combine(_dir, "stuck.json");
        var g = AuthoringRig.Builder(outFile: file);
        var tool = g.Tool();
        tool.StartAt(2, 0, 2);
        tool.SetX(1);
        tool.SetX(1);
        // A red cube on the middle of the row: from the end there is no way back onto it.
        tool.ToggleRed(tool.CubeAt(3, 1, 2)!);
        g.Host.Key("ENTER");
        g.Host.Key("CTRL+S");

        // The same sentence must reach both the panel and the error log.
        Assert.Equal("这个关卡无法过关，没有保存", State(g));
        Assert.Contains("这个关卡无法过关，没有保存", g.Host.LogSink.Errors);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void MoreWhiteCubesThanTheSolverTakesAreRefusedWithTheCount()
    {
        var file = Path.Combine(_dir, "long.json");
        // 10 x 1 x 6 gives exactly 60 cells, all of which the loop below fills.
        var g = AuthoringRig.Builder(outFile: file, countX: 10, countY: 1, countZ: 6);
        var tool = g.Tool();
        tool.StartAt(0, 0, 0);
        for (var row = 0; row < 6; row++)
        {
            for (var i = 0; i < 9; i++)
            {
                // Rows run in alternate directions: nine steps complete a row of ten, then SetZ
                // enters the next row at the same column. The last SetZ aims at z = 6 and is
                // refused, so the count stays at 60.
                tool.SetX(row % 2 == 0 ? 1 : -1);
            }
            tool.SetZ(1);
        }
        Assert.Equal(60, tool.haveCube.Count);
        g.Host.Key("ENTER");
        g.Host.Key("CTRL+S");
        Assert.StartsWith("白色方块太多 (60)", State(g));
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void ASaveThatCannotBeWrittenSaysSoAndAnEmptyPathHasNothingToSave()
    {
        // The output path is an existing directory, so writing a file there must fail.
        var g = AuthoringRig.Builder(outFile: _dir);
        var tool = g.Tool();
        g.Host.Key("ENTER");
        g.Host.Key("CTRL+S");
        Assert.StartsWith("保存失败: " + _dir, State(g));

        tool.haveCube.Clear();
        Assert.False(LevelExport.TrySave(tool, Path.Combine(_dir, "none.json"), out var message, out _));
        Assert.Equal("没有路径，无法保存", message);
        // Neither the failed write nor the refused empty path may leave anything behind, not even
        // a partial file.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void SavesWithoutOutOnTheSameClockEachWriteANewFile()
    {
        // The headless clock starts at the same moment in every run, so each run saves at the same second.
        var saved = new List<string>();
        for (var run = 0; run < 3; run++)
        {
            var g = new GameHarness(options: new GameOptions
            {
                Scene = SceneKind.Builder,
                Authoring = new AuthoringOptions { OutDirectory = _dir },
            }, seed: 1);
            g.Host.Key("E");
            g.Host.Key("ENTER");
            g.Host.Key("CTRL+S");
            Assert.StartsWith("关卡已保存", State(g));
            saved.Add(g.Host.Get(AuthoringRig.Panel + "SaveBtn").GetComponent<BuilderSave>()!.savedFile!);
        }
        Assert.Equal(3, saved.Distinct().Count());
        Assert.All(saved, f => Assert.True(LevelFile.TryRead(f, out _, out var error), error));
        var stamp = Path.GetFileNameWithoutExtension(saved[0]);
        Assert.StartsWith("built-", stamp);
        // The first name is taken as found, which keeps the clock's value out of the test. Later
        // saves in the same second count on from 2 instead of overwriting it.
        Assert.Equal([stamp + ".json", stamp + "-2.json", stamp + "-3.json"], saved.Select(Path.GetFileName));
    }
}
