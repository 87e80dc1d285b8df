using Cubefall.Game.Levels;

namespace Cubefall.LevelForge;

/// <summary>A generated level with its proof, or why no candidate passed.</summary>
internal sealed class GenerationResult
{
    public bool Success { get; init; }

    public LevelLayout? Layout { get; init; }

    public SolveResult? Solution { get; init; }

    /// <summary>Which candidate (from 0) passed.</summary>
    public int Attempt { get; init; }

    public string CanonicalKey { get; init; } = "";

    /// <summary>How many candidates each gate turned away.</summary>
    public IReadOnlyDictionary<string, int> Rejections { get; init; } = new Dictionary<string, int>();

    public string Error { get; init; } = "";
}
