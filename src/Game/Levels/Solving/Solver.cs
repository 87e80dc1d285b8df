/*
 * Counts how every line of play from a board's start cube ends, and picks one winning line to
 * report. Solve resets the fields, runs the recursive Visit from the start, then walks forward
 * through the stored figures to rebuild a winning sequence. Visit takes moves from the board's
 * tables and stores each position's figures only once all its successors are done. The fields hold
 * the state of the current run, so one instance can serve only one Solve at a time. Replays is
 * static and checks a sequence against the board alone, without the table.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cubefall.Game.Levels.Solving;

/// <summary>
/// Exhaustive search of a level under the game's move rules. A position is the current white cube
/// and the set of white cubes already left; positions reached by different move orders are shared,
/// so counting a million solutions costs no more than finding one.
/// </summary>
public sealed class Solver
{
    public const long DefaultCap = 1_000_000;

    public const int DefaultStateBudget = 4_000_000;

    private readonly StateTable _table = new();
    private Board _board = null!;
    private long _cap;
    private int _budget;
    private bool _gaveUp;

    public SolveResult Solve(Board board, long cap = DefaultCap, int stateBudget = DefaultStateBudget)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.StartWhite < 0)
        {
            return new SolveResult { Error = "the start cube is not a white cube", Cap = cap, WhiteCount = board.WhiteCount };
        }

        _board = board;
        _cap = cap;
        _budget = stateBudget;
        // The flag and the table must be reset per run: keys carry no board identity, so old
        // entries would answer for the wrong level.
        _gaveUp = false;
        _table.Clear();

        var root = Visit(board.StartWhite, 0);
        // An aborted search has only partial figures, so the result carries no counts and no
        // moves.
        if (_gaveUp)
        {
            return new SolveResult { GaveUp = true, Cap = cap, States = _table.Count, WhiteCount = board.WhiteCount, Error = "the search ran over its state budget" };
        }

        var moves = new List<Direction>();
        int ups = 0, downs = 0, cancels = 0;
        // Every successor of a visited position is in the table after a full search, so this walk
        // only reads. Taking the first direction whose successor still has a solution never needs
        // backtracking, and it ends at a won position, where no direction has a target.
        if (root.Solutions > 0)
        {
            var white = board.StartWhite;
            ulong removed = 0;
            while (true)
            {
                var next = -1;
                for (var dir = 0; dir < Directions.Count && next < 0; dir++)
                {
                    var target = board.Target(white, (Direction)dir, removed);
                    if (target >= 0 && Lookup(target, removed | (1UL << white)).Solutions > 0)
                    {
                        var outcome = board.Outcome(white, (Direction)dir, removed);
                        ups += outcome.Kind == MoveKind.Up ? 1 : 0;
                        downs += outcome.Kind == MoveKind.Down ? 1 : 0;
                        cancels += outcome.CancelledClimb ? 1 : 0;
                        moves.Add((Direction)dir);
                        next = target;
                    }
                }

                if (next < 0)
                {
                    break;
                }

                // Changed only after all directions were tried, since the table keys and the board
                // queries above need the set as it was before leaving this cube.
                removed |= 1UL << white;
                white = next;
            }
        }

        return new SolveResult
        {
            Winnable = root.Solutions > 0,
            Cap = cap,
            Solutions = root.Solutions,
            DeadEnds = root.DeadEnds,
            Branches = root.Branches,
            States = _table.Count,
            WhiteCount = board.WhiteCount,
            WinChance = root.WinChance,
            Moves = moves,
            Ups = ups,
            Downs = downs,
            Cancels = cancels,
        };
    }

    /// <summary>Plays a sequence of moves from the start; true when it is legal all the way and wins.</summary>
    public static bool Replays(Board board, IReadOnlyList<Direction> moves, out string error)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(moves);
        var white = board.StartWhite;
        if (white < 0)
        {
            error = "the start cube is not a white cube";
            return false;
        }

        ulong removed = 0;
        for (var i = 0; i < moves.Count; i++)
        {
            var target = board.Target(white, moves[i], removed);
            if (target < 0)
            {
                error = $"move {i + 1} ({Directions.Token(moves[i])}) is not allowed";
                return false;
            }

            removed |= 1UL << white;
            white = target;
        }

        // A sequence counts as finished only when the player is stuck, so stopping while a move
        // remains is refused before the win is checked.
        for (var dir = 0; dir < Directions.Count; dir++)
        {
            if (board.Target(white, (Direction)dir, removed) >= 0)
            {
                error = "the level goes on after the last move";
                return false;
            }
        }

        if (!board.IsWon(white, removed))
        {
            // Subtracts the cube the player stands on, which is not in removed: with 5 white cubes
            // and 2 moves made, 3 remain and 2 are reported.
            error = $"stranded with {BitOperations.PopCount(board.AllWhites & ~removed) - 1} white cubes left";
            return false;
        }

        error = "";
        return true;
    }

    /// <summary>
    /// The set fills bits 0 to 57 and the cube index the 6 bits above; indices stay below 58, so
    /// they fit and no two positions share a key.
    /// </summary>
    private static ulong Key(int white, ulong removed) => removed | ((ulong)white << Board.MaxWhites);

    private StateFigures Lookup(int white, ulong removed)
    {
        _table.TryGet(Key(white, removed), out var figures);
        return figures;
    }

    // The search runs millions of times in one short process: compiled optimised at once rather than
    // first unoptimised and again later, which a cold run on one core pays for twice.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private StateFigures Visit(int white, ulong removed)
    {
        var key = Key(white, removed);
        if (_table.TryGet(key, out var known))
        {
            return known;
        }

        // The table counts finished positions only, not those still open on the call stack. A
        // known position is answered above even when the budget is used up.
        if (_table.Count >= _budget)
        {
            _gaveUp = true;
            return default;
        }

        // Branches starts at 1 for the sequence that stops here; with two successors that are both
        // final, the total is 3.
        long solutions = 0, deadEnds = 0, branches = 1;
        double chance = 0;
        var moves = 0;
        // Each move adds a cube to the set and targets are cubes still present, so play cannot
        // loop and the recursion is at most WhiteCount deep.
        var left = removed | (1UL << white);
        for (var dir = 0; dir < Directions.Count; dir++)
        {
            var target = _board.Target(white, (Direction)dir, removed);
            if (target < 0)
            {
                continue;
            }

            moves++;
            var child = Visit(target, left);
            // Returns before the table is written, so no position is stored with figures from an
            // unfinished search.
            if (_gaveUp)
            {
                return default;
            }

            solutions = Add(solutions, child.Solutions);
            deadEnds = Add(deadEnds, child.DeadEnds);
            branches = Add(branches, child.Branches);
            chance += child.WinChance;
        }

        StateFigures figures;
        if (moves == 0)
        {
            var won = _board.IsWon(white, removed);
            figures = new StateFigures(won ? 1 : 0, won ? 0 : 1, 1, won ? 1 : 0);
        }
        else
        {
            // Each available move is equally likely, so the chance is the mean over the
            // successors: 1 and 0.5 give 0.75.
            figures = new StateFigures(solutions, deadEnds, branches, chance / moves);
        }

        _table.Add(key, figures);
        return figures;
    }

    /// <summary>
    /// Saturates at the cap: with a cap of 1,000,000, adding 700,000 and 600,000 gives 1,000,000.
    /// </summary>
    private long Add(long a, long b) => Math.Min(_cap, a + b);
}
