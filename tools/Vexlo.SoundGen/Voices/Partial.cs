namespace Vexlo.SoundGen.Voices;

/// <summary>One mode of a struck body: frequency ratio to the note, level, and decay relative to the note's.</summary>
internal readonly record struct Partial(double Ratio, double Level, double Decay);

/// <summary>Mode sets of the struck bodies the clips use.</summary>
internal static class Bodies
{
    /// <summary>A pure decaying sine: a ping.</summary>
    public static readonly Partial[] Sine = [new(1.00, 1.00, 1.00)];

    /// <summary>Thin glass: strongly inharmonic, bright, upper modes die quickly.</summary>
    public static readonly Partial[] Glass =
    [
        new(1.00, 1.00, 1.00),
        new(2.32, 0.45, 0.55),
        new(4.25, 0.22, 0.30),
        new(6.63, 0.10, 0.18),
    ];

    /// <summary>Metal bar (glockenspiel-like) with a soft octave for warmth.</summary>
    public static readonly Partial[] Bell =
    [
        new(1.00, 1.00, 1.00),
        new(2.00, 0.18, 0.60),
        new(2.76, 0.30, 0.40),
        new(5.40, 0.10, 0.20),
        new(8.93, 0.04, 0.10),
    ];

    /// <summary>Small coin or token: close inharmonic modes that beat into a shimmer.</summary>
    public static readonly Partial[] Coin =
    [
        new(1.00, 1.00, 1.00),
        new(1.47, 0.70, 0.80),
        new(2.09, 0.45, 0.55),
        new(2.56, 0.30, 0.45),
        new(3.31, 0.15, 0.30),
    ];

    /// <summary>Wooden bar: fundamental plus the tuned fourth partial of a marimba.</summary>
    public static readonly Partial[] Wood =
    [
        new(1.00, 1.00, 1.00),
        new(3.93, 0.22, 0.30),
        new(9.20, 0.05, 0.10),
    ];
}
