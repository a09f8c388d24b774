using System.Globalization;
using Vexlo.Engine.Text;
using Vexlo.Engine.Text.Skia;

namespace Vexlo.Desktop;

static class DesktopServices
{
    public static ITextEngine CreateTextEngine(string content) => new SkiaTextEngine(content);

    /// <summary>The desktop's language as a culture name: LC_ALL, then LC_MESSAGES, then LANG, then the process culture.</summary>
    public static string SystemLanguage()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (string.IsNullOrEmpty(s) || s is "C" or "POSIX" || s.StartsWith("C.", StringComparison.Ordinal)) continue;
            // "zh_TW.UTF-8@variant" -> "zh-TW"
            var name = s.Split('.', '@')[0].Replace('_', '-');
            return name;
        }
        return CultureInfo.CurrentUICulture.Name;
    }
}
