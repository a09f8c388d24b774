/*
 * An immutable float colour, built from components, bytes or text and combined by blending or
 * multiplying. Nothing here clamps, so results can leave 0..1 when the inputs do.
 */
namespace Vexlo.Engine;

/// <summary>A colour with straight (not premultiplied) components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a few common colour names; null when the text is not a colour.</summary>
    public static Color? Parse(string text)
    {
        // White space goes first, then double quotes, so a quoted name or hex value parses like a
        // bare one.
        var t = text.Trim().Trim('"');
        if (t.StartsWith('#'))
        {
            var hex = t[1..];
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v))
            {
                // Six digits gain an opaque alpha, so both lengths share one byte order: "#FF8000"
                // becomes 0xFF8000FF, read below as 255, 128, 0, 255.
                if (hex.Length == 6) v = (v << 8) | 0xFF;
                return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            }
            return null;
        }
        return t.ToLowerInvariant() switch
        {
            "white" => White,
            "black" => Black,
            "red" => Red,
            "green" => new Color(0, 0.5f, 0),
            "blue" => new Color(0, 0, 1),
            "yellow" => new Color(1, 0.92f, 0.016f),
            "orange" => new Color(1, 0.65f, 0),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            _ => null,
        };
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha is blended like the other components. t is used as given: 0 returns a, and 1.5 goes
    /// half the distance past b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Tints component by component: white leaves the other colour unchanged, and two alphas of 0.5
    /// give 0.25.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
