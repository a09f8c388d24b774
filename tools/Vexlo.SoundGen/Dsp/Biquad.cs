/*
 * Filters a signal one sample at a time. A factory makes a filter with zeroed state, a setter
 * turns frequency and Q into five coefficients, and Process applies them. Two values carry over
 * between calls, so samples must arrive in order and each signal needs its own instance. The
 * setters leave that state alone, so the cutoff can move in mid-signal.
 */
namespace Vexlo.SoundGen.Dsp;

/// <summary>Second-order filter (audio-EQ cookbook designs), transposed direct form II.</summary>
internal sealed class Biquad
{
    private double mB0, mB1, mB2, mA1, mA2;
    private double mZ1, mZ2;

    public static Biquad LowPass(double hz, double q = 0.7071)
    {
        var f = new Biquad();
        f.SetLowPass(hz, q);
        return f;
    }

    public static Biquad HighPass(double hz, double q = 0.7071)
    {
        var f = new Biquad();
        f.SetHighPass(hz, q);
        return f;
    }

    public static Biquad BandPass(double hz, double q)
    {
        var f = new Biquad();
        f.SetBandPass(hz, q);
        return f;
    }

    public void SetLowPass(double hz, double q)
    {
        var (cos, alpha) = Prepare(hz, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double hz, double q)
    {
        var (cos, alpha) = Prepare(hz, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public void SetBandPass(double hz, double q)
    {
        var (cos, alpha) = Prepare(hz, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public double Process(double x)
    {
        double y = mB0 * x + mZ1;
        // Reads the old mZ2, so it must run before the next line overwrites it.
        mZ1 = mB1 * x - mA1 * y + mZ2;
        mZ2 = mB2 * x - mA2 * y;
        return y;
    }

    private static (double Cos, double Alpha) Prepare(double hz, double q)
    {
        // The clamp keeps w between 0 and pi, so the sine, and alpha for a positive q, stay above
        // zero.
        double w = 2 * Math.PI * Math.Clamp(hz, 1.0, Track.Rate * 0.49) / Track.Rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Scaling by a0 makes the leading feedback coefficient 1, which Process relies on by
        // leaving it out.
        mB0 = b0 / a0;
        mB1 = b1 / a0;
        mB2 = b2 / a0;
        mA1 = a1 / a0;
        mA2 = a2 / a0;
    }
}
