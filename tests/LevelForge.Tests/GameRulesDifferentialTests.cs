/*
 * Compares two implementations of the move rules on 4000 random grids drawn from a fixed seed. For
 * each grid the test builds the solver's board, marks some white cubes as gone in a bit mask, and
 * has Fill load the same state into the game's controller. It then asks both sides about each
 * white cell in each direction: first whether the move is allowed, then which cube it lands on.
 * One controller serves the whole run, so its grid and player position must be set again before
 * each question.
 */
using Cubefall.Game.Board;
using Cubefall.Game.Levels;
using Cubefall.Platform.Core;

namespace Cubefall.LevelForge.Tests;

/// <summary>The solver's board against the game's own board controller on random grids: for every position and direction they must agree.</summary>
[Collection(SceneCollection.Name)]
public sealed class GameRulesDifferentialTests
{
    [Fact]
    public void SolverAndGameAgreeOnEveryMoveOfThousandsOfRandomGrids()
    {
        var g = new SceneHarness();
        var game = g.Board;
        // The seed is a constant, so a failure message naming grid 17 points to the same grid on
        // the next run.
        var rng = new SplitMix64(0xC0BEFA11UL);
        var grids = 0;
        var moves = 0;
        var refusals = 0;
        while (grids < 4000)
        {
            var layout = Layouts.Random(rng, 4, 0.45, 0.2);
            // A drawing without a usable number of white cells gives null and is not counted, so
            // the loop still ends with 4000 compared grids.
            if (layout is null)
            {
                continue;
            }

            grids++;
            var board = new Board(layout);

            // Some white cubes are already gone, as in the middle of a level.
            ulong removed = 0;
            for (var w = 0; w < board.WhiteCount; w++)
            {
                // Bit w stands for white index w, not for a cell index; about three in ten are
                // set.
                if (rng.NextDouble() < 0.3)
                {
                    removed |= 1UL << w;
                }
            }

            var nodes = Fill(game, layout, board, removed);
            // Cubes marked as gone serve as standing places too, so the comparison also covers
            // positions that a real game might not reach.
            for (var w = 0; w < board.WhiteCount; w++)
            {
                game.dicObj = nodes[board.CellOfWhite(w)];
                var (x, y, z) = layout.Coordinates(board.CellOfWhite(w));
                for (var d = 0; d < Directions.Count; d++)
                {
                    var direction = (Direction)d;
                    var dx = Directions.Dx(direction);
                    var dz = Directions.Dz(direction);
                    // A direction moves along one axis only, so a nonzero dx selects the x check
                    // and otherwise dz is the step to test.
                    var allowed = dx != 0 ? game.CubeExistenceX(dx) : game.CubeExistenceZ(dz);
                    var target = board.Target(w, direction, removed);
                    var where = $"grid {grids} ({layout.CountX}x{layout.CountY}x{layout.CountZ}), from ({x},{y},{z}) {Directions.Token(direction)}";
                    Assert.True(allowed == target >= 0, $"{where}: game says {(allowed ? "move" : "no move")}, solver says {(target >= 0 ? "move" : "no move")}");
                    if (!allowed)
                    {
                        refusals++;
                        continue;
                    }

                    // The game takes the neighbour at the player's own level as its reference, and
                    // JudY picks the landing cube from that column. Read it only after an allowed
                    // move, because a neighbour outside the grid has no entry.
                    var reference = game.cubeArray[z + dz][y][x + dx].GetComponent<CubeData>()!;
                    var gameTarget = game.JudY(reference);
                    Assert.Same(nodes[board.CellOfWhite(target)], gameTarget);
                    moves++;
                }
            }
        }

        // Both kinds of answer must have come up often, or the grids taught nothing.
        Assert.True(moves > 10_000, $"{moves} moves");
        Assert.True(refusals > 10_000, $"{refusals} refusals");
    }

    /// <summary>Puts the grid into the game's board controller: one cube node with its record per cell, keyed z, y, x.</summary>
    private static Node[] Fill(GameControy game, LevelLayout layout, Board board, ulong removed)
    {
        // Cells of the previous, perhaps larger, grid would otherwise remain and look like
        // neighbours.
        game.cubeArray.Clear();
        var nodes = new Node[layout.CellCount];
        for (var i = 0; i < layout.CellCount; i++)
        {
            var (x, y, z) = layout.Coordinates(i);
            var node = new Node((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            var data = node.AddComponent<CubeData>();
            data.x = x;
            data.y = y;
            data.z = z;
            var kind = layout[i];
            var white = board.WhiteOfCell(i);
            data.isRead = kind == LevelCellKind.Red;
            // Non-white cells have a negative white index, and C# masks shift counts, so without
            // the check -1 would read bit 63.
            data.isRemove = kind == LevelCellKind.Empty || (white >= 0 && ((removed >> white) & 1UL) != 0);
            nodes[i] = node;
            // Inner dictionaries are made when their first cell comes up; the cell x=1, y=0, z=2
            // ends up at cubeArray[2][0][1].
            if (!game.cubeArray.TryGetValue(z, out var level))
            {
                level = [];
                game.cubeArray[z] = level;
            }

            if (!level.TryGetValue(y, out var row))
            {
                row = [];
                level[y] = row;
            }

            row[x] = node;
        }

        return nodes;
    }
}
