/*
 * Pays out a timed gold gift from a popup that is either ready or waiting. Build assembles the
 * node tree and fills the component's fields; OnEnable then resets the box and starts a loop that
 * calls TimeText once a second. TimeText asks GameDataManager for the state, stores it in
 * mRewardGold and swaps the reward card, the countdown card and the button's text key. OnClick
 * reads that flag: while waiting it closes the popup, when ready it starts the cooldown, pays and
 * plays the opening.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The board's timed gold box: free gold every twenty minutes, with the wait counted down each second.</summary>
public class PopupTimeGoldReward : Component
{
    public const string NAME = "Popup_TimeGoldReward";

    /// <summary>
    /// The answer of the last TimeText pass, so it can be up to a second old; OnClick picks its
    /// branch from it.
    /// </summary>
    public bool mRewardGold;
    /// <summary>
    /// Set once gold has been paid since the popup was last enabled; OnClickClose writes it to the
    /// log.
    /// </summary>
    public bool mReward;

    public Label? mRewardText;
    public Node? mRewardBox;
    public Node? mTimeBox;
    public Label? mTimeText;
    public LocalizedLabel? mButtonText;
    public GoldBox? mGoldBox;
    public Animation? mAni;
    public GoldBoxChange? mBox;

    static GameDataManager Data => GameDataManager.Instance;

    protected override void Start()
    {
        // The same string is parsed as the amount in OnClick, so it has to stay a plain integer
        // without separators or a unit.
        if (mRewardText != null) mRewardText.Text = Strings.TIME_GOLD_REWARD;
    }

    protected override void OnEnable()
    {
        mAni?.Play("GoldBox");
        mReward = false;
        mBox?.Close();
        StartCoroutine(TimeLoop());
    }

    IEnumerator TimeLoop()
    {
        while (true)
        {
            // Refreshing before the wait keeps the cards from showing a stale state for the first
            // second.
            TimeText();
            yield return new WaitForSeconds(1);
        }
    }

    public void TimeText()
    {
        // The result has two meanings: the enum member's own name, "goldReward", says the gift is
        // ready, and any other text is the remaining time to display.
        var r = Data.NextRewardTime(CoolTimeType.goldReward);
        mRewardGold = r == nameof(CoolTimeType.goldReward);
        mRewardBox?.SetActive(mRewardGold);
        mTimeBox?.SetActive(!mRewardGold);
        // Skipped when ready, because r then holds the enum name and would appear as the time.
        if (!mRewardGold && mTimeText != null) mTimeText.Text = r;
        if (mButtonText != null) mButtonText.mKey = mRewardGold ? "Text_35" : "Text_25";
    }

    public void OnClick()
    {
        if (!mRewardGold)
        {
            PopupTransition.Hide(Node);
            return;
        }
        // Cleared before anything is paid, so another tap takes the closing branch unless TimeText
        // finds the gift ready again.
        mRewardGold = false;
        // Asks for the cooldown afresh, since the flag may be out of date. On false nothing is
        // paid and the popup stays open until the next pass of the loop corrects the cards.
        if (!Data.CoolTimeCheck(CoolTimeType.goldReward)) return;
        mReward = true;
        // Has to come before the TimeText call below, which reads this cooldown to switch to the
        // countdown and turn the button back into a close button.
        Data.CoolTimeSave(CoolTimeType.goldReward);
        int gold = int.Parse(Strings.TIME_GOLD_REWARD, CultureInfo.InvariantCulture);
        Data.Gold_Save(gold, goldType.free, "60분 Gold");
        mBox?.AnimationTag();
        SoundManager.Instance.ShowSoundPlay(SoundManager.soundType.box_open);
        mAni?.Play("GoldReward");
        mGoldBox?.isGold();
        TimeText();
        GameDataManager.FreeGoldPlusEvent(gold, "hourgift");
    }

    public void OnClickClose()
    {
        Debug.Log("mReward  : " + (mReward ? "True" : "False"));
        PopupTransition.Hide(Node);
    }

    /// <summary>The template "Popup/Popup_TimeGoldReward".</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: false);
        var popup = root.AddComponent<PopupTimeGoldReward>();
        var content = PopupWidgets.Panel(root, new Vector2(880, 1060), 20);

        var title = PopupWidgets.Text(content, "Text_Title", new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(560, 100), 72, PopupArt.Accent);
        title.Wrap = false;
        title.Node.AddComponent<LocalizedLabel>().mKey = "Text_505";
        var close = ResultWidgets.CloseButton(content);
        close.OnClick.AddListener(popup.OnClickClose);

        var (pill, goldText) = ResultWidgets.GoldPill(content, "Gold", new Vector2(0.5f, 1), new Vector2(0, -205), 300);
        popup.mGoldBox = pill.AddComponent<GoldBox>();
        popup.mGoldBox.mGoldText = goldText;

        ResultWidgets.Shine(content, "Shine", new Vector2(0, 120), 560, ResultArt.Warm with { A = 0.8f });
        // Creates the child "Box" and puts GoldBoxChange and RewardBurst on content itself. The
        // sparks start at height 140, which is 120 plus 20.
        popup.mBox = ResultWidgets.GiftBox(content, 120, 290, 20);

        // what the box holds, while it can be opened
        var reward = Ui.Child(content, "RewardBox", new Vector2(0.5f, 0.5f), new Vector2(0, -135), new Vector2(300, 110));
        ResultWidgets.Card(reward);
        var coin = Ui.Child(reward, "Coin", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(100, 100));
        Ui.Image(coin, PopupArt.Load(ResultArt.Coin)).PreserveAspect = true;
        popup.mRewardText = ResultWidgets.ShadowedNumber(reward, "Text_Reward", new Vector2(0.5f, 0.5f), new Vector2(40, 2), new Vector2(180, 90), 70, ResultArt.GoldText);
        popup.mRewardBox = reward;

        // the wait, while it cannot
        var time = Ui.Child(content, "TimeBox", new Vector2(0.5f, 0.5f), new Vector2(0, -125), new Vector2(620, 160));
        ResultWidgets.Card(time);
        var next = PopupWidgets.Text(time, "Text_Next", new Vector2(0.5f, 1), new Vector2(0, -38), new Vector2(560, 56), 40, PopupArt.Ink);
        next.Node.AddComponent<LocalizedLabel>().mKey = "Text_506";
        popup.mTimeText = ResultWidgets.ShadowedNumber(time, "Text_Time", new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(400, 84), 72, PopupArt.Accent);
        popup.mTimeBox = time;

        var hint = PopupWidgets.Text(content, "Text_Hint", new Vector2(0.5f, 0), new Vector2(0, 262), new Vector2(720, 56), 34, PopupArt.Ink with { A = 0.75f });
        hint.Node.AddComponent<LocalizedLabel>().mKey = "Text_507";

        var ok = PopupWidgets.KitButton(content, "btn_ok", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, Vector2.Zero, new Vector2(460, 146));
        // Moves the anchor to the panel's bottom centre, so the position set next counts up from
        // the bottom edge and replaces the zero passed to KitButton.
        ok.Node.AnchorMin = ok.Node.AnchorMax = new Vector2(0.5f, 0);
        ok.Node.AnchoredPosition = new Vector2(0, 150);
        ok.Node.AddComponent<ButtonSound>();
        popup.mButtonText = PopupWidgets.ButtonText(ok, 60).Node.AddComponent<LocalizedLabel>();
        // The waiting key, matching mRewardGold's initial false until TimeText first runs.
        popup.mButtonText.mKey = "Text_25";
        ok.OnClick.AddListener(popup.OnClick);

        // Sits on content because the clips address its children "Box" and "Shine" by name;
        // renaming either node means changing the curves too.
        popup.mAni = content.AddComponent<Animation>();
        popup.mAni.AddClip(BoxClip());
        popup.mAni.AddClip(OpenClip());
        return root;
    }

    /// <summary>The box drops in and settles.</summary>
    static AnimationClip BoxClip()
    {
        var clip = new AnimationClip("GoldBox", 0.5f);
        // Keys are time and scale: up from 0.4, past full size to 1.1, back to 0.96, then at rest
        // on 1.
        clip.Curve("Box", AnimProperty.Scale, new(0, 0.4f), new(0.22f, 1.1f), new(0.34f, 0.96f), new(0.5f, 1f));
        return clip;
    }

    /// <summary>The box wobbles, bursts open and the sparks fly.</summary>
    static AnimationClip OpenClip()
    {
        var clip = new AnimationClip("GoldReward", 0.6f);
        clip.Curve("Box", AnimProperty.Scale, new(0, 1f), new(0.12f, 1.2f), new(0.3f, 1f));
        clip.Curve("Box", AnimProperty.Rotation, new(0, 0), new(0.05f, -8), new(0.1f, 7), new(0.15f, 0));
        clip.Curve("Shine", AnimProperty.Scale, new(0, 0.7f), new(0.3f, 1.15f), new(0.6f, 1f));
        // Fires while the box is still swelling towards its 1.2 peak at 0.12 s. The name must
        // match the method on RewardBurst, which shares the Animation's node.
        clip.Event(0.08f, nameof(RewardBurst.Burst));
        return clip;
    }
}
