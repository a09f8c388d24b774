/*
 * Shows one reusable message box and reports the answer as a bool. Build makes the node tree once
 * with its buttons wired; Popup then fills in the message, layout and callback for each question,
 * and OnClick passes the answer on and hides the box. The callback stays in mCallback until the
 * next Popup call replaces it.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>Button layouts of the message box.</summary>
public enum btnType
{
    one = 0,
    two = 1,
}

/// <summary>The message box: a message and a confirm button, with a cancel button for type two.</summary>
public class PopupBasic : Component
{
    public const string NAME = "Popup_Basic";

    public Label? mTextMes;
    public Button? mBtnYes;
    public Button? mBtnNo;
    public Label? mText_yes;
    public Action<bool>? mCallback;
    /// <summary>The dim round the box, which answers "no" for the questions that ask it to.</summary>
    public Button? mDim;

    static readonly Vector2 OneButton = new(420, 136), TwoButtons = new(340, 136);

    public void Popup(string message, btnType type, Action<bool>? callback, bool dimAnswersNo = false)
    {
        mCallback = callback;
        // With one button the dim stays off even if asked for, so a plain notice can't be answered
        // "no".
        if (mDim != null) mDim.Enabled = dimAnswersNo && type == btnType.two;
        if (mTextMes != null) mTextMes.Text = message;
        bool two = type == btnType.two;
        mBtnNo?.Node.SetActive(two);
        if (mText_yes != null) mText_yes.Text = LocalizationManager.LocalizingText(two ? "Text_3" : "Text_25");
        if (mBtnYes != null)
        {
            mBtnYes.Node.SizeDelta = two ? TwoButtons : OneButton;
            // Side by side, the 340-wide buttons sit at -195 and 195, leaving a gap of 50; a lone
            // button is centred. Y is kept from Build.
            mBtnYes.Node.AnchoredPosition = new Vector2(two ? 195 : 0, mBtnYes.Node.AnchoredPosition.Y);
        }
    }

    public void OnClick(string buttonName)
    {
        // Only "btn_Yes" gives true; any other name counts as "no". The callback runs before
        // hiding starts.
        mCallback?.Invoke(buttonName == "btn_Yes");
        PopupTransition.Hide(Node);
    }

    /// <summary>The template "Popup/Popup_Basic".</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: false);
        var popup = root.AddComponent<PopupBasic>();
        popup.mDim = root.FindChild("Dim")!.AddComponent<Button>();
        popup.mDim.PressScale = 1;
        popup.mDim.PressedColor = Color.White;
        // The dim answers through OnClick, so the callback hears "no" instead of the box just
        // vanishing.
        popup.mDim.OnClick.AddListener(() => popup.OnClick("btn_No"));
        popup.mDim.Enabled = false;
        var content = PopupWidgets.Panel(root, new Vector2(880, 620), 30);
        popup.mTextMes = PopupWidgets.Text(content, "Text_Mes", new Vector2(0.5f, 1), new Vector2(0, -205), new Vector2(740, 300), 52, PopupArt.Ink);
        popup.mTextMes.LineSpacing = 1.1f;
        popup.mTextMes.Balance = true;

        // Half the panel's 620 height down, then up by a 90 margin and half the 136 button height:
        // -152.
        float buttonsY = -310 + 90 + 68;
        popup.mBtnNo = PopupWidgets.KitButton(content, "btn_No", PopupArt.ButtonDanger, PopupArt.DangerFallback, new Vector2(-195, buttonsY), TwoButtons);
        PopupWidgets.ButtonIcon(popup.mBtnNo, IconShape.Cross, 74);
        popup.mBtnYes = PopupWidgets.KitButton(content, "btn_Yes", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, new Vector2(195, buttonsY), TwoButtons);
        popup.mText_yes = PopupWidgets.ButtonText(popup.mBtnYes);
        foreach (var b in new[] { popup.mBtnNo, popup.mBtnYes })
        {
            var name = b.Node.Name;
            b.OnClick.AddListener(() => popup.OnClick(name));
        }
        return root;
    }
}
