namespace Cubefall.LevelForge.Tests;

/// <summary>The game keeps its controllers in static fields, so tests that build the scene run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneCollection
{
    public const string Name = "Game scene";
}
