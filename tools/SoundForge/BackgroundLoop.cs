namespace Cubefall.SoundForge;

/// <summary>
/// The background music: 16 bars of 4/4 at 80 beats a minute (48 s), a slow chord
/// progression of pads over a round bass, and a C-major-pentatonic bell melody with a
/// soft echo. At 44.1 kHz one beat is exactly 33,075 samples, so the loop is a whole
/// number of samples and bars; everything is rendered into a circular buffer, so tails
/// that ring past the end continue at the start and the join cannot click.
/// </summary>
public static class BackgroundLoop
{
    public const int SampleRate = 44100;
    public const int BeatsPerMinute = 80;
    public const int BeatsPerBar = 4;
    public const int Bars = 16;

    public const int SamplesPerBeat = SampleRate * 60 / BeatsPerMinute;
    public const int Length = SamplesPerBeat * BeatsPerBar * Bars;

    // One chord every two bars: (bass note, pad voicing).
    private static readonly (int Bass, int[] Pad)[] Chords =
    [
        (48, [55, 59, 60, 64]), // Cmaj7
        (45, [55, 57, 60, 64]), // Am7
        (41, [53, 57, 60, 64]), // Fmaj7
        (43, [55, 59, 62, 69]), // G add9
        (40, [52, 55, 59, 62]), // Em7
        (45, [55, 57, 60, 64]), // Am7
        (38, [53, 57, 60, 62]), // Dm7
        (43, [53, 55, 59, 62]), // G7, leaning back into C at the loop point
    ];

    // Only C D E G A, unhurried, ending on a D that resolves to the E of bar one.
    private static readonly Note[] Melody =
    [
        new(0, 76, 2), new(2, 79, 1), new(3, 81, 1), new(4, 79, 3),
        new(8, 76, 1.5), new(9.5, 74, 0.5), new(10, 72, 2), new(12, 69, 3),
        new(16, 72, 1), new(17, 74, 1), new(18, 76, 2), new(20, 81, 2), new(22, 79, 2),
        new(24, 74, 2), new(26, 76, 1), new(27, 74, 1), new(28, 67, 3),
        new(32, 79, 1.5), new(33.5, 76, 0.5), new(34, 74, 2), new(36, 76, 1), new(37, 79, 2),
        new(40, 81, 2), new(42, 79, 1), new(43, 76, 1), new(44, 72, 3),
        new(48, 74, 1), new(49, 76, 1), new(50, 81, 2), new(52, 79, 1), new(53, 76, 1), new(54, 74, 2),
        new(56, 74, 2), new(58, 72, 1), new(59, 74, 4),
    ];

    private const double PadGain = 0.10;
    private const double BassGain = 0.22;
    private const double MelodyGain = 0.26;
    private const int EchoDelay = 24806; // a dotted eighth, near enough
    private const double EchoFeedback = 0.32;
    private const int EchoTaps = 6;
    private const double EchoCutoffHz = 2500;

    public static SampleBuffer Render()
    {
        double beat = (double)SamplesPerBeat / SampleRate;
        var mix = new SampleBuffer(Length, looping: true);

        for (int c = 0; c < Chords.Length; c++)
        {
            long start = (long)c * 2 * BeatsPerBar * SamplesPerBeat;
            double chordLength = 2 * BeatsPerBar * beat;
            foreach (int midi in Chords[c].Pad)
            {
                Instruments.Pad(mix, SampleRate, start, chordLength, midi, PadGain);
            }

            // The bass restates the root at the top of each of the chord's two bars.
            for (int bar = 0; bar < 2; bar++)
            {
                long barStart = start + ((long)bar * BeatsPerBar * SamplesPerBeat);
                Instruments.Bass(mix, SampleRate, barStart, 3.5 * beat, Chords[c].Bass, BassGain);
            }
        }

        var melody = new SampleBuffer(Length, looping: true);
        foreach (Note note in Melody)
        {
            long start = (long)Math.Round(note.Beat * SamplesPerBeat);
            Instruments.Bell(melody, SampleRate, start, note.Beats * beat, note.Midi, MelodyGain, decay: 1.1);
        }

        mix.Mix(melody, 1.0);
        mix.Mix(Echo(melody), 1.0);
        return mix;
    }

    /// <summary>A few darkening repeats of the melody, read circularly so they wrap too.</summary>
    private static SampleBuffer Echo(SampleBuffer dry)
    {
        var wet = new SampleBuffer(dry.Length, looping: true);
        double gain = 1.0;
        for (int k = 1; k <= EchoTaps; k++)
        {
            gain *= EchoFeedback;
            long delay = (long)k * EchoDelay;
            for (int i = 0; i < wet.Length; i++)
            {
                wet.Samples[i] += gain * dry.At(i - delay);
            }
        }

        Filters.LowPassCircular(wet, SampleRate, EchoCutoffHz);
        return wet;
    }
}
