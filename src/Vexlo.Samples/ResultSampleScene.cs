using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Samples;

/// <summary>
/// Development scenes that open one result or item screen over a solved board, in the device's language:
/// "ResultSample" (first clear whose gauge fills past 100 and opens the box), "ResultSample.Gauge" (first clear,
/// gauge only), "ResultSample.Replay", "ResultSample.GameOver", "ResultSample.GameOver.Move", "ResultSample.Retry",
/// "ResultSample.Infinite", "ResultSample.Item.Undo", "ResultSample.Item.Slot", "ResultSample.Reward" and
/// "ResultSample.GoldReward", and the challenge screens "ResultSample.Quests", "ResultSample.Quests.Infinite" and
/// "ResultSample.QuestClear". They read the player's data as it is and change nothing by themselves.
/// </summary>
public static class ResultSampleScene
{
    public const string Name = "ResultSample";

    public static IEnumerable<(string name, Action<Scene> build)> Scenes =>
        Samples.Select(s => (Name + s.suffix, (Action<Scene>)(scene => Build(scene, s.open))));

    static readonly (string suffix, Action<PopupManager> open)[] Samples =
    [
        ("", m => OpenWithBoxGold(m, new GamePlayManager.ClearResultData(true, 3, 24, 90, true, 128))),
        (".Gauge", m => m.Popup_StageClear(new GamePlayManager.ClearResultData(true, 2, 35, 10, true, 0))),
        (".Replay", m => m.Popup_StageClear(new GamePlayManager.ClearResultData(false, 1, 0, 0, true, 0))),
        (".GameOver", m => OpenGameOver(m, GamePlayManager.QuestType.time)),
        (".GameOver.Move", m => OpenGameOver(m, GamePlayManager.QuestType.move)),
        (".Retry", m => m.Popup_Retry(false, 0, null)),
        (".Infinite", OpenInfinite),
        (".Item.Undo", m => m.Popup_ItemBuy(itemType.undo, null)),
        (".Item.Slot", m => m.Popup_ItemBuy(itemType.slot, null)),
        (".Reward", m => m.Popup_GoldReward(500)),
        (".GoldReward", m => m.Popup_GoldReward(Strings.DAILY_QUEST_ALL_CLEAR_GOLD)),
        (".Quests", m => m.Popup_QustChallenge()),
        (".Quests.Infinite", OpenQuestsInfinite),
        (".QuestClear", m => Borrowing(GamePlayManager.QuestType.time, m.Popup_QuestStageClear)),
    ];

    /// <summary>Runs an opener with the play kind borrowed for the look, as a sample has no play of its own.</summary>
    static void Borrowing(GamePlayManager.QuestType kind, Action open)
    {
        var data = GameDataManager.Instance;
        var before = data.mQuestType;
        data.mQuestType = kind;
        open();
        data.mQuestType = before;
    }

    /// <summary>The challenge screen's infinite page with a made-up top three (held in memory only).</summary>
    static void OpenQuestsInfinite(PopupManager m)
    {
        var data = GameDataManager.Instance;
        int open = data.mOpenStageCount;
        data.mOpenStageCount = Math.Max(open, Strings.INFINITE_OPEN_STAGE);
        if (data.mRankInfo.Count == 0)
            foreach (var (rank, score, name) in new[] { (1, 18450, "KR_Mira"), (2, 15200, "DE_Jonas"), (3, 12900, "BR_Lu") })
                data.mRankInfo.Add(new Protocol.GameServerData.RankInfo { rank = rank, score = score, user_data = name });
        m.Popup_QustChallenge();
        m.Canvas_Popup?.FindChild(PopupQuestChallenge.NAME)?.GetComponent<PopupQuestChallenge>()?.ShowPage(PopupQuestChallenge.INFINITE_PAGE);
        data.mOpenStageCount = open;
    }

    /// <summary>The box's gold is credited before the screen opens, as a won stage does, so the balance shown
    /// before collecting (the balance less the box) is not negative.</summary>
    static void OpenWithBoxGold(PopupManager m, GamePlayManager.ClearResultData result)
    {
        GameDataManager.Instance.Gold_Save(result.rewardGold, goldType.free, "sample");
        m.Popup_StageClear(result);
    }

    static void OpenGameOver(PopupManager m, GamePlayManager.QuestType kind)
    {
        // the screen reads the kind of the play it ends; a sample has no play, so it borrows one for the look
        var data = GameDataManager.Instance;
        var before = data.mQuestType;
        data.mQuestType = kind;
        m.Popup_GameOver();
        data.mQuestType = before;
    }

    static void OpenInfinite(PopupManager m)
    {
        m.Popup_InfiniteResult();
        m.Canvas_Popup?.FindChild(PopupInfiniteResult.NAME)?.GetComponent<PopupInfiniteResult>()?.ResultSetting(7, 23, 4150);
    }

    static readonly string[] TubeColors = ["#f5b0c2", "#31bedc", "#f9dc7b", "#8fd06d", "#c18bd5"];

    static void Build(Scene scene, Action<PopupManager> open)
    {
        var res = Game.Current.Resources;
        var board = Ui.Canvas(scene, PopupManager.IN_GAME_CAMERA);
        var bg = res.Load<Sprite>("Image/BG/0/bg_0_color");
        Ui.Image(Ui.Stretched(board, "Background"), bg, bg == null ? VexloScenes.BoardBackground : Color.White);
        // a solved board: every tube full of one colour and stopped
        var body = res.Load<Sprite>("Image/Cylinder/1/cylinder_1_4");
        var mask = res.Load<Sprite>("Image/Cylinder/1/cylinder_mask_1_4");
        var stopper = res.Load<Sprite>("Image/Cylinder/1/cylinder_stopper1");
        for (int i = 0; i < TubeColors.Length; i++)
        {
            var tube = Ui.Child(board, "Tube" + i, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 190, -40), new Vector2(130, 400));
            // liquid up to the top of the fourth layer, 90 px below the sprite's top
            var liquid = Ui.Image(Ui.Stretched(tube, "Liquid"), mask, Color.Parse(TubeColors[i]) ?? Color.White);
            liquid.Type = ImageType.Filled;
            liquid.FillAmount = (400 - 90) / 400f;
            Ui.Image(Ui.Stretched(tube, "Body"), body, body == null ? new Color(1, 1, 1, 0.2f) : Color.White);
            var cap = new Node("Stopper").Place(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(130, 120), new Vector2(0.5f, 32 / 120f));
            cap.SetParent(tube);
            Ui.Image(cap, stopper);
        }
        var ui = Ui.Canvas(scene, PopupManager.CANVAS_UI);
        var title = Ui.Child(ui, "StageTitle", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(520, 120));
        Ui.Image(title, PopupArt.Load(PopupArt.PanelInner), new Color(1, 1, 1, 0.9f)).BorderScale = 1.5f;
        Ui.Label(Ui.Stretched(title, "StageNumber", 10), GameDataManager.Instance.mStageNumber.ToString(System.Globalization.CultureInfo.InvariantCulture),
            72, new Color(0.2f, 0.24f, 0.4f), font: "Together");
        SoundManager.Build(ui);
        var manager = PopupManager.Build(scene);
        manager.Node.AddComponent<PopupSampleDriver>().Open = open;
    }
}
