namespace Cubefall.Game.Levels.Solving;

/// <summary>How a move changes the player's level.</summary>
public enum MoveKind
{
    None = 0,
    Flat = 1,
    Up = 2,
    Down = 3,
}
