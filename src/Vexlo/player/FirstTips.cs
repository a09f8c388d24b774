using System.Globalization;
using Vexlo.Engine;
using static Vexlo.GamePlayManager;

namespace Vexlo;

/// <summary>
/// The first-time tips: each rule beyond the first stages' lesson is explained once, the first time the player
/// meets it. A board offers one tip when it is ready, the first one not yet seen that applies to it; the others
/// wait for a later board. A tip is only offered while no dialog is up, so tips never stack on each other or on a
/// dialog, and a timed play's clock stands still while one is shown (as it does under any dialog). A tip shown is
/// marked seen at once (kept across restarts, through the cloud save and through a wipe of the store) and reported
/// as the play event "Tip".
/// </summary>
public sealed class FirstTips
{
    /// <summary>One tip: its name (the stored mark and the report's "tip"), its text and the number in the text.</summary>
    public sealed record Tip(string Name, string TextKey, int? Argument = null);

    public static readonly Tip Covered = new("covered", "Text_1111");
    public static readonly Tip Hidden = new("hidden", "Text_1112");
    public static readonly Tip Time = new("time", "Text_1113");
    public static readonly Tip Move = new("move", "Text_1114");
    public static readonly Tip Infinite = new("infinite", "Text_1115", Strings.INFINITE_AD_COUNT);
    public static readonly Tip Undo = new("undo", "Text_1116");
    public static readonly Tip ExtraTube = new("extra_tube", "Text_1117");
    public static readonly Tip Hint = new("hint", "Text_1118");
    public static readonly Tip GoldBox = new("gold_box", "Text_1119", Strings.GOLD_REWARD_TIME);
    public static readonly Tip DailyReward = new("daily_reward", "Text_1120");
    public static readonly Tip FreeDraw = new("free_draw", "Text_1121", Strings.COSTUME_CACHA_TIME);

    public static readonly IReadOnlyList<Tip> All =
        [Covered, Hidden, Time, Move, Infinite, Undo, ExtraTube, Hint, GoldBox, DailyReward, FreeDraw];

    readonly Game _game;

    FirstTips(Game game) => _game = game;

    public static FirstTips Of(Game game) => game.State(g => new FirstTips(g));

    /// <summary>The tips that apply to this board, in the order they are offered, each with what it points at.</summary>
    public static IEnumerable<(Tip Tip, Node? Target)> ForBoard(GamePlayManager gm)
    {
        var data = GameDataManager.Instance;
        var ui = gm.Ui;
        Node? firstTube = gm.mCylinderList.Count > 0 ? gm.mCylinderList[0].mSelectBtn?.Node : null;
        switch (data.mStageType)
        {
            case stageType.quest when data.mQuestType == QuestType.hidden:
                yield return (Hidden, firstTube);
                break;
            case stageType.quest when data.mQuestType == QuestType.time:
                yield return (Time, ui.TimerText?.Node);
                break;
            case stageType.quest when data.mQuestType == QuestType.move:
                yield return (Move, ui.QuestText?.Node);
                break;
            case stageType.hidden:
                yield return (Covered, firstTube);
                break;
            case stageType.infinite:
                yield return (Infinite, gm.mInfiniteTimerText?.Node);
                yield break;
        }
        if (data.mStageType == stageType.normal && data.InfiniteOpen()) yield return (Infinite, ui.QuestButton);
        yield return (Undo, ui.UndoButton);
        yield return (ExtraTube, ui.SlotButton);
        yield return (Hint, gm.HintUi.HintButton);
        yield return (GoldBox, ui.RewardButton);
        yield return (DailyReward, ui.DailyRewardButton);
    }

    /// <summary>At a board that has just been set up: shows the first unseen tip that applies, if nothing else is
    /// up and the first stages' lesson is not on. True when a tip opened.</summary>
    public bool OfferAtBoard(GamePlayManager gm)
    {
        if (gm.mTutorial || gm.Ui.TutorialPanel is { ActiveInHierarchy: true } || gm.IsWon) return false;
        if (PopupManager.Instance.PopupActiveSelf()) return false;
        foreach (var (tip, target) in ForBoard(gm))
        {
            if (Stored.TipsSeen.Contains(tip.Name)) continue;
            // a tip about a button waits until the button is there to be pointed at
            if (target is not { ActiveInHierarchy: true } && tip != Infinite) continue;
            return Show(tip, target);
        }
        return false;
    }

    /// <summary>Shows a tip that belongs to a screen (the shop's draw) unless it was seen or another tip is up.</summary>
    public bool Offer(Tip tip, Node? target)
    {
        if (Stored.TipsSeen.Contains(tip.Name) || Showing != null) return false;
        return Show(tip, target);
    }

    /// <summary>The name of the tip on screen, or null.</summary>
    public string? Showing
    {
        get
        {
            var popup = _game.FindObjectOfType<PopupTip>();
            return popup != null && PopupTransition.IsShown(popup.Node) ? popup.TipName : null;
        }
    }

    bool Show(Tip tip, Node? target)
    {
        var shown = PopupManager.Instance.Popup_Tip(tip, target);
        if (!shown) return false;
        Stored.TipsSeen.Add(tip.Name);
        GameServerManager.Instance.ClientDataSave(Stored.TipsSeen.Key, Stored.TipsSeen.CloudText(), false, "tip " + tip.Name);
        AnalyticsManager.Instance.LogEvent("Tip", ("tip", tip.Name));
        _game.Log.Info(string.Format(CultureInfo.InvariantCulture, "tip shown: {0}", tip.Name));
        return true;
    }
}
