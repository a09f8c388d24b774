/*
 * Runs a nickname change from the entry field through local checks, the server's check and the
 * boards to the payment. UserInfo has to be called at each opening: it resets the popup and picks
 * the free or the paid button. OnClick_Change then numbers the attempt with _change, locks the
 * buttons and starts TimeOut beside the server calls. Each answer compares its number with _change
 * before acting, so whichever of answer, timeout or reopening comes first settles the attempt.
 * NickNameChangeResult stores the name, takes the payment and closes the popup.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;
using Vexlo.Protocol;

namespace Vexlo;

/// <summary>
/// The change of the ranking nickname: the first change is free, every later one costs
/// <see cref="Strings.NICK_NAME_CHANGE_GOLD"/>. The name is checked here first (letters and digits only), then by
/// the server, then set on the three boards; the gold or the free change is taken only once the weekly board
/// has taken the name.
/// </summary>
public partial class PopupNickName : Component
{
    public const string NAME = "Popup_NickName";
    /// <summary>How long a change may wait for the server before it counts as failed (seconds).</summary>
    public const float ChangeTimeOut = 20;

    public GoldBox? mGoldBox;
    public Button? mBtnBuy, mBtnFree;
    public Image? Image_Flag;
    public Label? Text_Price, Text_CurrentNickName, Text_Input;
    public InputField? mInputField;
    public string mRankNickName = "";
    public Action<bool>? mCallBack;
    /// <summary>A change is waiting for the server; its number, so that a late answer of a timed-out one is dropped.</summary>
    public bool mChanging;
    /// <summary>
    /// The number of the latest attempt; raising it makes answers to earlier attempts stale.
    /// </summary>
    int _change;

    /// <summary>
    /// ASCII letters and digits only, at least one, so "é", spaces and underscores are refused. In
    /// .NET "$" also matches before a final line break, but OnClick_Change trims the entry first.
    /// </summary>
    [GeneratedRegex("^[a-zA-Z0-9]+$")]
    private static partial Regex Allowed();

    /// <summary>
    /// The constant is both the caption on the buy button and the amount charged, so it must stay a
    /// plain whole number that int.Parse accepts.
    /// </summary>
    static int Price => int.Parse(Strings.NICK_NAME_CHANGE_GOLD, CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        if (Text_Price != null) Text_Price.Text = Strings.NICK_NAME_CHANGE_GOLD;
    }

    public void UserInfo(GameServerData.RankInfo? rank_info, Action<bool>? callback)
    {
        mCallBack = callback;
        // Drops what is still pending from an earlier opening: if attempt 3 is waiting, the number
        // becomes 4 and the answer to 3 is ignored.
        _change++;
        SetChanging(false);
        if (mInputField != null) mInputField.Text = "";
        if (Text_Input != null) Text_Input.Text = LocalizationManager.LocalizingText("Text_131");
        mGoldBox?.isGold();
        bool free = Stored.NicknameChangeFree.Get();
        mBtnFree?.Node.SetActive(free);
        mBtnBuy?.Node.SetActive(!free);
        // user_data holds a country code and the name together. Without rank info both are empty,
        // and the flag is then the one for an empty code.
        var (code, name) = rank_info != null ? CountryCode.Split(rank_info.user_data) : ("", "");
        if (Image_Flag != null) Image_Flag.Sprite = CountryCode.Flag(code);
        if (Text_CurrentNickName != null) Text_CurrentNickName.Text = name;
        mRankNickName = name;
    }

    public void OnClick_Change()
    {
        if (mChanging) return;
        var candidate = (mInputField?.Text ?? "").Trim();
        if (candidate.Length == 0)
        {
            ErrorPopupMes("Text_133");
            return;
        }
        if (!Allowed().IsMatch(candidate))
        {
            ErrorPopupMes("Text_137");
            return;
        }
        // Compared with the name from the rank info, so the player cannot pay for a name they
        // already have. Case counts, so "Abc" may become "abc".
        if (candidate == mRankNickName)
        {
            ErrorPopupMes("Text_135");
            return;
        }
        bool free = Stored.NicknameChangeFree.Get();
        // Gold equal to the price is enough. With less, the shop opens instead, the entry stays as
        // typed, and the gold box is refreshed through the shop's callback.
        if (!free && GameDataManager.Instance.GetGold() < Price)
        {
            PopupManager.Instance.Popup_Shop_Page(() => mGoldBox?.isGold(), ShopPage.gold);
            return;
        }
        // A local copy that the callbacks below capture; _change itself may have moved on by the
        // time they run.
        int change = ++_change;
        SetChanging(true);
        StartCoroutine(TimeOut(change));
        var server = GameServerManager.Instance;
        server.NickNameCheck(candidate, (ok, code) =>
        {
            if (change != _change) return;
            if (!ok)
            {
                SetChanging(false);
                // Code -3 gets the same message as a name that fails the local pattern.
                ErrorPopupMes(code == -3 ? "Text_137" : "Text_133");
                mCallBack?.Invoke(false);
                return;
            }
            // No callback is passed for these two boards, so their results are not waited for; the
            // weekly board alone decides the outcome.
            server.LeaderboardUserData(candidate, RankType.all, null);
            server.LeaderboardUserData(candidate, RankType.infinite, null);
            server.LeaderboardUserData(candidate, RankType.week, weekly =>
            {
                if (change != _change) return;
                SetChanging(false);
                if (!weekly)
                {
                    ErrorPopupMes("Text_919");
                    return;
                }
                NickNameChangeResult(candidate);
                mCallBack?.Invoke(true);
            });
        });
    }

    IEnumerator TimeOut(int change)
    {
        float waited = 0;
        // Counts unscaled time, so a changed time scale does not stretch the wait. The loop also
        // ends once the attempt is answered or replaced, and the check after it then leaves
        // without a message.
        while (waited < ChangeTimeOut && change == _change && mChanging)
        {
            yield return null;
            waited += Game.Time.UnscaledDeltaTime;
        }
        if (change != _change || !mChanging) yield break;
        _change++; // what still comes for this change is dropped
        SetChanging(false);
        ErrorPopupMes("Text_919");
    }

    /// <summary>
    /// Keeps the flag, both buttons and the loading bar in step; each way out of an attempt has to
    /// come through here with false, or the bar would stay up.
    /// </summary>
    void SetChanging(bool changing)
    {
        mChanging = changing;
        if (mBtnFree != null) mBtnFree.Interactable = !changing;
        if (mBtnBuy != null) mBtnBuy.Interactable = !changing;
        PopupManager.Instance.LodingBar(changing);
    }

    public void NickNameChangeResult(string nickName)
    {
        Stored.RankNickname.Set(nickName);
        var server = GameServerManager.Instance;
        server.ClientDataSave(Stored.RankNickname.Key, nickName, true, "RankName 변경");
        // Whether the change is free is read from the store here, before the flag is cleared, so
        // one change uses up either the free turn or the gold, not both.
        if (Stored.NicknameChangeFree.Get())
        {
            Stored.NicknameChangeFree.Set(false);
            server.ClientDataSave(Stored.NicknameChangeFree.Key, "false", false, "닉네임 변경 최초 1회 무료");
        }
        else GameDataManager.Instance.Gold_Minus(Price, "nickname", "name 변경");
        PopupTransition.Hide(Node);
    }

    public static void ErrorPopupMes(string mes) => AccountWidgets.Message(mes);

    /// <summary>The template "Popup/Popup_NickName".</summary>
    public static Node Build()
    {
        var (root, content) = OnlinePopups.TitledPanel(NAME, new Vector2(880, 960), "Text_903");
        var popup = root.AddComponent<PopupNickName>();
        ResultWidgets.CloseButton(content);

        var caption = PopupWidgets.Text(content, "Text_Caption", new Vector2(0.5f, 1), new Vector2(0, -215), new Vector2(700, 56), 38, PopupArt.Accent, minSize: 18);
        caption.Wrap = false;
        caption.Node.AddComponent<LocalizedLabel>().mKey = "Text_918";
        var current = Ui.Child(content, "Current", new Vector2(0.5f, 1), new Vector2(0, -310), new Vector2(720, 110));
        ResultWidgets.Card(current, corner: 0.7f);
        var flag = Ui.Child(current, "Image_Flag", new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(72, 54));
        popup.Image_Flag = Ui.Image(flag, CountryCode.Flag(""));
        popup.Image_Flag.PreserveAspect = true;
        popup.Text_CurrentNickName = Ui.Label(Ui.Child(current, "Text_CurrentNickName", new Vector2(0, 0.5f), new Vector2(400, 0), new Vector2(520, 76)), "", 46, PopupArt.Ink, TextAlign.MiddleLeft);
        popup.Text_CurrentNickName.AutoSize = true;
        popup.Text_CurrentNickName.MinSize = 18;
        popup.Text_CurrentNickName.Wrap = false;

        var arrow = Ui.Child(content, "Arrow", new Vector2(0.5f, 1), new Vector2(0, -410), new Vector2(70, 70));
        Ui.Image(arrow, PopupArt.Icon(IconShape.Exit), PopupArt.Accent with { A = 0.6f }).PreserveAspect = true;
        arrow.Rotation = -90;
        var (field, hint) = AccountWidgets.Input(content, "InputField", new Vector2(0, -510), new Vector2(720, 120));
        // The limit is kept by the field while typing; OnClick_Change does not check the length
        // again.
        field.CharacterLimit = 20;
        popup.mInputField = field;
        popup.Text_Input = hint;

        var free = AccountWidgets.WideButton(content, "btn_Free", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, new Vector2(0, -300), new Vector2(520, 140), null, "Text_909");
        free.OnClick.AddListener(popup.OnClick_Change);
        popup.mBtnFree = free;
        var (buy, price) = ResultWidgets.PriceButton(content, "btn_Buy", new Vector2(0, -300), new Vector2(420, 140));
        buy.OnClick.AddListener(popup.OnClick_Change);
        // Both buttons lie at the same place and call the same method; this one stays hidden until
        // UserInfo chooses between them.
        buy.Node.SetActive(false);
        popup.mBtnBuy = buy;
        popup.Text_Price = price;

        var (pill, gold) = ResultWidgets.GoldPill(root, "Gold", new Vector2(1, 1), new Vector2(-190, -96));
        popup.mGoldBox = pill.AddComponent<GoldBox>();
        popup.mGoldBox.mGoldText = gold;
        return root;
    }
}
