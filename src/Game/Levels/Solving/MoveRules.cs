namespace Cubefall.Game.Levels.Solving;

/// <summary>
/// The game's move rules, written once over any grid that can say which cells hold a cube and which
/// are red. The fast board builds its tables from this, and the tests hold this against the game.
/// Cells are indexed x fastest, then y, then z; a cell outside the box counts as no cube.
/// </summary>
public static class MoveRules
{
    /// <summary>Where the player on (x, y, z) goes in one direction, or no move.</summary>
    public static MoveOutcome Evaluate<TGrid>(in TGrid grid, int countX, int countY, int countZ, int x, int y, int z, Direction direction)
        where TGrid : ICellState
    {
        var nx = x + Directions.Dx(direction);
        var nz = z + Directions.Dz(direction);
        if (nx < 0 || nz < 0 || nx >= countX || nz >= countZ || y < 0 || y >= countY)
        {
            return MoveOutcome.NoMove;
        }

        var column = new Column(nx + (countX * countY * nz), countX, countY);
        var (same, down, up, cancelled) = Search(grid, column, y);
        if (same < 0 && down < 0 && up < 0)
        {
            return MoveOutcome.NoMove;
        }

        if (up >= 0)
        {
            // The player climbs one level at most: a cube on top of the one to climb blocks the way.
            var (_, _, upAgain, _) = Search(grid, column, y + 1);
            if (upAgain >= 0)
            {
                return MoveOutcome.NoMove;
            }
        }

        var target = up >= 0 ? up : same >= 0 ? same : down;
        if (grid.IsRed(target))
        {
            return MoveOutcome.NoMove;
        }

        var kind = up >= 0 ? MoveKind.Up : same >= 0 ? MoveKind.Flat : MoveKind.Down;
        return new MoveOutcome(target, kind, cancelled);
    }

    /// <summary>The candidate search in one column from level a: the cube at a, one down (only when a is empty), one up (cancelled by a red cube at a + 2).</summary>
    private static (int Same, int Down, int Up, bool Cancelled) Search<TGrid>(in TGrid grid, Column column, int a)
        where TGrid : ICellState
    {
        var same = -1;
        var down = -1;
        var up = -1;
        var cancelled = false;

        var cell = column.At(a);
        if (cell >= 0 && grid.Holds(cell))
        {
            same = cell;
        }

        if (same < 0)
        {
            cell = column.At(a - 1);
            if (cell >= 0 && grid.Holds(cell))
            {
                down = cell;
            }
        }

        cell = column.At(a + 1);
        if (cell >= 0 && grid.Holds(cell))
        {
            up = cell;
        }

        cell = column.At(a + 2);
        if (cell >= 0 && grid.IsRed(cell))
        {
            cancelled = up >= 0;
            up = -1;
        }

        return (same, down, up, cancelled);
    }

    private readonly struct Column(int bottom, int countX, int countY)
    {
        public int At(int level) => level < 0 || level >= countY ? -1 : bottom + (countX * level);
    }
}
