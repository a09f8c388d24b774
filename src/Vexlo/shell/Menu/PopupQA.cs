/*
 * Builds a small panel of test buttons and runs the action behind each one. Build creates the node
 * tree, adds the component and wires the buttons to OnClick by node name, so a name in the button
 * list must match a case in its switch. The game manager is looked up on enable, and actions that
 * need it do nothing while it is missing.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The test panel behind the development switch QA: gold, a fresh day of quests, the timed gold box
/// and a won stage on request. Development only, so its labels are plain English.</summary>
public class PopupQA : Component
{
    public const string NAME = "Popup_QA";

    public GoldBox? mGoldBox;
    public GamePlayManager? mGamePlayManager;

    /// <summary>
    /// The search runs only while the field is null, so a manager found once is kept and a failed
    /// search is tried again at the next enable.
    /// </summary>
    protected override void OnEnable() =>
        mGamePlayManager ??= Node.Scene?.Roots.Select(r => r.FindDeep("ScriptMnager")).FirstOrDefault(n => n != null)?.GetComponent<GamePlayManager>();

    public void OnClick(string name)
    {
        var data = GameDataManager.Instance;
        switch (name)
        {
            case "btn_gold":
                data.Gold_Save(50000, goldType.free, "QA 골드");
                mGoldBox?.isGold();
                break;
            case "btn_quest":
                Stored.QuestResetDate.Delete();
                mGamePlayManager?.DailyQuestCheck();
                break;
            case "btn_time":
                Stored.TimeGoldDate.Delete();
                break;
            case "btn_stage":
                mGamePlayManager?.StageClearQA();
                break;
        }
        // Runs after whichever button was tapped; btn_close has no case of its own and only gets
        // here.
        PopupTransition.Hide(Node);
    }

    public static PopupQA Build(Node popupLayer)
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: false);
        root.SetParent(popupLayer);
        var qa = root.AddComponent<PopupQA>();
        var content = PopupWidgets.Panel(root, new Vector2(760, 900));
        var title = PopupWidgets.Text(content, "Text_Title", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(600, 90), 60, PopupArt.Accent);
        title.Text = "QA";
        (string name, string label)[] buttons = [("btn_gold", "+50000 gold"), ("btn_quest", "New quests"), ("btn_time", "Gold box now"), ("btn_stage", "Win stage"), ("btn_close", "Close")];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Declared inside the loop, so each listener captures its own name. Rows step down by
            // 140 from 220: 220, 80, -60, -200, -340.
            var (name, label) = buttons[i];
            var b = PopupWidgets.KitButton(content, name, name == "btn_close" ? PopupArt.ButtonSecondary : PopupArt.ButtonPrimary,
                PopupArt.PrimaryFallback, new Vector2(0, 220 - i * 140), new Vector2(520, 116));
            PopupWidgets.ButtonText(b, 44).Text = label;
            b.OnClick.AddListener(() => qa.OnClick(name));
        }
        return qa;
    }
}
