namespace Cubefall.SoundForge;

/// <summary>
/// A mono float buffer. A looping buffer wraps writes past its end back to its start,
/// so a note that rings over the loop point carries on at the beginning exactly as it
/// would if the music really repeated; the loop is seamless by construction.
/// </summary>
public sealed class SampleBuffer
{
    public SampleBuffer(int length, bool looping)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        Samples = new double[length];
        Looping = looping;
    }

    public double[] Samples { get; }

    public bool Looping { get; }

    public int Length => Samples.Length;

    public void Add(long index, double value)
    {
        if (Looping)
        {
            long i = index % Samples.Length;
            Samples[i < 0 ? i + Samples.Length : i] += value;
        }
        else if (index >= 0 && index < Samples.Length)
        {
            Samples[index] += value;
        }
    }

    public double At(long index)
    {
        long i = index % Samples.Length;
        return Samples[i < 0 ? i + Samples.Length : i];
    }

    public void Mix(SampleBuffer other, double gain)
    {
        if (other.Length != Length)
        {
            throw new ArgumentException("buffers differ in length", nameof(other));
        }

        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] += other.Samples[i] * gain;
        }
    }
}
