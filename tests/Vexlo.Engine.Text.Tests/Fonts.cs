using System.Text.Json;
using Vexlo.Engine.Text.Skia;

namespace Vexlo.Engine.Text.Tests;

/// <summary>The shipped content folder, the languages with the family each one uses, and one engine for all
/// tests that does not look at the machine's own fonts.</summary>
public sealed class Fonts : IDisposable
{
    /// <summary>The game's languages in their order, with the family each uses.</summary>
    public static readonly (string Language, string Family, string Tag)[] Languages =
    [
        ("kr", "Together", "ko"), ("en", "Together", "en"), ("jp", "Default", "ja"), ("zhHans", "Default", "zh-Hans"),
        ("zhHant", "Default", "zh-Hant"), ("de", "Default", "de"), ("it", "Default", "it"), ("es", "Default", "es"),
        ("fr", "Default", "fr"), ("id", "Default", "id"), ("ptBr", "Default", "pt-BR"), ("vi", "Default", "vi"),
        ("tr", "Default", "tr"), ("th", "NotoSansThai-Bold", "th"), ("ru", "Default", "ru"), ("hi", "Default", "hi"),
    ];

    public static string ContentPath { get; } = FindContent();

    public SkiaTextEngine Engine { get; } = new(ContentPath, systemFallback: false);

    public static string FamilyOf(string language) => Languages.Single(l => l.Language == language).Family;

    public static IReadOnlyDictionary<string, string> Samples()
    {
        var json = File.ReadAllText(Path.Combine(ContentPath, "Fonts", "samples.json"));
        return JsonSerializer.Deserialize<Dictionary<string, string>>(json)!;
    }

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Fonts", "fonts.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("no content/Fonts/fonts.json above " + AppContext.BaseDirectory);
    }

    public void Dispose() => Engine.Dispose();
}

[CollectionDefinition(nameof(Fonts))]
public sealed class FontsCollection : ICollectionFixture<Fonts>;
