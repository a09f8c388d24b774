/*
 * Holds the shown texts against LanguageTable.json itself, read afresh through Entries and Text,
 * so no expected wording is written into the tests. One test scans the game's source for quoted
 * keys and compares them with the table. The others start a headless host with a given device
 * language, wait for a board or popup, and read its labels by node path. The device language has
 * to be set before the scene starts, because the tests expect the game to pick its language from
 * it.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Tests.Shell;

/// <summary>What the screens show comes from the string table, in every language, in the player's language.</summary>
public partial class ScreenTextTests
{
    static Dictionary<string, Dictionary<string, string>> Entries()
    {
        // The nested dictionaries are filled before the document is disposed, so nothing returned
        // still points into it. A JSON null becomes an empty text, and a key that appears twice
        // makes ToDictionary throw.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestGame.Content, "LanguageTable.json")));
        return doc.RootElement.GetProperty("entries").EnumerateObject().ToDictionary(
            e => e.Name, e => e.Value.EnumerateObject().ToDictionary(t => t.Name, t => t.Value.GetString() ?? ""));
    }

    static string Text(string key, string code) => Entries()[key][code];

    /// <summary>
    /// Matches only a complete quoted literal such as "Text_157". A key put together at run time,
    /// or one with anything after the digits, is not found by the scan.
    /// </summary>
    [GeneratedRegex("\"(Text_[0-9]+)\"")]
    private static partial Regex KeyLiteral();

    /// <summary>Every string-table key named in the game's code.</summary>
    static SortedSet<string> KeysTheGameAsksFor()
    {
        // Relies on src lying beside the content folder.
        var src = Path.GetFullPath(Path.Combine(TestGame.Content, "..", "src"));
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Skips build output under obj, which could name keys that the sources themselves do
            // not.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in KeyLiteral().Matches(File.ReadAllText(file))) keys.Add(m.Groups[1].Value);
        }
        return keys;
    }

    /// <summary>
    /// The enum names double as the language codes in the table, so a new LanguageType member is
    /// tested at once and fails until the table has its texts.
    /// </summary>
    public static TheoryData<string> Languages() => new(Enum.GetNames<LanguageType>());

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_the_screens_ask_for_and_every_key_of_the_table_has_a_text_in_the_language(string code)
    {
        var entries = Entries();
        var asked = KeysTheGameAsksFor();
        Assert.Contains("Text_3", asked); // the scan does read the game's code

        var notInTable = asked.Where(k => !entries.ContainsKey(k)).ToList();
        Assert.True(notInTable.Count == 0, "asked for but not in the table: " + string.Join(", ", notInTable));
        // GetValueOrDefault gives null for a missing language, so a missing, null or blank text
        // all end up in this list.
        var empty = entries.Where(e => string.IsNullOrWhiteSpace(e.Value.GetValueOrDefault(code))).Select(e => e.Key).ToList();
        Assert.True(empty.Count == 0, $"no {code} text for: " + string.Join(", ", empty));
    }

    [Theory]
    [InlineData("ko-KR", LanguageType.kr, 1)]
    [InlineData("ko-KR", LanguageType.kr, 2)]
    [InlineData("th-TH", LanguageType.th, 1)]
    [InlineData("th-TH", LanguageType.th, 2)]
    public void The_tutorial_text_and_the_free_tag_of_the_first_boards_are_in_the_players_language(string device, LanguageType language, int stage)
    {
        using var host = TestGame.Bare();
        host.Device!.SystemLanguage = device;
        Stored.StageNumber.Set(stage);
        TestGame.AcceptTerms();
        VexloScenes.Start(host.Game, SceneNames.Logo);
        // The pattern is also false while no GamePlayManager exists, so this waits through the
        // logo and loading until the board has tubes.
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 6, "the first board");
        host.Step(2);
        var code = language.ToString();

        string shown = stage == 1 ? "Canvas_UI/Tutorial/Text1" : "Canvas_UI/Tutorial/Text2";
        string other = stage == 1 ? "Canvas_UI/Tutorial/Text2" : "Canvas_UI/Tutorial/Text1";
        Assert.True(host.IsShown(shown));
        Assert.False(host.IsShown(other));
        Assert.Equal(Text(stage == 1 ? "Text_157" : "Text_158", code), host.TextOf(shown));
        Assert.Equal(LocalizationManager.LabelFont(language), host.Node(shown).GetComponent<Label>()!.Font);

        // stage 1 hides the item buttons; from stage 2 on the extra tube carries the free tag
        const string free = "Canvas_UI/ButtonsBar/btn_slot/free/Text";
        Assert.Equal(stage == 2, host.IsShown(free));
        // Checked for stage 1 too, where the tag is hidden: its text must be right before it is
        // first shown.
        Assert.Equal(Text("Text_159", code), host.TextOf(free));
    }

    [Fact]
    public void A_board_started_directly_is_in_the_devices_language()
    {
        using var host = TestGame.Bare();
        host.Device!.SystemLanguage = "th-TH";
        // Goes straight to a hidden-quest board at stage 20 without passing the Logo scene, so the
        // language has to be settled on this path as well.
        VexloScenes.Start(host.Game, DevelopmentStart.Prepare(20, GamePlayManager.QuestType.hidden)!);
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 6, "the quest board");
        host.Step(2);
        Assert.Equal(LanguageType.th, LocalizationManager.CurrentLanguage);
        Assert.Equal(Text("Text_160", "th"), host.TextOf("Canvas_UI/NormalUi/QuestText"));
        Assert.Equal(Text("Text_159", "th"), host.TextOf("Canvas_UI/ButtonsBar/btn_slot/free/Text"));
    }

    [Theory]
    [InlineData("ko-KR", LanguageType.kr)]
    [InlineData("th-TH", LanguageType.th)]
    [InlineData("en-US", LanguageType.en)]
    public void The_exit_confirmation_asks_in_the_players_language_and_its_no_closes_it(string device, LanguageType language)
    {
        using var s = PopupScene.Start(device);
        s.Back();
        var code = language.ToString();
        const string content = "Canvas_Popup/" + PopupGameExit.NAME + "/content";
        Assert.Equal(Text("Text_4", code), s.Host.TextOf(content + "/Text_Mes"));
        Assert.Equal(Text("Text_2", code), s.Host.TextOf(content + "/btn_No/Text"));
        Assert.Equal(Text("Text_3", code), s.Host.TextOf(content + "/btn_Yes/Text"));
        Assert.Equal(LocalizationManager.LabelFont(language), s.Host.Node(content + "/Text_Mes").GetComponent<Label>()!.Font);

        // No must close the popup and must not reach the device's quit call.
        s.Tap(content + "/btn_No");
        Assert.Empty(s.ShownPopups());
        Assert.False(s.Host.Device!.QuitCalled);
    }
}
