namespace Cubefall.Game.Scenes;

/// <summary>How the game is started: developer buttons, a level to go to at once, or an authoring scene.</summary>
public sealed class GameOptions
{
    public bool DevMode { get; init; }
    public int? StartLevel { get; init; }

    public SceneKind Scene { get; init; } = SceneKind.Game;

    /// <summary>Settings of the authoring scenes.</summary>
    public AuthoringOptions Authoring { get; init; } = new();

    /// <summary>A level file played in place of level <see cref="StartLevel"/> (1 when not given).</summary>
    public string? LevelFile { get; init; }
}
