namespace Cubefall.Game.Scenes;

/// <summary>Settings of the authoring scenes given at start; what is left out keeps the tool's own default.</summary>
public sealed class AuthoringOptions
{
    public int? CountX { get; init; }
    public int? CountY { get; init; }
    public int? CountZ { get; init; }

    /// <summary>Steps of the random walk.</summary>
    public int? StepNumber { get; init; }

    /// <summary>The file the builder saves to.</summary>
    public string? OutFile { get; init; }

    /// <summary>Without <see cref="OutFile"/>, saves go to a new file in the "levels" folder here.</summary>
    public string? OutDirectory { get; init; }
}
