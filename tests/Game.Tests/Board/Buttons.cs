using System.Numerics;

namespace Cubefall.Game.Tests.Board;

/// <summary>The four direction buttons of the game panel and the grid step each is bound to.</summary>
public static class Buttons
{
    public const string LeftUp = "LeftUpBtn";
    public const string RightUp = "RightUpBtn";
    public const string LeftDown = "LeftDwonBtn";
    public const string RightDown = "RightDownBtn";

    public static readonly string[] All = [LeftUp, RightUp, LeftDown, RightDown];

    /// <summary>The grid step (x, z) of a button: +z, +x, −x, −z.</summary>
    public static (int Dx, int Dz) Step(string button) => button switch
    {
        LeftUp => (0, 1),
        RightUp => (1, 0),
        LeftDown => (-1, 0),
        RightDown => (0, -1),
        _ => throw new ArgumentException("not a direction button: " + button, nameof(button)),
    };

    /// <summary>The player cube's local angles at the end of a roll made with that button.</summary>
    public static Vector3 FinalAngles(string button) => button switch
    {
        LeftUp => new Vector3(90f, 0f, 0f),
        RightUp => new Vector3(0f, 0f, -90f),
        LeftDown => new Vector3(0f, 0f, 90f),
        RightDown => new Vector3(-90f, 0f, 0f),
        _ => throw new ArgumentException("not a direction button: " + button, nameof(button)),
    };
}
