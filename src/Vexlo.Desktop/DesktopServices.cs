using System.Globalization;
using Vexlo.Engine.Text;
using Vexlo.Engine.Text.Skia;

namespace Vexlo.Desktop;

public static class DesktopServices
{
    public static ITextEngine CreateTextEngine(string content) => new SkiaTextEngine(content);

    /// <summary>The program's icon in every size the content holds.</summary>
    public static IReadOnlyList<string> IconFiles(string content)
    {
        var dir = Path.Combine(content, "Image", "Logo", "Icon");
        return Directory.Exists(dir) ? Directory.GetFiles(dir, "vexlo_*.png").Order(StringComparer.Ordinal).ToArray() : [];
    }

    /// <summary>The player's country for the boards, from the locale variables and the system's region.</summary>
    public static string Country() => CountryCode.ForSystem(Protocol.DataHome.CurrentOs, Environment.GetEnvironmentVariable, SystemRegion());

    /// <summary>The region of the culture .NET took from the system settings (the Windows region, the macOS
    /// locale); null when globalization is invariant, since then the culture says nothing about the system.</summary>
    static string? SystemRegion()
    {
        if (CultureInfo.CurrentCulture.Name.Length == 0) return null;
        try
        {
            return RegionInfo.CurrentRegion.TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return null; // a culture without a region ("en")
        }
    }

    /// <summary>The desktop's language as a culture name, from the process environment.</summary>
    public static string SystemLanguage() => SystemLanguage(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture.Name);

    /// <summary>
    /// The language the environment asks for: LANGUAGE (its first entry) when set, else the first of LC_ALL,
    /// LC_MESSAGES and LANG that is set, as POSIX orders them. The C and POSIX locales mean no language given
    /// (English); with nothing set, <paramref name="processCulture"/>.
    /// </summary>
    public static string SystemLanguage(Func<string, string?> env, string processCulture)
    {
        var list = env("LANGUAGE")?.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var first = list is { Length: > 0 } ? list[0] : null;
        first ??= new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(env).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        if (first == null) return processCulture;
        if (first is "C" or "POSIX" || first.StartsWith("C.", StringComparison.Ordinal) || first.StartsWith("POSIX.", StringComparison.Ordinal))
            return "en";
        // "zh_TW.UTF-8@variant" -> "zh-TW"
        return first.Split('.', '@')[0].Replace('_', '-');
    }
}
