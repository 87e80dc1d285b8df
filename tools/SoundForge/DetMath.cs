namespace Cubefall.SoundForge;

/// <summary>
/// Sine and exponentials written out by hand. Math.Sin and Math.Exp come from the C
/// runtime, whose last bits may differ between machines; these use only IEEE
/// add, multiply and floor, so the rendered files are the same bytes everywhere.
/// </summary>
public static class DetMath
{
    private const double TwoPi = 6.283185307179586;
    private const double HalfPi = 1.5707963267948966;
    private const double Ln2 = 0.6931471805599453;
    private const double Log2E = 1.4426950408889634;

    /// <summary>sin(2π·cycles).</summary>
    public static double SinCycles(double cycles)
    {
        // Reduce to [-0.5, 0.5) cycles, then fold to [-π/2, π/2] where the series is short.
        double c = cycles - Math.Floor(cycles + 0.5);
        double x = c * TwoPi;
        if (x > HalfPi)
        {
            x = Math.PI - x;
        }
        else if (x < -HalfPi)
        {
            x = -Math.PI - x;
        }

        double x2 = x * x;
        // Taylor series to x^15: error below 1e-12 on [-π/2, π/2].
        double term = x;
        double sum = x;
        for (int n = 3; n <= 15; n += 2)
        {
            term *= -x2 / ((n - 1) * n);
            sum += term;
        }

        return sum;
    }

    /// <summary>2^x.</summary>
    public static double Exp2(double x)
    {
        double k = Math.Floor(x);
        double f = (x - k) * Ln2; // in [0, ln 2)
        double term = 1.0;
        double sum = 1.0;
        for (int n = 1; n <= 16; n++)
        {
            term *= f / n;
            sum += term;
        }

        return Math.ScaleB(sum, (int)k);
    }

    /// <summary>e^x.</summary>
    public static double Exp(double x) => Exp2(x * Log2E);

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double MidiToHz(double midi) => 440.0 * Exp2((midi - 69.0) / 12.0);

    /// <summary>A smooth 0→1 step over t in [0, 1] (half a cosine, without the cosine).</summary>
    public static double SmoothStep(double t)
    {
        if (t <= 0)
        {
            return 0;
        }

        if (t >= 1)
        {
            return 1;
        }

        // 0.5 - 0.5·cos(πt) = sin²(πt/2)
        double s = SinCycles(t * 0.25);
        return s * s;
    }
}
