/*
 * Turns note numbers into hertz and shifts frequencies by cents, both as powers of 2 over an
 * octave.
 */
namespace Vexlo.SoundGen.Dsp;

/// <summary>Equal-tempered pitches by MIDI note number (A4 = 69 = 440 Hz).</summary>
internal static class Pitch
{
    public const int C3 = 48, C5 = 72, D5 = 74, E5 = 76, Fs5 = 78, G5 = 79, A5 = 81, B5 = 83;
    public const int C6 = 84, D6 = 86, E6 = 88, G6 = 91, Gs6 = 92, A6 = 93, B6 = 95;
    public const int C7 = 96, D7 = 98, E7 = 100, G7 = 103, A7 = 105, C8 = 108;

    /// <summary>
    /// C6 is 84, so 440 * 2^(15/12) gives about 1046.5 Hz.
    /// </summary>
    public static double Hz(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    public static double Cents(double hz, double cents) => hz * Math.Pow(2, cents / 1200.0);
}
