using System.Text.RegularExpressions;

namespace Vexlo.Server.Protocol;

/// <summary>Shapes of the values clients may send.</summary>
/// <remarks>Every pattern ends in \z, not $: in .NET $ also matches before a final "\n", which would let "name\n" pass as a
/// second, different name.</remarks>
public static partial class Rules
{
    public const int MaxGameDataBytes = 16 * 1024;
    public const int MaxMemoLength = 256;
    public const int MaxKeysPerGet = 64;
    public const int MaxScore = 10_000_000;
    public const int MaxStageNumber = 99_999;
    public const int MaxRangePlaces = 100;
    public const int MaxDelayDays = 365;

    [GeneratedRegex("^key_[A-Za-z0-9_]{1,60}\\z")]
    public static partial Regex GameKey();

    [GeneratedRegex("^[a-zA-Z0-9]{2,20}\\z")]
    public static partial Regex Nickname();

    /// <summary>Ranking display name: an optional country code of two letters and "_", then the nickname.</summary>
    [GeneratedRegex("^(?:[A-Za-z]{2}_)?[A-Za-z0-9]{2,20}\\z")]
    public static partial Regex DisplayName();

    [GeneratedRegex("^[1-9][0-9]{0,4}\\z")]
    public static partial Regex StageNumber();

    /// <summary>A stage value: cleared flag, star score, weekly star score.</summary>
    [GeneratedRegex("^(?:True|False|true|false),[0-3],[0-3]\\z")]
    public static partial Regex StageValue();

    public static bool IsUserId(string id)
        => id.Length is >= 10 and <= 128 && id.All(c => c is >= ' ' and <= '~');

    /// <summary>Text every store keeps as sent: PostgreSQL's text takes no NUL character, so none is taken at all.</summary>
    public static bool IsStorableText(string text) => !text.Contains('\0', StringComparison.Ordinal);

    public static bool IsPlatform(string platform) => platform is "google" or "samsung";

    public static bool ContainsForbiddenWord(string name, IReadOnlyList<string> words)
    {
        foreach (var w in words)
            if (w.Length > 0 && name.Contains(w, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }
}
