/*
 * Checks which language tag DesktopServices.SystemLanguage draws from four locale variables, or
 * from the culture passed as its second argument when none is set. The variables come from a
 * lookup function, so the test leaves the real environment alone.
 */
namespace Vexlo.Desktop.Tests;

public class SystemLanguageTests
{
    /// <summary>
    /// LANGUAGE may list several languages: hi_IN:en gives its first, and :ja skips the empty
    /// entry.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "ko_KR.UTF-8", "ko-KR")]
    [InlineData(null, "C", null, "ko_KR.UTF-8", "en")]            // LC_ALL=C is English, not a step on to LANG
    [InlineData(null, "C.UTF-8", null, "ja_JP.UTF-8", "en")]
    [InlineData(null, "POSIX", "th_TH.UTF-8", "ja_JP.UTF-8", "en")]
    [InlineData(null, null, "th_TH.UTF-8", "ja_JP.UTF-8", "th-TH")]
    [InlineData(null, "", "", "zh_TW.UTF-8@variant", "zh-TW")]     // empty means unset
    [InlineData("hi_IN:en", "C", null, "ko_KR.UTF-8", "hi-IN")]    // LANGUAGE first when set
    [InlineData(":ja", null, null, "ko_KR.UTF-8", "ja")]
    [InlineData("", "de_DE.UTF-8", null, null, "de-DE")]
    [InlineData(null, null, null, null, "fr-FR")]                  // nothing set: the process culture
    public void TheEnvironmentNamesTheLanguageInPosixOrder(string? language, string? lcAll, string? lcMessages, string? lang, string expected)
    {
        // A null value here looks the same to the lookup as a missing variable.
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, DesktopServices.SystemLanguage(k => env.GetValueOrDefault(k), "fr-FR"));
    }
}
