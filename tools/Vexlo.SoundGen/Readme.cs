/*
 * Builds the Markdown README as one string from the catalogue's effect and pour lists plus a table
 * of durations keyed by clip name. Table rows follow list order, so the printed index is the
 * clip's position in its list. Program passes durations measured while writing the clips, and
 * ContentTests compares the result with the committed text.
 */
using System.Globalization;
using System.Text;
using Vexlo.SoundGen.Clips;

namespace Vexlo.SoundGen;

/// <summary>The README written beside the clips, so the list there always matches the files.</summary>
internal static class Readme
{
    public static string Write(IReadOnlyDictionary<string, double> seconds)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        // Line ends are literal \n rather than AppendLine, which would vary with the platform and
        // break the exact comparison.
        sb.Append("# Sound clips\n\n");
        sb.Append("Every file here is made by `tools/Vexlo.SoundGen`; edit the generator, not the files, and run\n\n");
        sb.Append("    VEXLO_BUILD_TAG=sound dotnet run --project tools/Vexlo.SoundGen -- --out content/Sound\n\n");
        sb.Append("The output is the same bytes on every run. All clips are 16-bit PCM mono WAV at 44.1 kHz with\n");
        sb.Append("peaks at -3 dBFS. A clip's resource name is its file name without `.wav`.\n\n");

        sb.Append("## Effect clips\n\n");
        sb.Append("The effect list of the sound manager, in order; the index is the sound type's value.\n\n");
        sb.Append("| index | clip | seconds | played when | sound |\n|---|---|---|---|---|\n");
        for (int i = 0; i < Catalogue.Effects.Count; i++)
        {
            var c = Catalogue.Effects[i];
            // The invariant culture keeps a decimal point on any machine. A clip name absent from
            // the dictionary throws here.
            sb.Append(inv, $"| {i} | `{c.Name}` | {seconds[c.Name]:0.00} | {c.Purpose} | {c.Sound} |\n");
        }

        sb.Append("\n## Pour clips\n\n");
        sb.Append("The pour list of the sound manager; index i is played for a pour of i + 1 layers.\n\n");
        sb.Append("| index | clip | seconds | played when | sound |\n|---|---|---|---|---|\n");
        for (int i = 0; i < Catalogue.Pours.Count; i++)
        {
            var c = Catalogue.Pours[i];
            // The row shows the list index, so a pour of 3 layers is found at index 2.
            sb.Append(inv, $"| {i} | `{c.Name}` | {seconds[c.Name]:0.00} | {c.Purpose} | {c.Sound} |\n");
        }
        return sb.ToString();
    }
}
