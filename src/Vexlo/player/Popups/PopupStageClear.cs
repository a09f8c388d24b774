using System.Collections;
using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>
/// The stage-clear screen. A first clear shows the stars, fills the reward gauge one point per frame (wrapping
/// past 100) and, when the gauge paid out, opens the reward box; a replay shows the stars only. The next
/// button (or the back key) loads the next normal play, once.
/// </summary>
public partial class PopupStageClear : Component
{
    public const string NAME_REWARD = "Popup_StageClear_Reward";
    public const string NAME_NOMAL = "Popup_StageClear_Nomal";
    public const int REVIEW_STAGE = 11;
    /// <summary>How far the board moves up to make room for the shop button.</summary>
    public const float SHOP_RAISE = 136;

    public GamePlayManager.ClearResultData mData;
    public int mStarScore;
    public float mGaugeIndex;
    public float mTotalGauge;
    public string mStrRewardGold = "0";
    public bool init;
    public bool mClickBlock;

    // the screen's parts, set by the template
    public Node[] mStars = [];
    public Animation? mStarAni;
    public Animation? mAni;
    public Animation? mRewardAni;
    public Slider? mGauge;
    public Label? mGaugeText;
    public Label? mRewardText;
    public Label? mGoldText;
    public Label? mStageText;
    public Node? mNextButton;
    public Label? mNextText;
    public Node? mRewardGroup;
    public Node? mGaugeGift;
    public Node? mBoard;
    public Node? mShopButton;
    public Node? mGoldPill;
    public CoinShower? mCoins;
    public ParticleEmitter[] mConfetti = [];
    public Vector2 mBoardHome;

    static GameDataManager Data => GameDataManager.Instance;

    int RewardGold => mData.rewardGold;

    /// <summary>First clear: stars, gauge from the stored value to the stored value plus this clear's share, and
    /// the box gold held back from the gold label until it is collected.</summary>
    public void PopupRewardSetting(GamePlayManager.ClearResultData data)
    {
        mData = data;
        mStarScore = data.starScore;
        ShowStars();
        mGaugeIndex = data.saveGauge;
        mTotalGauge = data.clearGauge + data.saveGauge;
        mStrRewardGold = data.rewardGold.ToString(CultureInfo.InvariantCulture);
        if (mRewardText != null) mRewardText.Text = mStrRewardGold;
        ShowGauge(mGaugeIndex);
        mNextButton?.SetActive(false);
        mRewardGroup?.SetActive(false);
        if (mGoldText != null) mGoldText.Text = (Data.GetGold() - data.rewardGold).ToString(CultureInfo.InvariantCulture);
        mStarAni?.Play("StarAni");
        mAni?.Play(data.rewardGold <= 0 ? "StageClearAni" : "StageClearNoNextAni");
        init = true;
    }

    /// <summary>Replay: the stars and the next button.</summary>
    public void PopupNomalSetting(GamePlayManager.ClearResultData data)
    {
        mData = data;
        mStarScore = data.starScore;
        mStrRewardGold = "0";
        mTotalGauge = 0;
        ShowStars();
        mStarAni?.Play("StarAni");
        mAni?.Play("StageClearAni");
        init = true;
    }

    void ShowStars()
    {
        for (int i = 0; i < mStars.Length; i++) mStars[i].SetActive(i < mStarScore);
        if (mStageText != null)
        {
            int cleared = mData.nextStage ? Data.mStageNumber - 1 : Data.mStageNumber;
            mStageText.Text = cleared.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnEnable()
    {
        if (mNextText != null)
            mNextText.Text = LocalizationManager.LocalizingText(Data.mStageNumber == Data.GetStageCount() ? "Text_62" : "Text_63");
        if (init) StartCoroutine(StarSound());
        bool shop = Data.mOpenStageCount >= 4;
        if (mBoard != null) mBoard.AnchoredPosition = mBoardHome + new Vector2(0, shop ? SHOP_RAISE : 0);
        mShopButton?.SetActive(shop);
        foreach (var c in mConfetti) c.Play();
    }

    IEnumerator StarSound()
    {
        yield return new WaitForSeconds(0.8f);
        Sound(SoundManager.soundType.star_score_1);
        if (mStarScore >= 2)
        {
            yield return new WaitForSeconds(0.5f);
            Sound(SoundManager.soundType.star_score_2);
        }
        if (mStarScore == 3)
        {
            yield return new WaitForSeconds(0.5f);
            Sound(SoundManager.soundType.star_score_3);
        }
    }

    static void Sound(SoundManager.soundType type) => SoundManager.Instance.ShowSoundPlay(type);

    protected override void Update()
    {
        if (Game.Input.GetKeyDown(Key.Back))
        {
            NextScene();
            return;
        }
        if (mTotalGauge <= 0) return;
        mGaugeIndex += Game.Time.TimeScale;
        if (mGaugeIndex > mTotalGauge)
        {
            mTotalGauge = 0;
            if (mGaugeIndex >= 100 && RewardGold > 0) Invoke(ClearReward, 0.2f);
            return;
        }
        ShowGauge(mGaugeIndex);
    }

    /// <summary>Shows a gauge value; past 100 the gauge has wrapped and shows the remainder.</summary>
    void ShowGauge(float index)
    {
        float shown = index >= 100 ? index - 100 : index;
        if (mGauge != null) mGauge.Value = shown / 100f;
        if (mGaugeText != null) mGaugeText.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)shown);
    }

    /// <summary>The full gauge's box opens in the middle of the board.</summary>
    public void ClearReward()
    {
        mNextButton?.SetActive(false);
        mRewardGroup?.SetActive(true);
        // the open box stands in for the gauge and its closed box; they would show through its plate
        GaugeShown(false);
        mRewardAni?.Play("StageClearRewardAni");
        Invoke(() => Sound(SoundManager.soundType.box_open), 0.7f);
    }

    void GaugeShown(bool shown)
    {
        mGauge?.Node.SetActive(shown);
        mGaugeGift?.SetActive(shown);
    }

    public void OnClick(string buttonName)
    {
        switch (buttonName)
        {
            case "btn_ok":
                CollectReward();
                break;
            case "btn_Shop":
                PopupManager.Instance.Popup_Shop_Page(ShowGold, ShopPage.stopper);
                break;
            default:
                OnClickNext();
                break;
        }
    }

    void CollectReward()
    {
        if (mRewardGroup is not { ActiveSelf: true }) return;
        var group = mRewardGroup.GetOrAddComponent<CanvasGroup>();
        if (!group.Interactable) return;
        group.Interactable = false;
        var from = mRewardGroup.FindDeep("Box")?.Position ?? mRewardGroup.Position;
        var rewardGroup = mRewardGroup;
        group.DOFade(0, 0.2f).OnComplete(() =>
        {
            rewardGroup.SetActive(false);
            GaugeShown(true);
            group.Alpha = 1;
            group.Interactable = true;
        });
        ShowNext();
        long after = Data.GetGold();
        if (mCoins != null && mGoldPill != null && mGoldText != null)
            mCoins.Fly(from, mGoldPill.FindChild("Coin")?.Position ?? mGoldPill.Position, mGoldText, after - RewardGold, after);
        else if (mGoldText != null) mGoldText.Text = after.ToString(CultureInfo.InvariantCulture);
    }

    void ShowNext()
    {
        if (mNextButton == null) return;
        mNextButton.SetActive(true);
        mNextButton.LocalScale = new Vector2(0.6f, 0.6f);
        mNextButton.DOScale(1, 0.3f).SetEase(Ease.OutBack);
    }

    /// <summary>The balance, without the box gold while the box is still waiting to be collected.</summary>
    void ShowGold()
    {
        if (mGoldText == null) return;
        long gold = Data.GetGold() - (mNextButton is { ActiveSelf: true } ? 0 : RewardGold);
        mGoldText.Text = gold.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The button the player is waiting to press: the claim button while the opened box waits, else the
    /// next button once it is up; none while the screen is still animating or leaving.</summary>
    public Button? WaitingButton
    {
        get
        {
            if (mClickBlock || !PopupTransition.IsShown(Node)) return null;
            var ok = mRewardGroup?.Find("btn_ok");
            if (mRewardGroup is { ActiveInHierarchy: true } && ok is { ActiveInHierarchy: true } && mRewardAni is { IsPlaying: false })
                return ok.GetComponent<Button>();
            if (mNextButton is { ActiveInHierarchy: true } && mAni is { IsPlaying: false }) return mNextButton.GetComponent<Button>();
            return null;
        }
    }

    /// <summary>The next button: at stage 11, once, asks for a rating first.</summary>
    public void OnClickNext()
    {
        if (mClickBlock) return;
        if (Data.mStageNumber == REVIEW_STAGE && !Stored.Review.Get())
        {
            PopupManager.Instance.Popup_Basic(LocalizationManager.LocalizingText("Text_34"), btnType.two, false, yes =>
            {
                if (yes) Game.Device.OpenUrl(Strings.MARKEY_URL);
                Stored.Review.Set(true);
                NextScene();
            });
            return;
        }
        NextScene();
    }

    /// <summary>Leaves for the next normal play; only the first call counts.</summary>
    public void NextScene()
    {
        if (mClickBlock) return;
        mClickBlock = true;
        StageClearEvent(Data.mStageNumber - 1, mStarScore, RewardGold);
        if (RewardGold > 0) FreeGoldPlusEvent(RewardGold, "stargift");
        Data.GameSceneLoad(GamePlayManager.stageType.normal);
    }

    static void StageClearEvent(int stage, int star, int gold) => AnalyticsGameData.Instance.StageClearEvent(stage, star, gold);
    static void FreeGoldPlusEvent(int gold, string route) => AnalyticsGameData.Instance.FreeGoldPlusEvent(gold, route);
}
