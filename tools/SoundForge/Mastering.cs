namespace Cubefall.SoundForge;

public static class Mastering
{
    /// <summary>Every sound peaks here: loud enough, with room left for the OGG encoder's overshoot.</summary>
    public const double PeakDbfs = -3.0;

    private const double Log2Of10 = 3.321928094887362;

    public static double DbToGain(double db) => DetMath.Exp2(db / 20.0 * Log2Of10);

    /// <summary>Scales the buffer so its peak sits at <paramref name="peakDbfs"/> and rounds to 16 bits.</summary>
    public static short[] ToPcm16(SampleBuffer buffer, double peakDbfs = PeakDbfs)
    {
        double peak = 0;
        foreach (double s in buffer.Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        if (peak == 0)
        {
            throw new InvalidOperationException("rendered silence");
        }

        double scale = DbToGain(peakDbfs) * 32767.0 / peak;
        var pcm = new short[buffer.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)Math.Round(buffer.Samples[i] * scale);
        }

        return pcm;
    }
}
