/*
 * Shows a player whose account is due for deletion the two dates and lets them cancel the deletion
 * or quit. Build makes the tree and wires both buttons to OnClick by node name; the code that
 * opens the popup then calls PopupSetting with the server's times. A cancel goes to the server,
 * and mClick blocks a second one until the answer comes.
 */
using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The account waits for deletion: the dates, a button that cancels the deletion and one that quits.</summary>
public class PopupLeaveCancel : Component
{
    public const string NAME = "Popup_LeaveCancel";

    public Label? mTextMes;
    /// <summary>
    /// True from a tap on cancel until the server answers.
    /// </summary>
    public bool mClick;

    /// <summary>
    /// Both times are server seconds, turned into local dates by ServerDate; the text of "Text_29"
    /// takes the request as {0} and the end as {1}.
    /// </summary>
    public void PopupSetting(long request_time, long out_time)
    {
        if (mTextMes == null) return;
        mTextMes.Text = string.Format(CultureInfo.CurrentCulture, LocalizationManager.LocalizingText("Text_29"),
            OnlinePopups.ServerDate(request_time), OnlinePopups.ServerDate(out_time));
    }

    public void OnClick(string buttonName)
    {
        if (buttonName == "btn_OK")
        {
            Game.Device.Quit();
            return;
        }
        if (buttonName != "btn_LeaveCancel" || mClick) return;
        mClick = true;
        GameServerManager.Instance.UserOutCancel(success =>
        {
            // Cleared on either result, so a refused cancel can be tried again.
            mClick = false;
            // Going through the logo scene starts the game anew with the account kept.
            if (success) GameDataManager.Instance.LogoSceneLoad();
            else PopupManager.Instance.Popup_Basic(LocalizationManager.LocalizingText("Text_30"), btnType.one, true, null);
        });
    }

    /// <summary>The template "Popup/Popup_LeaveCancel".</summary>
    public static Node Build()
    {
        var (root, content) = OnlinePopups.TitledPanel(NAME, new Vector2(900, 1040), "Text_610");
        var popup = root.AddComponent<PopupLeaveCancel>();
        OnlinePopups.Emblem(content, IconShape.Exit, new Vector2(0, -270));
        popup.mTextMes = PopupWidgets.Text(content, "Text_Mes", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(780, 400), 46, PopupArt.Ink);
        popup.mTextMes.LineSpacing = 1.15f;

        var size = new Vector2(360, 136);
        var quit = OnlinePopups.TextButton(content, "btn_OK", PopupArt.ButtonDanger, PopupArt.DangerFallback, new Vector2(-200, -390), size, "Text_608");
        var keep = OnlinePopups.TextButton(content, "btn_LeaveCancel", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, new Vector2(200, -390), size, "Text_607");
        foreach (var b in new[] { quit, keep })
        {
            var name = b.Node.Name;
            b.OnClick.AddListener(() => popup.OnClick(name));
        }
        return root;
    }
}
