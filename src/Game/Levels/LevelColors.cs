namespace Cubefall.Game.Levels;

/// <summary>The three cell colours of a level and the engine's colour equality.</summary>
public static class LevelColors
{
    public static ReadOnlySpan<float> White => [1f, 1f, 1f, 1f];

    public static ReadOnlySpan<float> Red => [1f, 0f, 0f, 1f];

    public static ReadOnlySpan<float> Grey => [0.5f, 0.5f, 0.5f, 1f];

    /// <summary>Two colours are the same when the squared differences of their components add up to less than 1e-10.</summary>
    public static bool AreEqual(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        if (a.Length != 4 || b.Length != 4)
        {
            return false;
        }

        var sum = 0f;
        for (var i = 0; i < 4; i++)
        {
            var d = a[i] - b[i];
            sum += d * d;
        }

        return sum < 1e-10f;
    }

    public static float[] NewWhite() => White.ToArray();

    public static float[] NewRed() => Red.ToArray();

    public static float[] NewGrey() => Grey.ToArray();
}
