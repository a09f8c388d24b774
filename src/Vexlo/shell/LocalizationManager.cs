using System.Collections;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>Display languages; the value is also the index of the locale in the string table's list.</summary>
public enum LanguageType
{
    kr = 0,
    en = 1,
    jp = 2,
    zhHans = 3,
    zhHant = 4,
    de = 5,
    it = 6,
    es = 7,
    fr = 8,
    id = 9,
    ptBr = 10,
    vi = 11,
    tr = 12,
    th = 13,
    ru = 14,
    hi = 15,
}

/// <summary>Picks the language at first start, remembers the player's choice, supplies translated texts and
/// the font that suits the language.</summary>
public class LocalizationManager : Singleton<LocalizationManager>
{
    /// <summary>What <see cref="FontName"/> answers for the built-in face.</summary>
    public const string BUILT_IN_FONT = "null";
    /// <summary>The family name of the built-in face for labels.</summary>
    public const string DEFAULT_FONT = "Default";

    /// <summary>The font of the current language, or none when it could not be loaded.</summary>
    public Font? mFont;
    /// <summary>True while a locale switch waits for the string table.</summary>
    public bool isChanging;

    /// <summary>Chooses the language at boot: the stored one, else the device's.</summary>
    public void Intit()
    {
        int stored = Stored.Language.Get();
        var type = stored >= 0 && Enum.IsDefined(typeof(LanguageType), stored)
            ? (LanguageType)stored
            : DeviceLanguage(Game.Device.SystemLanguage);
        ChangeLocale(type);
    }

    public void ChangeLocale(LanguageType type)
    {
        if (isChanging) return;
        var name = FontName(type);
        mFont = name == BUILT_IN_FONT
            ? Game.Resources.Load<Font>("Fonts/" + DEFAULT_FONT)
            : Game.Resources.Load<Font>("Fonts/" + name);
        Stored.Language.Set((int)type);
        StartCoroutine(LocaleChange(type));
    }

    IEnumerator LocaleChange(LanguageType type)
    {
        isChanging = true;
        var system = LocalizationSystem.Current;
        system.Initialize();
        yield return new WaitUntil(() => system.IsInitialized);
        system.SelectLocale((int)type);
        isChanging = false;
    }

    protected override void OnDisable() => isChanging = false;

    public static string FontName(LanguageType type) => type switch
    {
        LanguageType.kr or LanguageType.en => "Together",
        LanguageType.th => "NotoSansThai-Bold",
        _ => BUILT_IN_FONT,
    };

    /// <summary>The label family for a language's font.</summary>
    public static string LabelFont(LanguageType type) => FontName(type) == BUILT_IN_FONT ? DEFAULT_FONT : FontName(type);

    public static string LocalizingText(string key) => LocalizationSystem.Current.GetLocalizedString(key);

    /// <summary>The language currently selected.</summary>
    public static LanguageType CurrentLanguage =>
        LocalizationSystem.Current.SelectedIndex is var i && Enum.IsDefined(typeof(LanguageType), i) ? (LanguageType)i : LanguageType.en;

    /// <summary>Maps a culture name ("ko-KR", "zh-Hant-TW", "pt_BR") to a language; anything else is English,
    /// as is Chinese that names neither a script nor a region that implies one.</summary>
    public static LanguageType DeviceLanguage(string? culture)
    {
        var parts = (culture ?? "").Split('-', '_', '.', '@');
        var lang = parts[0].ToLowerInvariant();
        return lang switch
        {
            "fr" => LanguageType.fr,
            "de" => LanguageType.de,
            "id" or "in" => LanguageType.id,
            "it" => LanguageType.it,
            "ja" => LanguageType.jp,
            "ko" => LanguageType.kr,
            "pt" => LanguageType.ptBr,
            "ru" => LanguageType.ru,
            "es" => LanguageType.es,
            "th" => LanguageType.th,
            "tr" => LanguageType.tr,
            "vi" => LanguageType.vi,
            "hi" => LanguageType.hi,
            "zh" => ChineseScript(parts.Skip(1).Select(p => p.ToLowerInvariant())),
            _ => LanguageType.en,
        };
    }

    static LanguageType ChineseScript(IEnumerable<string> subtags)
    {
        foreach (var tag in subtags)
            switch (tag)
            {
                case "hans" or "cn" or "sg" or "my": return LanguageType.zhHans;
                case "hant" or "tw" or "hk" or "mo": return LanguageType.zhHant;
            }
        return LanguageType.en;
    }
}
