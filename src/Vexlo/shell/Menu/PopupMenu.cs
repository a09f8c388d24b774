using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>
/// The game menu, a full-screen panel of the game scene: three switches (sound, vibration, colour patterns)
/// that take effect at once, and the buttons to the stage list, the shop, the language, the account, the
/// achievements, the server gift, the store page, sharing, the community page and the help page.
/// </summary>
public partial class PopupMenu : Component
{
    public const string NAME = PopupManager.POPUP_MENU;
    static readonly Color OnText = ResultArt.GoldInk;
    static readonly Color OffText = new(0.40f, 0.40f, 0.43f);

    /// <summary>Switch backgrounds: 0 on, 1 off.</summary>
    public Sprite?[] mBtn_BG = new Sprite?[2];
    public Sprite?[] mSoundOnOff_Image = new Sprite?[2];
    public Sprite?[] mVibrationOnOff_Image = new Sprite?[2];
    public Image? mSoundIcon, mSoundBtn, mVibrationIcon, mVibrationBtn, mColorBtn, mColorIcon;
    public Label? mSoundText, mVibrationText, mColorModeText;
    public Node? btnShare, btnReview, btnVibration, btnAchievement;
    public Node? mDailyRewardRedot;
    public GamePlayManager? mGamePlayManager;
    bool _firstShown;

    protected override void OnEnable()
    {
        if (!_firstShown)
        {
            _firstShown = true;
            FirstShown();
        }
        GameDataManager.Instance.DailyRewardRedot(mDailyRewardRedot);
    }

    void FirstShown()
    {
        // the board's interface is hidden while the menu is open, so it is looked up through the scene
        mGamePlayManager = Node.Scene?.Roots.Select(r => r.FindDeep("ScriptMnager")).FirstOrDefault(n => n != null)?.GetComponent<GamePlayManager>();
        btnShare?.SetActive(true);
        btnReview?.SetActive(true);
        if (Strings.IsSgsEdition)
        {
            btnShare?.SetActive(false);
            btnAchievement?.SetActive(false);
        }
        SoundSwitch();
        VibrationSwitch();
        ColorSwitch();
        // The desktop has no vibrator: vibration is the board's shake, so its switch stays whatever the
        // machine's model text says (a desktop's may well contain "HPE").
    }

    public void OnClick(string name)
    {
        var popups = PopupManager.Instance;
        switch (name)
        {
            case "btn_sound":
                Stored.Sound.Set(!Stored.Sound.Get());
                SoundSwitch();
                break;
            case "btn_vibration":
                bool on = !Stored.Vibration.Get();
                Stored.Vibration.Set(on);
                VibrationSwitch();
                if (on) Vibration.Vibrate(300);
                break;
            case "btn_color":
                Stored.ColorPatterns.Set(!Stored.ColorPatterns.Get());
                ColorSwitch();
                if (mGamePlayManager is { Node.IsAlive: true }) mGamePlayManager.ColorModeCheck();
                break;
            case "btn_stage":
                popups.Popup_Stage();
                break;
            case "btn_shop":
                AnalyticsGameData.Instance.ShopClick();
                popups.Popup_Shop();
                break;
            case "btn_language":
                popups.Popup_Language();
                break;
            case "btn_userInfo":
                popups.Popup_UserInfo();
                break;
            case "btn_achievement":
                if (GameDataManager.Instance.LoginStatus) AdmobManagerSingle.Instance.OnShowAchievement();
                else popups.Popup_Account();
                break;
            case "btn_reward":
                GoldReward();
                break;
            case "btn_review":
                Game.Device.OpenUrl(Strings.MARKEY_URL);
                break;
            case "btn_share":
                ShowShare();
                break;
            case "btn_facebook":
                SupportKit.OpenCommunityPage();
                break;
            case "btn_inquiry":
                GameDataManager.Instance.ShowInquiry();
                break;
        }
    }

    /// <summary>The server gift: each gold item received is paid, shown and reported; nothing to receive, or a
    /// failed request, says so.</summary>
    public static void GoldReward() => GameServerManager.Instance.ClaimGifts();

    public static void ShowShare() => SupportKit.Share(LocalizationManager.LocalizingText("Text_1"), Strings.PACKAGE_NAME);

    void SoundSwitch()
    {
        bool on = Stored.Sound.Get();
        Draw(mSoundBtn, mSoundText, on);
        if (mSoundIcon != null) mSoundIcon.Sprite = mSoundOnOff_Image[on ? 0 : 1];
    }

    void VibrationSwitch()
    {
        bool on = Stored.Vibration.Get();
        Draw(mVibrationBtn, mVibrationText, on);
        if (mVibrationIcon != null) mVibrationIcon.Sprite = mVibrationOnOff_Image[on ? 0 : 1];
    }

    void ColorSwitch()
    {
        bool on = Stored.ColorPatterns.Get();
        Draw(mColorBtn, mColorModeText, on);
        if (mColorIcon != null) mColorIcon.Color = on ? OnText : OffText;
    }

    void Draw(Image? background, Label? label, bool on)
    {
        if (background != null) background.Sprite = mBtn_BG[on ? 0 : 1];
        if (label != null) label.Color = on ? OnText : OffText;
    }
}
