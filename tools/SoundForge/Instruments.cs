namespace Cubefall.SoundForge;

/// <summary>The few voices the game's sounds are made of. Times are in seconds.</summary>
public static class Instruments
{
    /// <summary>
    /// A soft pad: a sine with two slightly detuned neighbours (a slow chorus beat)
    /// and a touch of the 2nd and 3rd harmonics, faded in and out slowly so chords melt.
    /// </summary>
    public static void Pad(SampleBuffer buffer, int sampleRate, long start, double length, double midi, double gain)
    {
        const double attack = 1.2;
        const double release = 2.2;
        double f = DetMath.MidiToHz(midi);
        long count = (long)Math.Ceiling((length + release) * sampleRate);
        for (long n = 0; n < count; n++)
        {
            double t = (double)n / sampleRate;
            double env = DetMath.SmoothStep(t / attack);
            if (t > length)
            {
                env *= 1.0 - DetMath.SmoothStep((t - length) / release);
            }

            double v = (0.50 * DetMath.SinCycles(f * t))
                + (0.22 * DetMath.SinCycles(f * 1.0035 * t))
                + (0.22 * DetMath.SinCycles(f * 0.9965 * t))
                + (0.08 * DetMath.SinCycles(2.0 * f * t))
                + (0.03 * DetMath.SinCycles(3.0 * f * t));
            buffer.Add(start + n, gain * env * v);
        }
    }

    /// <summary>
    /// A mellow bell, like a soft electric piano or kalimba: a quick but not clicky
    /// attack, upper partials dying away faster than the fundamental.
    /// </summary>
    public static void Bell(SampleBuffer buffer, int sampleRate, long start, double length, double midi, double gain, double decay)
    {
        const double attack = 0.006;
        const double release = 0.35;
        double f = DetMath.MidiToHz(midi);
        long count = (long)Math.Ceiling((length + release) * sampleRate);
        for (long n = 0; n < count; n++)
        {
            double t = (double)n / sampleRate;
            double env = DetMath.SmoothStep(t / attack);
            if (t > length)
            {
                env *= 1.0 - DetMath.SmoothStep((t - length) / release);
            }

            double v = (DetMath.SinCycles(f * t) * DetMath.Exp(-t / decay))
                + (0.30 * DetMath.SinCycles(2.0 * f * t) * DetMath.Exp(-t / (decay * 0.4)))
                + (0.10 * DetMath.SinCycles(3.0 * f * t) * DetMath.Exp(-t / (decay * 0.2)))
                + (0.04 * DetMath.SinCycles(4.2 * f * t) * DetMath.Exp(-t / 0.06));
            buffer.Add(start + n, gain * env * v);
        }
    }

    /// <summary>A round bass: mostly sine, a little 2nd harmonic so small speakers still show it.</summary>
    public static void Bass(SampleBuffer buffer, int sampleRate, long start, double length, double midi, double gain)
    {
        const double attack = 0.05;
        const double release = 0.5;
        const double sustain = 0.55;
        double f = DetMath.MidiToHz(midi);
        long count = (long)Math.Ceiling((length + release) * sampleRate);
        for (long n = 0; n < count; n++)
        {
            double t = (double)n / sampleRate;
            double env = DetMath.SmoothStep(t / attack) * (sustain + ((1.0 - sustain) * DetMath.Exp(-t / 0.8)));
            if (t > length)
            {
                env *= 1.0 - DetMath.SmoothStep((t - length) / release);
            }

            double v = DetMath.SinCycles(f * t)
                + (0.25 * DetMath.SinCycles(2.0 * f * t))
                + (0.05 * DetMath.SinCycles(3.0 * f * t));
            buffer.Add(start + n, gain * env * v);
        }
    }
}
