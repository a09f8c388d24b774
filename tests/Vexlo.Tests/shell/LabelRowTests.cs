/*
 * Measures the labels of whole button and tab rows with the real Skia text engine, once per
 * language. For each entry of Rows a new game is started at stage 3, the listed taps open the
 * popup, and the resolved sizes of the labels are compared with each other and with their boxes.
 * Faults are collected over all rows and reported together at the end.
 */
using Vexlo.Engine;
using Vexlo.Engine.UI;
using Vexlo.Tests.Screens;

namespace Vexlo.Tests.Shell;

/// <summary>A row of buttons or tabs shows its names in one size in every language: when one name has to shrink
/// to fit, its neighbours shrink with it.</summary>
public class LabelRowTests
{
    const string Menu = "Canvas_Popup/" + PopupMenu.NAME + "/content/";
    const string Challenge = "Canvas_Popup/" + PopupQuestChallenge.NAME + "/content/";

    /// <summary>The rows, each by the taps that show it and the paths of its labels.</summary>
    static readonly (string Row, string[] Taps, string[] Labels)[] Rows =
    [
        ("menu buttons", ["Canvas_UI/NormalUi/btn_menu"], new[] { "btn_stage", "btn_shop", "btn_language", "btn_userInfo", "btn_achievement", "btn_reward",
            "btn_review", "btn_share", "btn_facebook", "btn_inquiry" }.Select(b => Menu + "Sheet/List/" + b + "/Text").ToArray()),
        ("menu switches", ["Canvas_UI/NormalUi/btn_menu"], new[] { "btn_sound", "btn_vibration", "btn_color" }.Select(b => Menu + b + "/Text").ToArray()),
        ("challenge tabs", ["Canvas_UI/NormalUi/btn_quest"], [Challenge + "btn_tap_0/Text", Challenge + "btn_tap_1/Text"]),
        ("challenge card names", ["Canvas_UI/NormalUi/btn_quest"], new[] { 0, 1, 2 }.Select(i => Challenge + $"QuestPage/Quest_{i}/Text_Title").ToArray()),
    ];

    /// <summary>
    /// Taken from the enum, so a new language is tested without a change here.
    /// </summary>
    public static TheoryData<LanguageType> Languages() => new(Enum.GetValues<LanguageType>());

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_names_of_a_row_share_one_size(LanguageType language)
    {
        // One engine serves the hosts of all rows; being declared outside the loop, it is disposed
        // after the last of them.
        using var engine = new Engine.Text.Skia.SkiaTextEngine(TestGame.Content);
        var faults = new List<string>();
        foreach (var (row, taps, paths) in Rows)
        {
            // Each row gets its own game, so a popup opened for one row cannot cover the button
            // the next row has to tap.
            using var host = TestGame.Bare(textEngine: engine);
            TestGame.AcceptTerms();
            // The language has to be stored before the scene starts, so that the labels are laid
            // out in it from the beginning.
            Stored.Language.Set((int)language);
            Stored.OpenStageCount.Set(3);
            Stored.StageNumber.Set(3);
            VexloScenes.Start(host.Game, DevelopmentStart.Prepare(3, null)!);
            host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 10, "the board");
            ScreenCrawler.Settle(host);
            foreach (var t in taps)
            {
                Assert.True(host.Tap(t), $"'{t}' could not be tapped");
                ScreenCrawler.Settle(host);
            }
            var labels = paths.Select(p => host.Node(p).GetComponent<Label>()!).ToList();
            // A hidden or empty label would say nothing about the size of the row, so it fails the
            // test at once and is not listed as a fault.
            Assert.All(labels, l => Assert.True(l.Node.ActiveInHierarchy && l.ShownText.Length > 0, $"{row}: '{l.Node.Name}' is not shown"));
            // Sizes must match exactly: 30, 30 and 28 give two distinct values, and so a fault
            // naming each text with its resolved and maximum size.
            if (labels.Select(l => l.ResolvedSize).Distinct().Count() > 1)
                faults.Add($"{row}: " + string.Join(", ", labels.Select(l => $"\"{l.ShownText}\" {l.ResolvedSize:0.#} of {l.MaxSize:0}")));
            foreach (var l in labels)
            {
                // One unit of rounding is allowed on each axis: a box 100 wide accepts text 101
                // wide, but not 101.5.
                var m = host.Game.TextEngine.Measure(l.Resolve());
                if (m.X > l.Node.Size.X + 1 || m.Y > l.Node.Size.Y + 1) faults.Add($"{row}: \"{l.ShownText}\" does not fit its box");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
