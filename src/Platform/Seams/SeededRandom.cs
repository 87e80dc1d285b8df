namespace Cubefall.Platform.Seams;

/// <summary>A <see cref="Random"/> with a known seed, so a run (or a test) can be replayed.</summary>
public sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;

    public SeededRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>A uniform integer in [minInclusive, maxExclusive); an empty or reversed range gives minInclusive instead of throwing.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}
