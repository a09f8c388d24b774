namespace Vexlo;

/// <summary>The country code that goes in front of the ranking nickname, and the flag picture it names.</summary>
public static class CountryCode
{
    public const string FlagFolder = "Image/Flag/middle/";
    public const string NoFlag = FlagFolder + "none";

    /// <summary>
    /// The code as the boards take it: one to eight ASCII letters or digits, or empty. Anything else is dropped,
    /// since the server refuses a whole post over a name it does not accept.
    /// </summary>
    public static string Clean(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length > 8) return "";
        foreach (char c in code)
            if (!char.IsAsciiLetterOrDigit(c)) return "";
        return code;
    }

    /// <summary>
    /// The region of a POSIX locale name ("de_DE.UTF-8@euro" gives "DE"); empty for C, POSIX, a name without a
    /// region, or a region that is not two letters.
    /// </summary>
    public static string FromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return "";
        var name = locale.Split('.', '@')[0];
        if (name is "C" or "POSIX") return "";
        int cut = name.IndexOfAny(['_', '-']);
        if (cut < 0) return "";
        var region = name[(cut + 1)..];
        return region.Length == 2 && char.IsAsciiLetter(region[0]) && char.IsAsciiLetter(region[1]) ? region.ToUpperInvariant() : "";
    }

    /// <summary>The locale that decides, as POSIX orders them: the first of LC_ALL, LC_MESSAGES and LANG that is set.</summary>
    public static string FromEnvironment(Func<string, string?> env)
    {
        var locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(env).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        return FromLocale(locale);
    }

    /// <summary>
    /// The player's country as the system has it. On Linux the locale variables decide, as they always have, and
    /// the region of the process's culture only when none names a region. Windows keeps the region in its settings
    /// and an app started from the macOS Finder gets no locale variables, so there <paramref name="systemRegion"/>
    /// (the two-letter region .NET read from the system settings) comes first.
    /// </summary>
    public static string ForSystem(Protocol.HostOs os, Func<string, string?> env, string? systemRegion)
    {
        var fromEnv = FromEnvironment(env);
        var fromSystem = Region(systemRegion);
        return os == Protocol.HostOs.Linux
            ? (fromEnv.Length > 0 ? fromEnv : fromSystem)
            : (fromSystem.Length > 0 ? fromSystem : fromEnv);
    }

    /// <summary>A two-letter region code, upper case; empty for a numeric area ("419"), the invariant culture's
    /// "IV" and the unknown region "ZZ".</summary>
    static string Region(string? code)
    {
        if (code is not { Length: 2 } || !char.IsAsciiLetter(code[0]) || !char.IsAsciiLetter(code[1])) return "";
        var upper = code.ToUpperInvariant();
        return upper is "IV" or "ZZ" ? "" : upper;
    }

    /// <summary>Splits a display name into its country code and nickname; a name without "_" has no code.</summary>
    public static (string Code, string Name) Split(string? displayName)
    {
        var name = displayName ?? "";
        int cut = name.IndexOf('_');
        return cut < 0 ? ("", name) : (name[..cut], name[(cut + 1)..]);
    }

    /// <summary>The flag picture of a code: its own when the game has one, else the flag of no country.</summary>
    public static Engine.Sprite? Flag(string code)
    {
        var res = Engine.Game.Current.Resources;
        if (code.Length > 0 && Clean(code).Length > 0 && res.Load<Engine.Sprite>(FlagFolder + code.ToLowerInvariant()) is { } own) return own;
        return NoCountryFlag.Sprite(res);
    }
}
