namespace Cubefall.Game.Levels.Solving;

/// <summary>What the move rules read of a cell: whether it holds a cube (not removed) and whether that cube is red.</summary>
public interface ICellState
{
    bool Holds(int cell);

    bool IsRed(int cell);
}
