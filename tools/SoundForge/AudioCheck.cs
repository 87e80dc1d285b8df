using System.Globalization;

namespace Cubefall.SoundForge;

/// <summary>
/// Measures a rendered sound: level, clipping, and how the last sample meets the first.
/// For a loop, the step and the bend (second difference) across the join must be no larger
/// than the largest ones in the 10 ms on either side of it; a click would stand out there.
/// </summary>
public sealed class AudioCheck
{
    private AudioCheck()
    {
    }

    public int SampleCount { get; private init; }

    public int SampleRate { get; private init; }

    public double Seconds => (double)SampleCount / SampleRate;

    public int Peak { get; private init; }

    public double PeakDbfs => ToDb(Peak / 32768.0);

    public double RmsDbfs { get; private init; }

    /// <summary>Samples at the very ends of the 16-bit range.</summary>
    public int ClippedSamples { get; private init; }

    public int First { get; private init; }

    public int Last { get; private init; }

    /// <summary>|x[0] − x[N−1]|: the step the ear hears when the sound starts over.</summary>
    public int JoinStep { get; private init; }

    public int MaxStepInside { get; private init; }

    public int MaxStepNearJoin { get; private init; }

    /// <summary>Largest second difference across the join (the two triples that straddle it).</summary>
    public int JoinBend { get; private init; }

    public int MaxBendNearJoin { get; private init; }

    public bool LoopsSeamlessly => JoinStep <= MaxStepNearJoin && JoinBend <= MaxBendNearJoin;

    public static AudioCheck Measure(short[] s, int sampleRate)
    {
        if (s.Length < 4)
        {
            throw new ArgumentException("too short to measure", nameof(s));
        }

        int n = s.Length;
        int peak = 0;
        int clipped = 0;
        double sumSquares = 0;
        int maxStep = 0;
        for (int i = 0; i < n; i++)
        {
            int v = s[i];
            peak = Math.Max(peak, Math.Abs(v));
            clipped += v is >= 32767 or <= -32768 ? 1 : 0;
            sumSquares += (double)v * v;
            if (i > 0)
            {
                maxStep = Math.Max(maxStep, Math.Abs(v - s[i - 1]));
            }
        }

        // Steps and bends in a window either side of the join, read as if the sound looped.
        int window = Math.Min(sampleRate / 100, (n / 2) - 2);
        int stepNear = 0;
        int bendNear = 0;
        for (int k = 1; k <= window; k++)
        {
            stepNear = Math.Max(stepNear, Math.Abs(s[k] - s[k - 1]));
            stepNear = Math.Max(stepNear, Math.Abs(s[n - k] - s[n - k - 1]));
            bendNear = Math.Max(bendNear, Math.Abs(s[k + 1] - (2 * s[k]) + s[k - 1]));
            bendNear = Math.Max(bendNear, Math.Abs(s[n - k] - (2 * s[n - k - 1]) + s[n - k - 2]));
        }

        int joinBend = Math.Max(
            Math.Abs(s[0] - (2 * s[n - 1]) + s[n - 2]),
            Math.Abs(s[1] - (2 * s[0]) + s[n - 1]));

        return new AudioCheck
        {
            SampleCount = n,
            SampleRate = sampleRate,
            Peak = peak,
            RmsDbfs = ToDb(Math.Sqrt(sumSquares / n) / 32768.0),
            ClippedSamples = clipped,
            First = s[0],
            Last = s[n - 1],
            JoinStep = Math.Abs(s[0] - s[n - 1]),
            MaxStepInside = maxStep,
            MaxStepNearJoin = stepNear,
            JoinBend = joinBend,
            MaxBendNearJoin = bendNear,
        };
    }

    public string Describe(string name) => string.Create(
        CultureInfo.InvariantCulture,
        $"{name}: {SampleCount} samples @ {SampleRate} Hz = {Seconds:0.000} s, peak {Peak} ({PeakDbfs:0.00} dBFS), " +
        $"RMS {RmsDbfs:0.00} dBFS, clipped {ClippedSamples}; first {First}, last {Last}; " +
        $"join step {JoinStep} (max near join {MaxStepNearJoin}, max inside {MaxStepInside}), " +
        $"join bend {JoinBend} (max near join {MaxBendNearJoin})");

    private static double ToDb(double ratio) => ratio > 0 ? 20.0 * Math.Log10(ratio) : double.NegativeInfinity;
}
