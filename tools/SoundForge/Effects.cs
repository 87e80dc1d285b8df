namespace Cubefall.SoundForge;

/// <summary>The short one-shot sounds.</summary>
public static class Effects
{
    public const int SampleRate = 44100;

    /// <summary>Level passed: a bright C-major arpeggio climbing two octaves, the top note left to ring.</summary>
    public static SampleBuffer Win()
    {
        var b = new SampleBuffer(Samples(1.1), looping: false);
        int[] notes = [72, 76, 79, 84, 88];
        const double step = 0.085;
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            long start = Samples(i * step);
            double length = last ? 0.55 : 0.25;
            Instruments.Bell(b, SampleRate, start, length, notes[i], last ? 0.34 : 0.26, decay: last ? 0.45 : 0.3);
            // A quiet octave above gives it sparkle.
            Instruments.Bell(b, SampleRate, start, length, notes[i] + 12, 0.06, decay: 0.15);
        }

        FadeOutTail(b, 0.12);
        return b;
    }

    /// <summary>Level lost: a soft tone sliding down a fifth with a slight waver, fading away.</summary>
    public static SampleBuffer Lose()
    {
        const double length = 0.8;
        var b = new SampleBuffer(Samples(length), looping: false);
        double f0 = DetMath.MidiToHz(67); // G4
        double phase = 0;
        for (int n = 0; n < b.Length; n++)
        {
            double t = (double)n / SampleRate;
            double glide = DetMath.SmoothStep(t / 0.65) * 7.0; // semitones down
            double vibrato = 0.12 * DetMath.SinCycles(5.5 * t) * DetMath.SmoothStep(t / 0.3);
            double f = f0 * DetMath.Exp2(-(glide + vibrato) / 12.0);
            phase += f / SampleRate;
            phase -= Math.Floor(phase); // keep the phase small so it stays precise
            double env = DetMath.SmoothStep(t / 0.03) * (1.0 - DetMath.SmoothStep((t - 0.25) / (length - 0.25)));
            // Odd harmonics, gently: a rounded triangle rather than a pure beep.
            double v = DetMath.SinCycles(phase)
                - (0.08 * DetMath.SinCycles(3 * phase))
                + (0.02 * DetMath.SinCycles(5 * phase));
            b.Samples[n] = 0.4 * env * v;
        }

        return b;
    }

    /// <summary>
    /// A cube rolling one step: a small wooden tock. A few inharmonic modes that die in
    /// milliseconds, the lowest with a slight downward pitch bend, plus a breath of noise
    /// for the contact.
    /// </summary>
    public static SampleBuffer Tock()
    {
        const double length = 0.12;
        var b = new SampleBuffer(Samples(length), looping: false);
        (double Hz, double Gain, double Decay)[] modes =
        [
            (520, 1.0, 0.022),
            (1430, 0.35, 0.009),
            (2610, 0.15, 0.005),
        ];
        var noise = new XorShift32(0xC0FFEEu);
        double lowNoise = 0;
        double noiseA = 1.0 - DetMath.Exp(-2.0 * Math.PI * 3000.0 / SampleRate);
        double phase0 = 0;
        for (int n = 0; n < b.Length; n++)
        {
            double t = (double)n / SampleRate;
            double attack = DetMath.SmoothStep(t / 0.0008);
            double v = 0;
            for (int m = 0; m < modes.Length; m++)
            {
                double phase;
                if (m == 0)
                {
                    double bend = 1.0 + (0.12 * DetMath.Exp(-t / 0.008));
                    phase0 += modes[0].Hz * bend / SampleRate;
                    phase = phase0;
                }
                else
                {
                    phase = modes[m].Hz * t;
                }

                v += modes[m].Gain * DetMath.SinCycles(phase) * DetMath.Exp(-t / modes[m].Decay);
            }

            lowNoise += noiseA * (noise.NextSigned() - lowNoise);
            v += 0.5 * lowNoise * DetMath.Exp(-t / 0.0015);
            b.Samples[n] = 0.5 * attack * v;
        }

        FadeOutTail(b, 0.02);
        return b;
    }

    private static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Brings the last part smoothly to silence so the sound never ends on a step.</summary>
    private static void FadeOutTail(SampleBuffer b, double seconds)
    {
        int fade = Samples(seconds);
        int from = b.Length - fade;
        for (int i = from; i < b.Length; i++)
        {
            b.Samples[i] *= 1.0 - DetMath.SmoothStep((double)(i - from + 1) / fade);
        }
    }
}
