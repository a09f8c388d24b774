/*
 * Measures text contrast on a fixed table of screens, one theory case for each table entry. An
 * entry is a function that boots a host of its own, writes the stored progress before the scene
 * starts, and drives the game to one screen by taps, by manager calls or by the automatic player.
 * It hands the host back settled, and the test then measures that screen, disposes the host and
 * lists every label below its needed ratio.
 */
using Vexlo.Engine;

namespace Vexlo.Tests.Screens;

/// <summary>Every text a player reads on the result, challenge, reward, menu and account screens stands out from what is
/// drawn behind it by WCAG's 4.5:1, or 3:1 for large text; every shown label of the screen is measured, so a
/// new pale label fails here without being named.</summary>
public class ScreenContrastTests
{
    static HeadlessHost Board(int stage, GamePlayManager.QuestType? quest = null)
    {
        var host = TestGame.Bare();
        TestGame.AcceptTerms();
        // At least 3 stages count as opened, so stage 3 stores 3 and stage 20 stores 20. Both
        // values must be stored before the scene starts.
        Stored.OpenStageCount.Set(Math.Max(stage, 3));
        Stored.StageNumber.Set(stage);
        VexloScenes.Start(host.Game, DevelopmentStart.Prepare(stage, quest)!);
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 10, "the board");
        ScreenCrawler.Settle(host);
        return host;
    }

    /// <summary>The board solved by the automatic player, up to its result screen.</summary>
    static HeadlessHost Won(int stage, GamePlayManager.QuestType? quest, Func<Game, bool> shown)
    {
        var host = Board(stage, quest);
        var player = AutoPlayer.Enable(host.Game);
        player.PlayQuests = false;
        host.RunUntil(() => shown(host.Game), 240, "the result screen");
        // The player goes before the settling, so that it cannot act on the result screen while
        // that is being measured.
        player.Node.Destroy();
        ScreenCrawler.Settle(host);
        return host;
    }

    static HeadlessHost Tapped(int stage, params string[] taps)
    {
        var host = Board(stage);
        foreach (var t in taps)
        {
            // Settled after each tap, because a later path may lie in the dialog an earlier tap
            // opened, as in the infinite challenge.
            Assert.True(host.Tap(t), $"'{t}' could not be tapped");
            ScreenCrawler.Settle(host);
        }
        return host;
    }

    static HeadlessHost Opened(Action<PopupManager> open)
    {
        var host = Board(3);
        open(PopupManager.Instance);
        ScreenCrawler.Settle(host);
        return host;
    }

    /// <summary>
    /// Functions, so a game boots only when its case runs.
    /// </summary>
    static readonly Dictionary<string, Func<HeadlessHost>> Screens = new()
    {
        ["stage clear"] = () => Won(3, null, g => g.FindObjectOfType<PopupStageClear>() is { } p && PopupManager.IsShown(p.Node)),
        ["challenge clear"] = () => Won(20, GamePlayManager.QuestType.hidden, g => g.FindObjectOfType<PopupQuestClear>() is { } p && PopupManager.IsShown(p.Node)),
        ["challenge, quests"] = () => Tapped(3, "Canvas_UI/NormalUi/btn_quest"),
        ["challenge, all cleared"] = () =>
        {
            // The three quests are saved as cleared before the tap, so the dialog already opens in
            // that state.
            var host = Board(3);
            foreach (var q in new[] { GamePlayManager.QuestType.hidden, GamePlayManager.QuestType.time, GamePlayManager.QuestType.move })
                GameDataManager.Instance.DailyQuestClearSave(q);
            Assert.True(host.Tap("Canvas_UI/NormalUi/btn_quest"));
            ScreenCrawler.Settle(host);
            return host;
        },
        ["challenge, infinite"] = () => Tapped(Strings.INFINITE_OPEN_STAGE, "Canvas_UI/NormalUi/btn_quest", "Canvas_Popup/" + PopupQuestChallenge.NAME + "/content/btn_tap_1"),
        ["challenge, its help"] = () => Tapped(3, "Canvas_UI/NormalUi/btn_quest", "Canvas_Popup/" + PopupQuestChallenge.NAME + "/content/btn_info"),
        ["gold reward"] = () => Opened(p => p.Popup_GoldReward(20)),
        ["timed gold box"] = () => Tapped(3, "Canvas_UI/NormalUi/btn_reward"),
        ["menu"] = () => Tapped(3, "Canvas_UI/NormalUi/btn_menu"),
        ["account, linked"] = () =>
        {
            var host = Board(3);
            GameDataManager.Instance.LoginStatus = true;
            PopupManager.Instance.Popup_UserInfo();
            ScreenCrawler.Settle(host);
            return host;
        },
    };

    public static TheoryData<string> ScreenNames() => new(Screens.Keys);

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Every_text_stands_out_from_what_is_behind_it(string screen)
    {
        using var host = Screens[screen]();
        var readings = ScreenContrast.Measure(host.Game);
        // With no readings the list of low ones would be empty too, and the case would pass
        // without measuring anything.
        Assert.NotEmpty(readings);
        var low = readings.Where(r => r.Contrast < r.Needed).Select(r =>
            $"'{r.Path}' (\"{r.Label.ShownText.Replace('\n', ' ')}\", {Hex(r.Ink)}, {r.Label.ResolvedSize:0} units) has {r.Contrast:F2}:1, needs {r.Needed}:1").ToList();
        Assert.True(low.Count == 0, $"on {screen}:\n" + string.Join("\n", low));
    }

    /// <summary>
    /// Channels are cut, not rounded: 0.5 gives 127, written 7f. Alpha is left out, so a
    /// translucent ink is reported by its base colour.
    /// </summary>
    static string Hex(Color c) => $"#{(int)(c.R * 255):x2}{(int)(c.G * 255):x2}{(int)(c.B * 255):x2}";
}
