namespace Cubefall.Game.Scenes;

/// <summary>How the game is started: developer buttons, a level to go to at once.</summary>
public sealed class GameOptions
{
    public bool DevMode { get; init; }
    public int? StartLevel { get; init; }
}
