namespace Cubefall.Game.Levels.Solving;

/// <summary>
/// What the solver found for one level. <see cref="Solutions"/>, <see cref="DeadEnds"/> and
/// <see cref="Branches"/> count move sequences exactly up to <see cref="Cap"/>.
/// </summary>
public sealed class SolveResult
{
    /// <summary>Whether at least one sequence of moves wins; meaningless when <see cref="GaveUp"/>.</summary>
    public bool Winnable { get; init; }

    /// <summary>The search hit its state budget before it finished.</summary>
    public bool GaveUp { get; init; }

    public long Cap { get; init; }

    /// <summary>Move sequences that end with every white cube visited.</summary>
    public long Solutions { get; init; }

    /// <summary>Move sequences that end stranded with white cubes left.</summary>
    public long DeadEnds { get; init; }

    /// <summary>Every move sequence from the start, finished or not (the size of the game tree).</summary>
    public long Branches { get; init; }

    /// <summary>Distinct positions (current cube and cubes gone) the search visited: the size of the search.</summary>
    public int States { get; init; }

    public int WhiteCount { get; init; }

    /// <summary>Chance that a player who presses a random visible button every time wins.</summary>
    public double WinChance { get; init; }

    /// <summary>Bits of luck a random player needs: −log2 of <see cref="WinChance"/>; 0 when every way wins.</summary>
    public double Difficulty => WinChance <= 0 ? double.PositiveInfinity : Math.Max(0, -Math.Log2(WinChance));

    /// <summary>The first winning sequence in button order (+z, +x, −x, −z), empty when there is none.</summary>
    public IReadOnlyList<Direction> Moves { get; init; } = [];

    /// <summary>How the moves of <see cref="Moves"/> go: climbs, steps down, and climbs cancelled by a red cube.</summary>
    public int Ups { get; init; }

    public int Downs { get; init; }

    public int Cancels { get; init; }

    public string Error { get; init; } = "";
}
