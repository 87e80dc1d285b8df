using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cubefall.Game.Levels.Solving;

/// <summary>
/// A level in the solver's compact form. Only white cubes ever vanish in play (the player leaves
/// them), so a position is the current white cube plus a 64-bit set of the white cubes left.
/// A move depends on at most four cells of the neighbouring column (one down to two up), so every
/// (white cube, direction) gets a 16-entry table indexed by which of those white cubes are gone.
/// </summary>
public sealed class Board
{
    /// <summary>The largest number of white cubes a board may have: the state key packs the set and the position into 64 bits.</summary>
    public const int MaxWhites = 58;

    private const byte NoDependency = byte.MaxValue;

    private readonly int[] _whiteCell;
    private readonly int[] _whiteOfCell;
    private readonly byte[] _dependencies;
    private readonly sbyte[] _targets;
    private readonly MoveKind[] _kinds;
    private readonly bool[] _cancelled;

    public Board(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        Layout = layout;
        CountX = layout.CountX;
        CountY = layout.CountY;
        CountZ = layout.CountZ;
        _whiteOfCell = new int[layout.CellCount];
        var whites = new List<int>();
        for (var i = 0; i < layout.CellCount; i++)
        {
            _whiteOfCell[i] = -1;
            if (layout[i] == LevelCellKind.White)
            {
                _whiteOfCell[i] = whites.Count;
                whites.Add(i);
            }
        }

        if (whites.Count > MaxWhites)
        {
            throw new ArgumentException($"a board holds at most {MaxWhites} white cubes, this one has {whites.Count}", nameof(layout));
        }

        _whiteCell = [.. whites];
        WhiteCount = whites.Count;
        AllWhites = WhiteCount == 64 ? ulong.MaxValue : (1UL << WhiteCount) - 1;
        StartWhite = layout.Contains(layout.StartX, layout.StartY, layout.StartZ)
            ? _whiteOfCell[layout.Index(layout.StartX, layout.StartY, layout.StartZ)]
            : -1;

        _dependencies = new byte[WhiteCount * Directions.Count * 4];
        _targets = new sbyte[WhiteCount * Directions.Count * 16];
        _kinds = new MoveKind[WhiteCount * Directions.Count * 16];
        _cancelled = new bool[WhiteCount * Directions.Count * 16];
        BuildTables();
    }

    public LevelLayout Layout { get; }

    public int CountX { get; }

    public int CountY { get; }

    public int CountZ { get; }

    public int WhiteCount { get; }

    /// <summary>The set with every white cube in it.</summary>
    public ulong AllWhites { get; }

    /// <summary>The white cube the player starts on, or −1 when the layout's start is not a white cube.</summary>
    public int StartWhite { get; }

    public int CellOfWhite(int white) => _whiteCell[white];

    /// <summary>White index of a cell, or −1.</summary>
    public int WhiteOfCell(int cell) => _whiteOfCell[cell];

    /// <summary>The white cube the player on <paramref name="white"/> moves to, or −1; <paramref name="removed"/> is the set of white cubes gone.</summary>
    public int Target(int white, Direction direction, ulong removed) => _targets[Entry(white, direction, removed)];

    /// <summary>The full answer for one move, for reports and tests.</summary>
    public MoveOutcome Outcome(int white, Direction direction, ulong removed)
    {
        var entry = Entry(white, direction, removed);
        var target = _targets[entry];
        return target < 0 ? MoveOutcome.NoMove : new MoveOutcome(_whiteCell[target], _kinds[entry], _cancelled[entry]);
    }

    /// <summary>Whether both boards give the same target for every white cube, direction and set of gone cubes.</summary>
    public bool HasSameMoves(Board other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return other.WhiteCount == WhiteCount && other._whiteCell.AsSpan().SequenceEqual(_whiteCell)
            && other._dependencies.AsSpan().SequenceEqual(_dependencies) && other._targets.AsSpan().SequenceEqual(_targets);
    }

    /// <summary>Whether a player on <paramref name="white"/> with no move left has won: every other white cube is gone.</summary>
    public bool IsWon(int white, ulong removed) => BitOperations.PopCount(AllWhites & ~removed & ~(1UL << white)) == 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Entry(int white, Direction direction, ulong removed)
    {
        var e = (white * Directions.Count) + (int)direction;
        var d = e * 4;
        var index = 0;
        for (var j = 0; j < 4; j++)
        {
            var b = _dependencies[d + j];
            if (b != NoDependency && ((removed >> b) & 1UL) != 0)
            {
                index |= 1 << j;
            }
        }

        return (e * 16) + index;
    }

    private void BuildTables()
    {
        for (var white = 0; white < WhiteCount; white++)
        {
            var (x, y, z) = Layout.Coordinates(_whiteCell[white]);
            for (var dir = 0; dir < Directions.Count; dir++)
            {
                var direction = (Direction)dir;
                var e = (white * Directions.Count) + dir;
                var nx = x + Directions.Dx(direction);
                var nz = z + Directions.Dz(direction);
                var inside = nx >= 0 && nz >= 0 && nx < CountX && nz < CountZ;
                for (var j = 0; j < 4; j++)
                {
                    var level = y - 1 + j;
                    var w = -1;
                    if (inside && level >= 0 && level < CountY)
                    {
                        w = _whiteOfCell[Layout.Index(nx, level, nz)];
                    }

                    _dependencies[(e * 4) + j] = w < 0 ? NoDependency : (byte)w;
                }

                for (var bits = 0; bits < 16; bits++)
                {
                    ulong removed = 0;
                    for (var j = 0; j < 4; j++)
                    {
                        var b = _dependencies[(e * 4) + j];
                        if (b != NoDependency && (bits & (1 << j)) != 0)
                        {
                            removed |= 1UL << b;
                        }
                    }

                    var outcome = MoveRules.Evaluate(new RemovedSet(this, removed), CountX, CountY, CountZ, x, y, z, direction);
                    var target = outcome.IsMove ? _whiteOfCell[outcome.Target] : -1;
                    if (outcome.IsMove && target < 0)
                    {
                        // Only red cubes and white cubes are ever present, and red is never a target.
                        throw new InvalidOperationException("a move led onto a cube that is not white");
                    }

                    _targets[(e * 16) + bits] = (sbyte)target;
                    _kinds[(e * 16) + bits] = outcome.Kind;
                    _cancelled[(e * 16) + bits] = outcome.CancelledClimb;
                }
            }
        }
    }

    /// <summary>The cells of this board with a set of white cubes gone.</summary>
    public readonly struct RemovedSet(Board board, ulong removed) : ICellState
    {
        public bool Holds(int cell)
        {
            var kind = board.Layout[cell];
            if (kind == LevelCellKind.Red)
            {
                return true;
            }

            if (kind == LevelCellKind.Empty)
            {
                return false;
            }

            return ((removed >> board._whiteOfCell[cell]) & 1UL) == 0;
        }

        public bool IsRed(int cell) => board.Layout[cell] == LevelCellKind.Red;
    }
}
