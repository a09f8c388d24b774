/*
 * Walks the game from a table of named starts with ScreenCrawler and fails with the faults it
 * collects. The theories pass only names and look the start up in the table, so each case boots
 * its own games. The crawler calls a start's boot function again for each replay, also from
 * parallel workers, so a boot must lead to the same screen every time and share no host. Two
 * further theories check in each language that texts fit, one by crawling in text mode and one by
 * opening the ranking screen directly, and another checks that an achievement notice keeps off the
 * gold counter.
 */
using Vexlo.Engine;
using Xunit.Abstractions;

namespace Vexlo.Tests.Screens;

/// <summary>Every screen as a player meets it: the crawler walks from each start and reports what a player trips over.</summary>
public class ScreenCrawlTests(ITestOutputHelper output)
{
    const string MenuButton = "tap Canvas_UI/NormalUi/btn_menu";

    /// <summary>A board on a stage, started from the stored progress as the boot would leave it.</summary>
    static HeadlessHost Board(int stage, GamePlayManager.QuestType? quest = null, LanguageType? language = null, Engine.Text.ITextEngine? text = null,
        bool tipsSeen = true)
    {
        var host = TestGame.Bare(textEngine: text, tipsSeen: tipsSeen);
        TestGame.AcceptTerms();
        if (language is { } l) Stored.Language.Set((int)l);
        if (stage > 1)
        {
            // an earlier player's progress: every stage up to this one opened
            Stored.OpenStageCount.Set(stage);
            // Stage 60 stores 60 in both values, while stage 1 skips this block and stores no
            // progress.
            Stored.StageNumber.Set(stage);
        }
        VexloScenes.Start(host.Game, DevelopmentStart.Prepare(stage, quest)!);
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 10, "the board");
        // Returned unsettled: ScreenCrawler.Reach settles after booting, and a test that calls
        // this directly has to settle for itself.
        return host;
    }

    /// <summary>
    /// Leaves the terms unaccepted and starts at the logo scene, so the walk begins on the terms
    /// screen.
    /// </summary>
    static HeadlessHost FirstStart()
    {
        var host = TestGame.Bare();
        VexloScenes.Start(host.Game, SceneNames.Logo);
        host.RunUntil(() => host.IsShown("Canvas_Popup/" + PopupAgree.NAME), 15, "the terms screen");
        return host;
    }

    /// <summary>
    /// Plays the stage through on every call, so each replay from this start costs a whole game.
    /// The automatic player is removed at the end, or it could act alongside the crawler's taps.
    /// </summary>
    static HeadlessHost WonStage()
    {
        var host = Board(3);
        var player = AutoPlayer.Enable(host.Game);
        player.PlayQuests = false;
        host.RunUntil(() => host.Game.FindObjectOfType<PopupStageClear>() is { } p && PopupManager.IsShown(p.Node), 240, "the stage-clear screen");
        player.Node.Destroy();
        return host;
    }

    /// <summary>
    /// Names must be unique, since the tests look them up with Single. Depth counts actions after
    /// the prefix: "menu" first taps the menu button and then walks three levels from there, while
    /// depth 1 tries only the actions of the first screen.
    /// </summary>
    static readonly CrawlStart[] Starts =
    [
        new("first start", FirstStart),
        new("stage 1", () => Board(1)),
        new("stage 2", () => Board(2), Depth: 1),
        new("stage 3", () => Board(3), Depth: 3),
        new("stage 60", () => Board(60)),
        new("a first tip", () => Board(5, tipsSeen: false), Depth: 1),
        new("a first tip on a timed play", () => Board(20, GamePlayManager.QuestType.time, tipsSeen: false), Depth: 1),
        new("hidden challenge", () => Board(20, GamePlayManager.QuestType.hidden)),
        new("time challenge", () => Board(20, GamePlayManager.QuestType.time)),
        new("move challenge", () => Board(20, GamePlayManager.QuestType.move)),
        new("infinite round 1", () => Board(1, GamePlayManager.QuestType.infinite)),
        new("won stage", WonStage),
        new("stage list", () => Board(3), Prefix: ["tap Canvas_UI/NormalUi/StageTitle"]),
        new("menu", () => Board(3), Depth: 3, Prefix: [MenuButton]),
    ];

    public static TheoryData<string> StartNames() => new(Starts.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(StartNames))]
    public void Every_screen_reached_from_the_start_can_be_used_and_left(string name)
    {
        var crawl = new ScreenCrawler(Starts.Single(s => s.Name == name)).Run();
        output.WriteLine($"{crawl.Screens} screens, {crawl.Replays} replays");
        foreach (var screen in crawl.Reached) output.WriteLine("  " + screen);
        // Sorted because parallel workers add the faults in no fixed order.
        Assert.True(crawl.Faults.Count == 0, $"{crawl.Faults.Count} faults:\n" + string.Join("\n", crawl.Faults.Order()));
    }

    public static TheoryData<string, string> ScreensWithGold() => new()
    {
        { "stage 3", "tap Canvas_UI/NormalUi/btn_shop" },
        { "stage 3", "tap Canvas_UI/NormalUi/btn_quest" },
        { "stage 3", "tap Canvas_UI/NormalUi/btn_reward" },
        { "won stage", "" },
    };

    [Theory]
    [MemberData(nameof(ScreensWithGold))]
    public void An_achievement_notice_leaves_the_gold_counter_free(string start, string tap)
    {
        // An empty tap means the start itself already shows the counter, so no action is replayed.
        using var host = ScreenCrawler.Reach(Starts.Single(s => s.Name == start), tap.Length > 0 ? [tap] : []);
        // a gold counter: the pill with the coin
        var counters = ScreenState.DrawOrder(host.Game).Where(n => n.Name == "Gold" && n.FindChild("Coin") != null && n.ActiveInHierarchy).ToList();
        Assert.NotEmpty(counters);
        AchievementNotice.Show(AdmobManagerSingle.All[0].Id);
        host.StepSeconds(0.5f);
        var card = host.Node(Toast.NAME);
        Assert.True(card.ActiveInHierarchy);
        // Touching edges pass: an intersection without width or without height covers nothing.
        foreach (var counter in counters)
            Assert.True(card.WorldBounds.Intersect(counter.WorldBounds) is { Width: 0 } or { Height: 0 }, $"the notice covers '{ScreenState.PathOf(counter)}'");
    }

    public static TheoryData<LanguageType> Languages() => new(Enum.GetValues<LanguageType>());

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_the_board_the_menu_and_their_screens_fits_and_keeps_clear_of_its_neighbours(LanguageType language)
    {
        // the real shaping and fonts, one engine for each thread of the crawl
        using var engines = new ThreadLocal<Engine.Text.Skia.SkiaTextEngine>(() => new(TestGame.Content), trackAllValues: true);
        try
        {
            var faults = new List<string>();
            foreach (var (name, prefix) in new[] { ("board", Array.Empty<string>()), ("menu", new[] { MenuButton }) })
            {
                // The engine is read inside the boot function, so it belongs to the thread that
                // boots the game, not to the one that builds the start.
                var start = new CrawlStart($"{name}, {language}", () => Board(3, language: language, text: engines.Value), Prefix: prefix, Text: true);
                faults.AddRange(new ScreenCrawler(start).Run().Faults);
            }
            Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults.Order()));
        }
        finally
        {
            // Disposing a ThreadLocal does not dispose its values, so each thread's engine is
            // released here, also when the assertion fails. Reading Values needs trackAllValues.
            foreach (var e in engines.Values) e.Dispose();
        }
    }

    /// <summary>The ranking screen needs a signed-in player and the server's boards, which the offline crawl has not:
    /// here it is opened by its button for a signed-in player, with the nickname button shown as it is once the
    /// player's own place has arrived.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void The_ranking_screens_texts_fit_and_keep_clear_of_their_neighbours(LanguageType language)
    {
        using var engine = new Engine.Text.Skia.SkiaTextEngine(TestGame.Content);
        // Declared after the engine and so disposed before it, while the engine it draws text with
        // still exists.
        using var host = Board(3, language: language, text: engine);
        ScreenCrawler.Settle(host);
        GameDataManager.Instance.LoginStatus = true;
        Assert.True(host.Tap("Canvas_UI/NormalUi/btn_ranking"));
        ScreenCrawler.Settle(host);
        Assert.True(host.IsShown("Canvas_Popup/" + PopupRanking.NAME));
        host.Node("Canvas_Popup/" + PopupRanking.NAME).GetComponent<PopupRanking>()!.btn_NickNameChange!.Node.SetActive(true);
        // One step lets the newly shown button take part in the layout before the texts are
        // checked.
        host.Step();
        var faults = new List<string>();
        TextFit.Check(host.Game, faults.Add);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
