/*
 * Builds the account popups as node trees in code and answers their taps: signing in, the account
 * screen, asking for deletion and the restricted notice. Each popup has a static Build that makes
 * the tree, attaches the component, fills its fields and wires its buttons; OnEnable then
 * refreshes what depends on login state, language or account. Where a popup has several buttons,
 * one OnClick tells them apart by node name, so the names given in Build must match the strings it
 * compares. Server and login work goes to the manager singletons and returns through callbacks,
 * which take the loading bar down before showing a result. Login state lives in
 * GameDataManager.LoginStatus and LoginManager.LoginCancle, and the popups read it afresh when
 * they need it.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>Pieces of the account screens.</summary>
static class AccountWidgets
{
    /// <summary>A one-line entry on an inset plate, with its placeholder.</summary>
    public static (InputField field, Label placeholder) Input(Node parent, string name, Vector2 pos, Vector2 size)
    {
        var box = Ui.Child(parent, name, new Vector2(0.5f, 1), pos, size);
        var inner = PopupArt.Load(PopupArt.PanelInner);
        // White leaves the loaded plate picture untinted, and the card colour stands in when the
        // picture is missing. The plate takes raycasts because the InputField sits on this same
        // node and has to receive the tap.
        Ui.Image(box, inner, inner == null ? ResultArt.CardColor : Color.White, raycast: true).BorderScale = 1.4f;
        var text = Ui.Label(Ui.Stretched(box, "Text", 30), "", 46, PopupArt.Ink, TextAlign.MiddleCenter);
        // Auto sizing with wrapping off keeps the entry on one line: long text shrinks from 46
        // towards 20 instead of breaking.
        text.AutoSize = true;
        text.MinSize = 20;
        text.Wrap = false;
        text.Node.AddComponent<LanguageFontChange>();
        // The hint has the same inset as the typed text, so both are centred on the same spot, and
        // 45% alpha sets it apart from a real entry. It starts empty because its wording belongs
        // to the popup that uses the field.
        var hint = Ui.Label(Ui.Stretched(box, "Placeholder", 30), "", 42, PopupArt.Ink with { A = 0.45f }, TextAlign.MiddleCenter);
        hint.AutoSize = true;
        hint.MinSize = 20;
        hint.Wrap = false;
        hint.Node.AddComponent<LanguageFontChange>();
        var field = box.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        // The hint is handed back with the field so that the caller can write its text when the
        // popup is shown, as PopupUserLeave.OnEnable and PopupNickName.UserInfo do.
        return (field, hint);
    }

    /// <summary>A wide kit button with an icon on its left and a localised label.</summary>
    public static Button WideButton(Node content, string name, string sprite, Color fallback, Vector2 pos, Vector2 size, Sprite? icon, string key)
    {
        var b = PopupWidgets.KitButton(content, name, sprite, fallback, pos, size);
        b.Node.AddComponent<ButtonSound>();
        if (icon != null)
        {
            var n = Ui.Child(b.Node, "Icon", new Vector2(0, 0.5f), new Vector2(80, 8), new Vector2(66, 66));
            Ui.Image(n, icon, Color.White).PreserveAspect = true;
        }
        // The left inset makes room for the icon: centred 80 from the edge and 66 wide, it ends at
        // 113, so text starting at 130 keeps 17 clear. Without an icon the inset is 36, the same
        // as on the right. The node must stay named "Text", since PopupUserInfo.Build looks it up
        // by that name.
        var t = new Node("Text").Stretch(icon != null ? 130 : 36, 22, 36, 10);
        t.SetParent(b.Node);
        var l = Ui.Label(t, "", 46, Color.White);
        l.AutoSize = true;
        l.MinSize = 20;
        l.Wrap = false;
        t.AddComponent<LanguageFontChange>();
        // The label is created empty and only the key is stored, so the wording comes from
        // LocalizedLabel. A caller that wants to write the text itself has to remove this
        // component first.
        t.AddComponent<LocalizedLabel>().mKey = key;
        return b;
    }

    /// <summary>A state the player reads, not a control: a tick on a green disc and the text on a flat pale-green
    /// strip, lower than the buttons and without their lip, and it takes no taps.</summary>
    public static Node Status(Node content, string name, Vector2 pos, Vector2 size, string key)
    {
        // No Button or sound is added here, unlike in WideButton; the node is only pictures and a
        // label.
        var node = Ui.Child(content, name, new Vector2(0.5f, 0.5f), pos, size);
        Ui.Image(node, ResultArt.Plate, QuestArt.ClearGreen with { A = 0.14f }).BorderScale = 0.7f;
        var tick = Ui.Child(node, "Check", new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(68, 68));
        // Only red, green and blue are replaced, so the disc keeps the alpha of ClearGreen while
        // being darker than the strip behind it.
        Ui.Image(tick, QuestArt.Icon(QuestIcon.Disc), QuestArt.ClearGreen with { R = 0.16f, G = 0.55f, B = 0.27f });
        Ui.Image(Ui.Child(tick, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48)), PopupArt.Icon(IconShape.Check), Color.White);
        // The disc is centred at 62 and 68 wide, so it ends at 96 and the text begins 20 further
        // on, at 116.
        var t = new Node("Text").Stretch(116, 8, 36, 8);
        t.SetParent(node);
        var l = Ui.Label(t, "", 44, StatusInk, TextAlign.MiddleLeft);
        l.AutoSize = true;
        l.MinSize = 20;
        l.Wrap = false;
        t.AddComponent<LanguageFontChange>();
        t.AddComponent<LocalizedLabel>().mKey = key;
        return node;
    }

    /// <summary>Deep green text of a state that is done.</summary>
    public static readonly Color StatusInk = new(0.10f, 0.42f, 0.20f);

    /// <summary>
    /// Takes a localisation key, not finished text, and shows it with a single button and no
    /// callback, so the caller learns nothing of when it is closed. A message that carries an error
    /// code has to be formatted and passed to Popup_Basic directly.
    /// </summary>
    public static void Message(string key) =>
        PopupManager.Instance.Popup_Basic(LocalizationManager.LocalizingText(key), btnType.one, true, null);
}

/// <summary>The login popup: one button that signs in to the games service and then to the game server.</summary>
public class PopupAccount : Component
{
    public const string NAME = "Popup_Account";
    static readonly Color LabelOn = new(0.8156863f, 0.47843137f, 0.05882353f), LabelOff = new(0.5764706f, 0.5764706f, 0.5764706f);

    public Sprite?[] sp_icon = [];
    /// <summary>
    /// Index 0 is the disabled picture and index 1 the enabled one; LoginBtnStatus leaves the
    /// picture alone unless both are there.
    /// </summary>
    public Sprite?[] sp_btn = [];
    public Button? mBtnLogin;
    public Image? mImage_icon;
    public Label? mText_BtnLogin;
    /// <summary>
    /// The progress popup of the login now running, kept so that LoginFinished can hide it.
    /// </summary>
    Node? _progress;

    protected override void Awake()
    {
        // The guards matter because Build adds the component before it fills mImage_icon and
        // sp_icon.
        if (mImage_icon != null && sp_icon.Length > 0) mImage_icon.Sprite = sp_icon[0];
    }

    protected override void OnEnable()
    {
        // The caption is written only for a player who is not logged in, and its key depends on
        // the edition. With a login in place the label keeps the text it has.
        if (!GameDataManager.Instance.LoginStatus && mText_BtnLogin != null)
            mText_BtnLogin.Text = LocalizationManager.LocalizingText(Strings.IsSgsEdition ? "Text_150" : "Text_22");
        // While LoginCancle is set the popup opens with its button disabled, so no new login
        // starts on top of a cancelled one that has not ended. LoginResponse enables the button
        // again.
        LoginBtnStatus(!LoginManager.Instance.LoginCancle);
    }

    /// <summary>
    /// Sets the button's picture, its response to taps and its label colour together, so the three
    /// cannot disagree. Build puts the same picture in both slots, so what the player sees change
    /// is the button's DisabledColor tint and the label going from orange to grey.
    /// </summary>
    public void LoginBtnStatus(bool enabled)
    {
        if (mBtnLogin != null)
        {
            if (sp_btn.Length > 1 && mBtnLogin.Node.GetComponent<Image>() is { } img) img.Sprite = sp_btn[enabled ? 1 : 0];
            mBtnLogin.Interactable = enabled;
        }
        if (mText_BtnLogin != null) mText_BtnLogin.Color = (enabled ? LabelOn : LabelOff) with { A = 1 };
    }

    public void OnClick()
    {
        // With a login already in place there is nothing to start, so the tap only closes the
        // popup.
        if (GameDataManager.Instance.LoginStatus)
        {
            PopupTransition.Hide(Node);
            return;
        }
        // Disabled before anything is started, so that a second tap cannot begin another login
        // beside the first.
        LoginBtnStatus(false);
        var login = LoginManager.Instance;
        // Opened before GpgsLogin is called, so that _progress is already set even if
        // LoginFinished is called at once. The lambda is what a cancel in the progress popup runs.
        _progress = PopupManager.Instance.Popup_LoginProgress(() =>
        {
            // The flag is set before the manager is given LoginResponse. From then on a late
            // LoginFinished sees it and returns early, leaving this popup open; the button comes
            // back through LoginResponse.
            login.LoginCancle = true;
            login.LoginResponse(LoginResponse);
        });
        login.GpgsLogin(LoginFinished, true);
    }

    /// <summary>A cancelled login has come to its end: the button works again.</summary>
    public void LoginResponse()
    {
        PopupManager.Instance.LodingBar(false);
        // The manager may call this after the popup is gone. The loading bar is global and is
        // taken down regardless, but the button is touched only while the popup still exists.
        if (!IsDestroyed) LoginBtnStatus(true);
    }

    void LoginFinished(bool success)
    {
        var popups = PopupManager.Instance;
        // Taken down before the cancel check, so that a cancelled login does not leave the bar on
        // screen.
        popups.LodingBar(false);
        // After a cancel the result is ignored even when it is a success: no scene change, no
        // message, and this popup stays.
        if (LoginManager.Instance.LoginCancle) return;
        if (_progress != null) PopupTransition.Hide(_progress);
        PopupTransition.Hide(Node);
        // Success goes through the logo scene again, now with the account signed in. On failure
        // both popups are already hidden, so the message stands alone and the player has to open
        // this popup again to retry.
        if (success) GameDataManager.Instance.LogoSceneLoad();
        else AccountWidgets.Message("Text_23");
    }

    protected override void OnDestroy()
    {
        // HasInstance is asked first so that teardown does not reach for a manager that is not
        // there. Clearing mLoginCancel keeps the longer-lived manager from holding on to a
        // callback once this popup is destroyed.
        if (LoginManager.HasInstance) LoginManager.Instance.mLoginCancel = null;
    }

    /// <summary>The template "Popup/Popup_Account".</summary>
    public static Node Build()
    {
        var (root, content) = OnlinePopups.TitledPanel(NAME, new Vector2(880, 940), "Text_22");
        var popup = root.AddComponent<PopupAccount>();
        ResultWidgets.CloseButton(content);
        var emblem = OnlinePopups.Emblem(content, IconShape.Person, new Vector2(0, -290), 220);
        // Relies on OnlinePopups.Emblem naming its picture node "Icon"; another name there would
        // make this lookup fail while the template is built.
        popup.mImage_icon = emblem.FindChild("Icon")!.GetComponent<Image>();
        popup.sp_icon = [PopupArt.Icon(IconShape.Person)];
        var mes = PopupWidgets.Text(content, "Text_Mes", new Vector2(0.5f, 1), new Vector2(0, -520), new Vector2(760, 180), 44, PopupArt.Ink);
        mes.LineSpacing = 1.15f;
        mes.Node.AddComponent<LocalizedLabel>().mKey = "Text_910";

        var login = PopupWidgets.KitButton(content, "btn_Login", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, Vector2.Zero, new Vector2(520, 146));
        // Moves the button's anchor to the bottom centre of the panel, so the next line's 140 is
        // measured up from the bottom edge. The position has to be set after the anchors, because
        // its meaning depends on them.
        login.Node.AnchorMin = login.Node.AnchorMax = new Vector2(0.5f, 0);
        login.Node.AnchoredPosition = new Vector2(0, 140);
        login.Node.AddComponent<ButtonSound>();
        // This tint is what shows the disabled state, since both entries of sp_btn are the same
        // picture.
        login.DisabledColor = new Color(0.72f, 0.72f, 0.72f);
        var picture = PopupArt.Load(PopupArt.ButtonPrimary);
        popup.sp_btn = [picture, picture]; // the disabled one is greyed by the button
        // the label sits on a white plate so its orange (and grey while a login runs) reads on the button
        var plate = Ui.Child(login.Node, "Plate", new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(440, 92));
        Ui.Image(plate, ResultArt.Plate, Color.White with { A = 0.92f }).BorderScale = 0.8f;
        var label = Ui.Label(Ui.Stretched(plate, "Text", 16), "", 48, LabelOn);
        label.AutoSize = true;
        label.MinSize = 20;
        label.Wrap = false;
        label.Node.AddComponent<LanguageFontChange>();
        popup.mText_BtnLogin = label;
        popup.mBtnLogin = login;
        login.OnClick.AddListener(popup.OnClick);
        return root;
    }
}

/// <summary>The account screen: the player's id, data save, logout, leaving, and the link to an account.</summary>
public class PopupUserInfo : Component
{
    public const string NAME = "Popup_UserInfo";

    public Button? mBtnUserLeave, mBtnDataSave, mBtnLogOut, mBtnAccountLink, mBtnClose;
    public Node? mBoard;
    /// <summary>"Account Linked": shown in the link button's place once the account is linked.</summary>
    public Node? mLinked;
    public Label? mText_AccountLink, mText_Uid, mText_version;
    /// <summary>
    /// True while a save is on its way to the server; DataSave ignores further taps until it is
    /// false again.
    /// </summary>
    public bool saveDelay;

    /// <summary>
    /// Read from GameDataManager at each use, so a tap is judged by the login state of that moment
    /// and not by the state when the popup was shown.
    /// </summary>
    static bool LoggedIn => GameDataManager.Instance.LoginStatus;

    protected override void Awake()
    {
        var version = typeof(PopupUserInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        if (mText_version != null) mText_version.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "v{0}", version);
        // What follows applies to the Sgs edition alone: save, logout and leave are hidden, which
        // leaves the link button or its linked state.
        if (!Strings.IsSgsEdition) return;
        mBtnDataSave?.Node.SetActive(false);
        mBtnLogOut?.Node.SetActive(false);
        mBtnUserLeave?.Node.SetActive(false);
        // With three buttons gone the board shrinks from the 880 by 1320 of Build to 896 by 880
        // (560 and 550 times 1.6). The close button is moved with it to (352, 356.8), near the
        // corner of the smaller board.
        if (mBoard != null) mBoard.SizeDelta = new Vector2(560, 550) * 1.6f;
        if (mBtnClose != null) mBtnClose.Node.AnchoredPosition = new Vector2(220, 223) * 1.6f;
    }

    protected override void OnEnable()
    {
        saveDelay = false;
        // The edition is tested again here because OnEnable runs after Awake and at each showing;
        // testing the login alone would bring back the button that Awake hid.
        mBtnUserLeave?.Node.SetActive(LoggedIn && !Strings.IsSgsEdition);
        // a linked account is a state to read, not a button that does nothing
        mBtnAccountLink?.Node.SetActive(!LoggedIn);
        // The linked state and the link button have opposite conditions and the same place on the
        // panel, so exactly one of them is visible.
        mLinked?.SetActive(LoggedIn);
        // Written at each showing because Build removes this label's LocalizedLabel, so nothing
        // else fills it in the current language.
        if (mText_AccountLink != null) mText_AccountLink.Text = LocalizationManager.LocalizingText("Text_36");
        if (LoggedIn)
        {
            if (mText_Uid != null) mText_Uid.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "UUID : {0}", LoginManager.Instance.GetUserName());
        }
        else if (mText_Uid != null) mText_Uid.Text = "GUEST";
    }

    /// <summary>
    /// btnName is the node name given in Build. A name without a case does nothing.
    /// </summary>
    public void OnClick(string btnName)
    {
        switch (btnName)
        {
            case "btn_DataSave":
                // Saving needs an account to save to; a guest gets a message instead of a server
                // call.
                if (LoggedIn) DataSave();
                else AccountWidgets.Message("Text_15");
                break;
            case "btn_AccountLink":
                if (!LoggedIn) PopupManager.Instance.Popup_Account();
                break;
            case "btn_Logout":
                // Chooses only the wording of the question, from the stored user id and not from
                // LoggedIn. The wipe and logout after a "yes" are the same for guest and account.
                bool guest = Stored.UserId.Get() == Strings.GUEST_LOGIN;
                PopupManager.Instance.Popup_Basic(LocalizationManager.LocalizingText(guest ? "Text_39" : "Text_40"), btnType.two, true, yes =>
                {
                    if (!yes) return;
                    // The bar goes up first and covers the 0.3 seconds between the wipe and the
                    // logout, so the player cannot go on using the screen in that time.
                    PopupManager.Instance.LodingBar(true);
                    GameDataManager.WipeStore();
                    // Scheduled on GameServerManager and not on this popup, so the logout does not
                    // depend on the popup staying alive.
                    GameServerManager.Instance.Invoke(Logout, 0.3f);
                });
                break;
            case "btn_UserLeave":
                PopupManager.Instance.Popup_UserLeave();
                break;
        }
    }

    /// <summary>
    /// Starts one save at a time: saveDelay is set before the request and cleared by its callback,
    /// whether the save worked or not, so a failed save can be tried again at once.
    /// </summary>
    public void DataSave()
    {
        if (saveDelay) return;
        saveDelay = true;
        PopupManager.Instance.LodingBar(true);
        // the player's own choice: it holds over whatever another device of the account saved
        GameServerManager.Instance.OverwriteAllSave((ok, code) =>
        {
            // Touches only a plain field and the popup manager, so it needs no check that this
            // popup is still on screen. A failure with code 5 adds the line "ErrorCode : 5" under
            // the message.
            saveDelay = false;
            PopupManager.Instance.LodingBar(false);
            PopupManager.Instance.Popup_Basic(ok
                ? LocalizationManager.LocalizingText("Text_41")
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}\nErrorCode : {1}", LocalizationManager.LocalizingText("Text_19"), code),
                btnType.one, true, null);
        });
    }

    /// <summary>
    /// Runs after WipeStore, and that order matters: the two flags are written into the emptied
    /// store, whereas setting them earlier would expose them to the wipe. It is static so that it
    /// can be scheduled without a popup instance.
    /// </summary>
    public static void Logout()
    {
        Stored.ReportedFirstLogin.Set(true);
        Stored.ReportedCheckTerms.Set(true);
        GameDataManager.Instance.Logout();
    }

    /// <summary>The template "Popup/Popup_UserInfo".</summary>
    public static Node Build()
    {
        var (root, content) = OnlinePopups.TitledPanel(NAME, new Vector2(880, 1320), "Text_912");
        var popup = root.AddComponent<PopupUserInfo>();
        // Kept because Awake resizes the board in the Sgs edition.
        popup.mBoard = content;
        popup.mBtnClose = ResultWidgets.CloseButton(content);
        OnlinePopups.Emblem(content, IconShape.Person, new Vector2(0, -270), 180);

        var idCard = Ui.Child(content, "Uid", new Vector2(0.5f, 1), new Vector2(0, -440), new Vector2(720, 100));
        ResultWidgets.Card(idCard, corner: 0.7f);
        popup.mText_Uid = Ui.Label(Ui.Stretched(idCard, "Text_Uid", 20), "GUEST", 42, PopupArt.Ink, font: "Together");
        popup.mText_Uid.AutoSize = true;
        popup.mText_Uid.MinSize = 18;
        popup.mText_Uid.Wrap = false;

        // Shared by the four buttons, which stand 160 apart (20, -140, -300, -460); at 130 high
        // that leaves gaps of 30.
        var size = new Vector2(640, 130);
        popup.mBtnAccountLink = AccountWidgets.WideButton(content, "btn_AccountLink", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, new Vector2(0, 20), size, PopupArt.Icon(IconShape.Person), "Text_36");
        // WideButton returns only the button, so its label is found by the node name "Text".
        popup.mText_AccountLink = popup.mBtnAccountLink.Node.FindChild("Text")!.GetComponent<Label>();
        popup.mText_AccountLink!.Node.GetComponent<LocalizedLabel>()!.Destroy(); // set when shown
        popup.mLinked = AccountWidgets.Status(content, "AccountLinked", new Vector2(0, 20), new Vector2(640, 104), "Text_38");
        // Hidden until OnEnable has looked at the login state, as it lies over the link button's
        // place.
        popup.mLinked.SetActive(false);
        popup.mBtnDataSave = AccountWidgets.WideButton(content, "btn_DataSave", PopupArt.ButtonSecondary, PopupArt.SecondaryFallback, new Vector2(0, -140), size, PopupArt.Icon(IconShape.Cloud), "Text_913");
        popup.mBtnLogOut = AccountWidgets.WideButton(content, "btn_Logout", PopupArt.ButtonSecondary, PopupArt.SecondaryFallback, new Vector2(0, -300), size, PopupArt.Icon(IconShape.Exit), "Text_914");
        popup.mBtnUserLeave = AccountWidgets.WideButton(content, "btn_UserLeave", PopupArt.ButtonDanger, PopupArt.DangerFallback, new Vector2(0, -460), size, PopupArt.Icon(IconShape.Cross), "Text_915");
        foreach (var b in new[] { popup.mBtnAccountLink, popup.mBtnDataSave, popup.mBtnLogOut, popup.mBtnUserLeave })
        {
            // The node name is what OnClick switches on, so renaming a button above means changing
            // its case there too.
            var name = b.Node.Name;
            b.OnClick.AddListener(() => popup.OnClick(name));
        }
        popup.mText_version = Ui.Label(Ui.Child(content, "Text_version", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(400, 50)), "", 34, new Color(0.40f, 0.38f, 0.52f), font: "Together");
        return root;
    }
}

/// <summary>Leaving: the player types the sentence shown to ask for the account's deletion in 30 days.</summary>
public class PopupUserLeave : Component
{
    public const string NAME = "Popup_UserLeave";

    public Label? mTextMes_1, mTextMes_2, mText_Placeholder;
    public InputField? mText_Input;
    /// <summary>
    /// The sentence to be typed, in the language in force when the popup was shown; OnClick
    /// compares the entry with it.
    /// </summary>
    public string mLeaveMes = "";

    protected override void OnEnable()
    {
        if (mTextMes_1 != null) mTextMes_1.Text = LocalizationManager.LocalizingText("Text_43");
        // Looked up once, so that the sentence shown, the placeholder and the text compared in
        // OnClick are the same string.
        mLeaveMes = LocalizationManager.LocalizingText("Text_44");
        if (mTextMes_2 != null) mTextMes_2.Text = mLeaveMes;
        if (mText_Placeholder != null) mText_Placeholder.Text = mLeaveMes;
        // Emptied at each showing, so a sentence typed earlier cannot confirm a later request.
        if (mText_Input != null) mText_Input.Text = "";
    }

    public void OnClick(string btnName)
    {
        if (btnName == "btn_No")
        {
            PopupTransition.Hide(Node);
            return;
        }
        if (btnName != "btn_Yes") return;
        // The match is exact, with case, spaces and punctuation counted: a trailing space is
        // enough to refuse it. A missing field counts as an empty entry.
        if ((mText_Input?.Text ?? "") != mLeaveMes)
        {
            AccountWidgets.Message("Text_42");
            return;
        }
        PopupManager.Instance.LodingBar(true);
        // Success quits the app. On failure the popup stays open with the sentence still typed, so
        // after the error message the player can press yes again.
        GameServerManager.Instance.UserOut((ok, code) =>
        {
            PopupManager.Instance.LodingBar(false);
            if (ok) Game.Device.Quit();
            else PopupManager.Instance.Popup_Basic(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}\nErrorCode : {1}",
                LocalizationManager.LocalizingText("Text_106"), code), btnType.one, true, null);
        });
    }

    /// <summary>The template "Popup/Popup_UserLeave".</summary>
    public static Node Build()
    {
        var (root, content) = OnlinePopups.TitledPanel(NAME, new Vector2(880, 1120), "Text_915");
        var popup = root.AddComponent<PopupUserLeave>();
        popup.mTextMes_1 = PopupWidgets.Text(content, "Text_Mes_1", new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(760, 220), 42, PopupArt.Ink);
        popup.mTextMes_1.LineSpacing = 1.15f;
        var sentence = Ui.Child(content, "Sentence", new Vector2(0.5f, 1), new Vector2(0, -480), new Vector2(720, 100));
        ResultWidgets.Card(sentence, new Color(1f, 0.93f, 0.94f), new Color(0.93f, 0.33f, 0.40f), 0.7f);
        popup.mTextMes_2 = PopupWidgets.Text(sentence, "Text_Mes_2", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, 80), 46, PopupArt.DangerFallback with { R = 0.8f, G = 0.2f, B = 0.28f });
        popup.mTextMes_2.Wrap = false;
        // The hint is kept as well as the field because OnEnable writes the sentence into it.
        var (field, hint) = AccountWidgets.Input(content, "InputField", new Vector2(0, -640), new Vector2(720, 120));
        popup.mText_Input = field;
        popup.mText_Placeholder = hint;

        var no = OnlinePopups.TextButton(content, "btn_No", PopupArt.ButtonSecondary, PopupArt.SecondaryFallback, new Vector2(-200, -420), new Vector2(340, 136), "Text_2");
        var yes = OnlinePopups.TextButton(content, "btn_Yes", PopupArt.ButtonDanger, PopupArt.DangerFallback, new Vector2(200, -420), new Vector2(340, 136), "Text_3");
        // Both buttons share one listener pattern; OnClick recognises them by the node names
        // "btn_No" and "btn_Yes".
        foreach (var b in new[] { no, yes })
        {
            var name = b.Node.Name;
            b.Node.AddComponent<ButtonSound>();
            b.OnClick.AddListener(() => popup.OnClick(name));
        }
        return root;
    }
}

/// <summary>The notice of a restricted account, with the way to the inquiry page.</summary>
public class PopRestricted : Component
{
    public const string NAME = "Popup_Restricted";

    public Label? mText_mes;

    protected override void OnEnable()
    {
        // The name comes from GameDataManager and has to be set there before the popup is shown.
        // When it is empty the label keeps the text it has, so no notice with a blank id is
        // written.
        var name = GameDataManager.Instance.RestrictedNicName;
        if (name.Length > 0 && mText_mes != null)
            mText_mes.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}\n\nUUID : {1}", LocalizationManager.LocalizingText("Text_18"), name);
    }

    public void OnClick() => GameDataManager.Instance.ShowInquiry();

    /// <summary>The template "Popup/Popup_Restricted".</summary>
    public static Node Build()
    {
        var (root, content) = OnlinePopups.TitledPanel(NAME, new Vector2(880, 980), "Text_916");
        var popup = root.AddComponent<PopRestricted>();
        ResultWidgets.CloseButton(content);
        OnlinePopups.Emblem(content, IconShape.Cross, new Vector2(0, -280), 200);
        popup.mText_mes = PopupWidgets.Text(content, "Text_Mes", new Vector2(0.5f, 1), new Vector2(0, -560), new Vector2(760, 260), 44, PopupArt.Ink);
        popup.mText_mes.LineSpacing = 1.15f;
        var help = AccountWidgets.WideButton(content, "btn_Inquiry", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, new Vector2(0, -370), new Vector2(560, 140), PopupArt.Icon(IconShape.Globe), "Text_917");
        help.OnClick.AddListener(popup.OnClick);
        return root;
    }
}
