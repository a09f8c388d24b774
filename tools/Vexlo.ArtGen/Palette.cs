using SkiaSharp;

namespace Vexlo.ArtGen;

/// <summary>The twelve liquid colours by letter "a".."l": the fixed board palette and the random-mode list.</summary>
public static class Palette
{
    public static readonly string[] Fixed =
        ["#f9dc7b", "#f5b0c2", "#31bedc", "#8fd06d", "#c18bd5", "#a4a013", "#4358a4", "#e21845", "#904f5c", "#ff694f", "#009672", "#a9a9a9"];

    public static readonly string[] RandomList =
        ["#f8ea9d", "#f08989", "#52d5dd", "#5fb732", "#965ec2", "#d22ca5", "#152a74", "#b50d32", "#671424", "#ee4630", "#1c8275", "#a9a9a9"];

    public static SKColor Color(int index) => Draw.Parse(Fixed[index]);
}
