/*
 * Checks how the game chooses its language, looks up texts and puts the right font on labels. Host
 * prepares a game with a given device language and, if wanted, a stored one; the tests then call
 * LocalizationManager.Intit or ChangeLocale and step the host once so that the string table
 * becomes ready. Expected texts are read from the JSON table itself or from a small table that a
 * test registers, so they do not pass through the lookup being tested.
 */
using System.Text.Json;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Tests.Shell;

public class LocalizationTests
{
    /// <summary>
    /// Both languages are set before the test starts the localization, which reads them. With
    /// storedLanguage left null nothing is written, which is the state of a first start.
    /// </summary>
    static HeadlessHost Host(string deviceLanguage, int? storedLanguage = null)
    {
        var host = TestGame.Bare();
        host.Device!.SystemLanguage = deviceLanguage;
        if (storedLanguage is int stored) Stored.Language.Set(stored);
        return host;
    }

    /// <summary>
    /// The code is the name of a LanguageType value, such as "zhHans". A missing key or language
    /// makes GetProperty throw, so a gap in the table fails the test instead of passing unnoticed.
    /// </summary>
    static string TableText(string key, string code)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestGame.Content, "LanguageTable.json")));
        return doc.RootElement.GetProperty("entries").GetProperty(key).GetProperty(code).GetString()!;
    }

    /// <summary>
    /// For Chinese the script or region decides: Hans, CN and SG give zhHans, while Hant, TW and HK
    /// give zhHant. Plain "zh" names neither and falls back to English, as does a language the game
    /// lacks, such as Greek. Other regions are ignored, so pt-PT gets ptBr, and an underscore works
    /// like a hyphen.
    /// </summary>
    [Theory]
    [InlineData("ko-KR", LanguageType.kr)]
    [InlineData("en-US", LanguageType.en)]
    [InlineData("ja-JP", LanguageType.jp)]
    [InlineData("zh-Hans-CN", LanguageType.zhHans)]
    [InlineData("zh-CN", LanguageType.zhHans)]
    [InlineData("zh-SG", LanguageType.zhHans)]
    [InlineData("zh-Hant-TW", LanguageType.zhHant)]
    [InlineData("zh-TW", LanguageType.zhHant)]
    [InlineData("zh-HK", LanguageType.zhHant)]
    [InlineData("zh", LanguageType.en)]
    [InlineData("de-AT", LanguageType.de)]
    [InlineData("it-IT", LanguageType.it)]
    [InlineData("es-MX", LanguageType.es)]
    [InlineData("fr-CA", LanguageType.fr)]
    [InlineData("id-ID", LanguageType.id)]
    [InlineData("pt-BR", LanguageType.ptBr)]
    [InlineData("pt-PT", LanguageType.ptBr)]
    [InlineData("vi-VN", LanguageType.vi)]
    [InlineData("tr-TR", LanguageType.tr)]
    [InlineData("th-TH", LanguageType.th)]
    [InlineData("ru-RU", LanguageType.ru)]
    [InlineData("hi-IN", LanguageType.hi)]
    [InlineData("el-GR", LanguageType.en)]
    [InlineData("ko_KR", LanguageType.kr)]
    [InlineData("", LanguageType.en)]
    public void First_start_takes_the_language_of_the_device(string device, LanguageType expected)
    {
        using var host = Host(device);
        LocalizationManager.Instance.Intit();
        host.Step();
        // The language found is also written to the store, so later starts read it from there.
        Assert.Equal((int)expected, Stored.Language.Get());
        Assert.Equal(expected, LocalizationManager.CurrentLanguage);
        Assert.Equal(TableText("Text_3", expected.ToString()), LocalizationManager.LocalizingText("Text_3"));
    }

    /// <summary>
    /// The numbers are LanguageType values: 0 is kr, 1 is en and 13 is th. The 0 case shows that a
    /// stored zero is not mistaken for nothing stored. 99 is no language, so the device decides and
    /// its choice replaces the bad number in the store.
    /// </summary>
    [Theory]
    [InlineData(0, "fr-FR", LanguageType.kr)]
    [InlineData(13, "en-US", LanguageType.th)]
    [InlineData(1, "ja-JP", LanguageType.en)]
    [InlineData(99, "ja-JP", LanguageType.jp)]
    public void A_stored_language_wins_over_the_device(int stored, string device, LanguageType expected)
    {
        using var host = Host(device, stored);
        LocalizationManager.Instance.Intit();
        host.Step();
        Assert.Equal(expected, LocalizationManager.CurrentLanguage);
        Assert.Equal((int)expected, Stored.Language.Get());
    }

    [Fact]
    public void A_second_change_before_the_string_table_is_ready_is_dropped_and_later_changes_apply_at_once()
    {
        using var host = Host("en-US");
        var manager = LocalizationManager.Instance;
        // Before the first step the table is not ready, so this change is stored at once but stays
        // pending. The French one below finds isChanging set and leaves no trace in the store or
        // the current language.
        manager.ChangeLocale(LanguageType.jp);
        manager.ChangeLocale(LanguageType.fr);
        Assert.True(manager.isChanging);
        Assert.Equal((int)LanguageType.jp, Stored.Language.Get());
        host.Step();
        Assert.False(manager.isChanging);
        Assert.Equal(LanguageType.jp, LocalizationManager.CurrentLanguage);

        // No step follows this change: with the table ready, the new text can be read immediately.
        manager.ChangeLocale(LanguageType.de);
        Assert.Equal(TableText("Text_25", "de"), LocalizationManager.LocalizingText("Text_25"));
        Assert.Equal((int)LanguageType.de, Stored.Language.Get());
    }

    [Fact]
    public void The_string_table_lists_its_locales_in_language_order()
    {
        using var host = Host("en-US");
        // The comparison includes the order, so a new language has to take the same position in
        // the enum and in the table's list.
        Assert.Equal(Enum.GetNames<LanguageType>(), LocalizationSystem.Current.Locales);
    }

    const string SmallTable = """
        {"languages":["kr","en","jp"],
         "entries":{"Text_3":{"kr":"예","en":"Yes","jp":"はい"},
                    "Text_9":{"kr":"","en":"Only English"}}}
        """;

    [Theory]
    [InlineData("Text_3", "はい")]
    [InlineData("Text_9", "Only English")]  // no Japanese entry: the English one
    [InlineData("Text_404", "Text_404")]    // no such key: the key itself, reported once
    public void A_text_comes_from_the_selected_locale_else_english_else_the_key(string key, string expected)
    {
        using var host = Host("en-US");
        // Registered under the table's name before the locale changes, so the small table is the
        // one that gets loaded.
        host.Game.Resources.AddText(LocalizationSystem.TableName, SmallTable);
        LocalizationManager.Instance.ChangeLocale(LanguageType.jp);
        host.Step();
        Assert.Equal(expected, LocalizationManager.LocalizingText(key));
        // The second lookup has to give the same answer without logging the missing key again,
        // which is why one error is expected below and not two.
        Assert.Equal(expected, LocalizationManager.LocalizingText(key));
        Assert.Equal(key == "Text_404" ? 1 : 0, host.Game.Log.Errors.Count);
    }

    /// <summary>
    /// The font name "null" is a literal string for languages without a font of their own; their
    /// labels get "Default" instead.
    /// </summary>
    [Theory]
    [InlineData(LanguageType.kr, "Together", "Together")]
    [InlineData(LanguageType.en, "Together", "Together")]
    [InlineData(LanguageType.th, "NotoSansThai-Bold", "NotoSansThai-Bold")]
    [InlineData(LanguageType.jp, "null", "Default")]
    [InlineData(LanguageType.zhHant, "null", "Default")]
    [InlineData(LanguageType.ru, "null", "Default")]
    [InlineData(LanguageType.hi, "null", "Default")]
    public void Each_language_puts_its_font_on_texts_as_they_are_shown(LanguageType type, string fontName, string labelFont)
    {
        using var host = Host("en-US");
        Assert.Equal(fontName, LocalizationManager.FontName(type));
        host.Game.Scenes.Register("Texts", scene =>
        {
            var root = Ui.Canvas(scene);
            var own = Ui.Child(root, "Own", default, default, new(400, 80));
            Ui.Label(own, "a", 40, font: "Custom");
            own.AddComponent<LanguageFontChange>();
            var group = Ui.Child(root, "Group", default, default, new(400, 80));
            // The group is hidden before its font component is added, so its labels are first
            // shown only after the language has changed. "Own" covers the other case, a text
            // already on screen.
            group.SetActive(false);
            var fonts = group.AddComponent<InGameFontChange>();
            fonts.mText.Add(Ui.Label(Ui.Child(group, "One", default, default, new(400, 80)), "b", 40, font: "Custom"));
            fonts.mText.Add(Ui.Label(Ui.Child(group, "Two", default, default, new(400, 80)), "c", 40, font: "Custom"));
        });
        host.Game.Scenes.LoadSceneAsync("Texts");
        host.Step();
        var own = host.Node("Canvas/Own").GetComponent<Label>()!;
        Assert.Equal("Custom", own.Font); // no font chosen yet: texts keep theirs

        LocalizationManager.Instance.ChangeLocale(type);
        Assert.Equal(labelFont, LocalizationManager.Instance.mFont?.Name);
        Assert.Equal("Custom", own.Font); // a text already on screen keeps its font until shown again
        // Hiding and showing the node again is what makes LanguageFontChange apply the current
        // font.
        own.Node.SetActive(false);
        own.Node.SetActive(true);
        host.Node("Canvas/Group").SetActive(true);
        Assert.Equal(labelFont, own.Font);
        Assert.Equal(labelFont, host.Node("Canvas/Group/One").GetComponent<Label>()!.Font);
        Assert.Equal(labelFont, host.Node("Canvas/Group/Two").GetComponent<Label>()!.Font);
    }

    [Fact]
    public void Every_language_font_is_a_family_the_text_engine_ships()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestGame.Content, "Fonts", "fonts.json")));
        var families = doc.RootElement.GetProperty("families").EnumerateObject().Select(p => p.Name).ToHashSet();
        // LabelFont is checked and not FontName, because it gives the name a label really
        // receives, with "null" already replaced.
        foreach (var type in Enum.GetValues<LanguageType>())
            Assert.Contains(LocalizationManager.LabelFont(type), families);
    }
}
