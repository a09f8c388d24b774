/*
 * Parses the font list and checks it before fonts are opened: a family without files, a listed
 * file that is not on disk, or a missing default family makes Load throw. File order is kept,
 * since it is the fallback order. The engine opens the fonts later, when a name first resolves to
 * their family.
 */
using System.Text.Json;

namespace Vexlo.Engine.Text.Skia;

/// <summary>content/Fonts/fonts.json: each family's ordered fallback chain of font files, and whether system
/// fonts may be asked for characters none of them has.</summary>
public sealed class FontManifest
{
    public const string DefaultFamily = "Default";

    public required string FontsFolder { get; init; }
    public required IReadOnlyDictionary<string, IReadOnlyList<string>> Families { get; init; }
    public bool SystemFallback { get; init; }

    public static FontManifest Load(string contentPath)
    {
        var folder = Path.Combine(contentPath, "Fonts");
        var path = Path.Combine(folder, "fonts.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var families = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var family in root.GetProperty("families").EnumerateObject())
        {
            // Null and empty entries are dropped, so ["a.ttf", "", null] leaves one file; a number
            // or object makes GetString throw.
            var files = family.Value.EnumerateArray().Select(f => f.GetString() ?? "").Where(f => f.Length > 0).ToList();
            if (files.Count == 0) throw new InvalidDataException($"{path}: family \"{family.Name}\" lists no font files");
            foreach (var f in files)
                if (!File.Exists(Path.Combine(folder, f))) throw new FileNotFoundException($"{path}: family \"{family.Name}\" names a missing file", Path.Combine(folder, f));
            families[family.Name] = files;
        }
        if (!families.ContainsKey(DefaultFamily)) throw new InvalidDataException($"{path}: no \"{DefaultFamily}\" family");
        // Only a literal true turns this on: a missing key, false or the string "true" gives
        // false.
        bool system = root.TryGetProperty("systemFallback", out var s) && s.ValueKind == JsonValueKind.True;
        return new FontManifest { FontsFolder = folder, Families = families, SystemFallback = system };
    }
}
