namespace Cubefall.Game.Levels.Solving;

/// <summary>
/// The answer of the move rules for one direction: the target cell (or −1 for no move), how the
/// level changes, and whether a red cube two levels up cancelled a climb on the way.
/// </summary>
public readonly record struct MoveOutcome(int Target, MoveKind Kind, bool CancelledClimb)
{
    public static MoveOutcome NoMove => new(-1, MoveKind.None, false);

    public bool IsMove => Target >= 0;
}
