namespace Cubefall.Game.Levels;

/// <summary>What a cell of a level box is.</summary>
public enum LevelCellKind
{
    /// <summary>No cube: grey, removed, inactive.</summary>
    Empty = 0,

    /// <summary>A cube to visit: white, active.</summary>
    White = 1,

    /// <summary>A blocking cube: red, active, never stood on.</summary>
    Red = 2,
}
