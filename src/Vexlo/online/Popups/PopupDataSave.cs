using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>
/// A guest's device meets an account that already has progress: load the account's, or put this device's in
/// its place. The message names the account's last save, asked of the server when the popup is made.
/// </summary>
public class PopupDataSave : Component
{
    public const string NAME = "Popup_DataSave";

    public Action<string>? mCallback;
    public long mLastSaveTime;
    public bool mLastTimeLoad;
    public Label? mTextMes;
    bool _notKnown;

    /// <summary>Times the account's last save is asked for before the message says it is not known.</summary>
    public const int Attempts = 3;
    public const float RetrySeconds = 3;

    protected override void OnEnable()
    {
        // asked again each time it is shown until known (hiding it stops the asking)
        if (!mLastTimeLoad && !_notKnown) StartCoroutine(AskLastSave());
        if (mLastTimeLoad) WriteMessage();
    }

    System.Collections.IEnumerator AskLastSave()
    {
        for (int attempt = 1; attempt <= Attempts && !mLastTimeLoad; attempt++)
        {
            bool? answer = null;
            GameServerManager.Instance.LastSaveTimeLoad((ok, stamp) =>
            {
                answer = ok;
                if (ok && !IsDestroyed) ShowLastSave(stamp);
            });
            while (answer == null) yield return null;
            if (answer == true) yield break;
            if (attempt < Attempts) yield return new WaitForSeconds(RetrySeconds);
        }
        // no answer: the choice still stands, the date is only not known
        _notKnown = !mLastTimeLoad;
        if (_notKnown && mTextMes != null)
            mTextMes.Text = string.Format(CultureInfo.CurrentCulture, LocalizationManager.LocalizingText("Text_26"), LocalizationManager.LocalizingText("Text_1100"));
    }

    /// <summary>The account's last save is known: the message names it.</summary>
    public void ShowLastSave(long stamp)
    {
        mLastSaveTime = stamp;
        mLastTimeLoad = true;
        WriteMessage();
    }

    void WriteMessage()
    {
        if (mTextMes != null)
            mTextMes.Text = string.Format(CultureInfo.CurrentCulture, LocalizationManager.LocalizingText("Text_26"), OnlinePopups.ServerDate(mLastSaveTime));
    }

    /// <summary>"btn_Load" and "btn_Save" answer; the popup stays while the transfer runs under the loading bar.</summary>
    public void OnClick(string buttonName)
    {
        if (buttonName == "btn_Load") mCallback?.Invoke("Load");
        else if (buttonName == "btn_Save") mCallback?.Invoke("Save");
    }

    public void OnClick_Close()
    {
        GameDataManager.Instance.LoginStatus = false;
        PopupTransition.Hide(Node);
        mCallback?.Invoke("Close");
    }

    /// <summary>The template "Popup/Popup_DataSave".</summary>
    public static Node Build()
    {
        var (root, content) = OnlinePopups.TitledPanel(NAME, new Vector2(900, 1000), "Text_609");
        var popup = root.AddComponent<PopupDataSave>();
        OnlinePopups.Emblem(content, IconShape.Cloud, new Vector2(0, -270));
        popup.mTextMes = PopupWidgets.Text(content, "Text_Mes", new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(780, 360), 46, PopupArt.Ink);
        popup.mTextMes.LineSpacing = 1.15f;
        // until the server's date arrives
        popup.mTextMes.Text = string.Format(CultureInfo.CurrentCulture, LocalizationManager.LocalizingText("Text_26"), "…");

        var close = Ui.Child(content, "btn_Close", new Vector2(1, 1), new Vector2(-58, -58), new Vector2(112, 112));
        var sprite = PopupArt.Load(PopupArt.ButtonClose);
        var closeButton = Ui.Button(close, sprite, sprite == null ? PopupArt.DangerFallback : Color.White, null, 0, null);
        if (sprite == null) Ui.Image(Ui.Child(close, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64)), PopupArt.Icon(IconShape.Cross));
        closeButton.OnClick.AddListener(popup.OnClick_Close);

        var size = new Vector2(360, 136);
        var save = OnlinePopups.TextButton(content, "btn_Save", PopupArt.ButtonSecondary, PopupArt.SecondaryFallback, new Vector2(-200, -370), size, "Text_606");
        var load = OnlinePopups.TextButton(content, "btn_Load", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, new Vector2(200, -370), size, "Text_605");
        foreach (var b in new[] { save, load })
        {
            var name = b.Node.Name;
            b.OnClick.AddListener(() => popup.OnClick(name));
        }
        return root;
    }
}
