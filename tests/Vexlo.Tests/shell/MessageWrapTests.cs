using Vexlo.Engine;
using Vexlo.Engine.UI;
using Vexlo.Tests.Screens;

namespace Vexlo.Tests.Shell;

/// <summary>The challenge screen's help, in the message box, wraps each sentence into lines of about one length
/// in every language: no word is left alone on a line of its own.</summary>
public class MessageWrapTests
{
    public static TheoryData<LanguageType> Languages() => new(Enum.GetValues<LanguageType>());

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_challenge_help_leaves_no_word_alone_on_a_line(LanguageType language)
    {
        using var engine = new Engine.Text.Skia.SkiaTextEngine(TestGame.Content);
        using var host = TestGame.Bare(textEngine: engine);
        TestGame.AcceptTerms();
        Stored.Language.Set((int)language);
        VexloScenes.Start(host.Game, DevelopmentStart.Prepare(3, null)!);
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 10, "the board");
        ScreenCrawler.Settle(host);
        Assert.True(host.Tap("Canvas_UI/NormalUi/btn_quest"));
        ScreenCrawler.Settle(host);
        Assert.True(host.Tap("Canvas_Popup/" + PopupQuestChallenge.NAME + "/content/btn_info"));
        ScreenCrawler.Settle(host);
        var label = host.Node("Canvas_Popup/" + PopupBasic.NAME + "/content/Text_Mes").GetComponent<Label>()!;
        Assert.Equal(LocalizationManager.LocalizingText("Text_112"), label.Text);

        var block = label.Resolve();
        var plain = block.PlainText;
        var lines = engine.Layout(block).Lines;
        var faults = new List<string>();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = plain[lines[i].Start..lines[i].End];
            bool wrapped = lines[i].End < plain.Length && plain[lines[i].End - 1] != '\n' && plain[lines[i].End] != '\n'
                || i > 0 && plain[lines[i].Start - 1] != '\n';
            if (!wrapped || line.Trim().Length == 0) continue;
            // a line of a wrapped sentence holds more than one word, and is at least a third of the widest
            bool spaced = language is not (LanguageType.jp or LanguageType.zhHans or LanguageType.zhHant or LanguageType.th);
            if (spaced && !line.Trim().Contains(' ', StringComparison.Ordinal)) faults.Add($"'{line}' is one word alone");
            if (lines[i].Width < lines.Max(l => l.Width) / 3) faults.Add($"'{line}' is a short leftover");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults) + "\nlines: " + string.Join(" | ", lines.Select(l => plain[l.Start..l.End])));
    }
}
