namespace Cubefall.Game.Scenes;

/// <summary>Which scene the game starts in: the game itself, or one of the two authoring scenes.</summary>
public enum SceneKind
{
    Game = 0,

    /// <summary>The random walk through a box of cubes.</summary>
    Random = 1,

    /// <summary>The manual level builder with its button panel.</summary>
    Builder = 2,
}
