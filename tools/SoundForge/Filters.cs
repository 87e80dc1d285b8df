namespace Cubefall.SoundForge;

public static class Filters
{
    /// <summary>
    /// One-pole low-pass. On a looping buffer it runs round the loop twice and keeps the
    /// second lap: the filter's memory of the first lap is then exactly what it would be
    /// with the music repeating, so the filtered loop joins as well as the raw one.
    /// </summary>
    public static void LowPassCircular(SampleBuffer buffer, int sampleRate, double cutoffHz)
    {
        double a = 1.0 - DetMath.Exp(-2.0 * Math.PI * cutoffHz / sampleRate);
        double[] s = buffer.Samples;
        double y = 0;
        int laps = buffer.Looping ? 2 : 1;
        for (int lap = 0; lap < laps; lap++)
        {
            bool keep = lap == laps - 1;
            for (int i = 0; i < s.Length; i++)
            {
                y += a * (s[i] - y);
                if (keep)
                {
                    s[i] = y;
                }
            }
        }
    }
}
