namespace Cubefall.Game.Levels.Solving;

/// <summary>The four grid directions, in the order the game checks its buttons: LeftUp, RightUp, LeftDown, RightDown.</summary>
public enum Direction
{
    /// <summary>z + 1, the "LeftUpBtn" button.</summary>
    PlusZ = 0,

    /// <summary>x + 1, the "RightUpBtn" button.</summary>
    PlusX = 1,

    /// <summary>x − 1, the "LeftDwonBtn" button.</summary>
    MinusX = 2,

    /// <summary>z − 1, the "RightDownBtn" button.</summary>
    MinusZ = 3,
}
