namespace Cubefall.SoundForge;

/// <summary>A tiny seeded generator, so the noise in the click is the same every run.</summary>
public sealed class XorShift32(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x / 2147483648.0) - 1.0;
    }
}
