namespace Vexlo.SoundGen.Dsp;

/// <summary>A mono mix buffer at the output rate; voices add themselves into it.</summary>
internal sealed class Track
{
    public const int Rate = 44100;

    public readonly double[] Data;

    public Track(double seconds)
    {
        Data = new double[(int)Math.Round(seconds * Rate)];
    }

    public int Length => Data.Length;

    public double Seconds => Length / (double)Rate;

    public int Index(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Samples left from a start index, capped by a wanted duration.</summary>
    public int Span(int start, double seconds) => Math.Max(0, Math.Min(Length - start, (int)Math.Ceiling(seconds * Rate)));

    public void Add(int index, double value)
    {
        if ((uint)index < (uint)Data.Length)
        {
            Data[index] += value;
        }
    }

    public void Scale(double gain)
    {
        for (int i = 0; i < Data.Length; i++)
        {
            Data[i] *= gain;
        }
    }

    /// <summary>
    /// Rounds off the few peaks where voices happen to stack up (tanh after scaling to a peak of 1),
    /// so that peak normalisation does not leave such a clip quieter than its siblings.
    /// </summary>
    public void SoftLimit(double drive)
    {
        double peak = 0;
        foreach (double v in Data)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }
        if (peak == 0)
        {
            return;
        }
        double norm = Math.Tanh(drive);
        for (int i = 0; i < Data.Length; i++)
        {
            Data[i] = Math.Tanh(drive * Data[i] / peak) / norm;
        }
    }

    public void Filter(Biquad filter)
    {
        for (int i = 0; i < Data.Length; i++)
        {
            Data[i] = filter.Process(Data[i]);
        }
    }
}
