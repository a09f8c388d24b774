using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The games service's own sign-in panel: what signing in is for, sign in or not now.</summary>
public class GamesSignInPanel : Component
{
    public const string NAME = "Popup_GamesSignIn";

    Action<bool>? _answer;

    /// <summary>Shows the panel over the current screen; false when this screen has no popup layer. When the
    /// player's old profile could not be read, the panel says that signing in now makes a new account.</summary>
    public static bool Ask(Action<bool> answer, bool replacesUnreadable = false)
    {
        var popups = PopupManager.Instance;
        if (!popups.HasPopup(NAME)) return false;
        var node = popups.PopupCreate(NAME);
        var panel = node?.GetComponent<GamesSignInPanel>();
        if (node == null || panel == null) return false;
        panel._answer?.Invoke(false); // a panel still open for an earlier question declines it
        panel._answer = answer;
        if (node.Find("content/Text_Mes")?.GetComponent<LocalizedLabel>() is { } message)
            message.mKey = replacesUnreadable ? "Text_1101" : "Text_601";
        PopupTransition.Show(node);
        node.SetAsLastSibling();
        return true;
    }

    public void OnClick(bool signIn)
    {
        var answer = _answer;
        _answer = null;
        PopupTransition.Hide(Node);
        answer?.Invoke(signIn);
    }

    /// <summary>The template "Popup/Popup_GamesSignIn".</summary>
    public static Node Build()
    {
        var (root, content) = OnlinePopups.TitledPanel(NAME, new Vector2(860, 900), "Text_600");
        var panel = root.AddComponent<GamesSignInPanel>();
        OnlinePopups.Emblem(content, IconShape.Person, new Vector2(0, -270));
        var message = PopupWidgets.Text(content, "Text_Mes", new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(740, 260), 48, PopupArt.Ink);
        message.LineSpacing = 1.15f;
        message.Node.AddComponent<LocalizedLabel>().mKey = "Text_601";
        var size = new Vector2(340, 136);
        var later = OnlinePopups.TextButton(content, "btn_No", PopupArt.ButtonSecondary, PopupArt.SecondaryFallback, new Vector2(-195, -320), size, "Text_602");
        var yes = OnlinePopups.TextButton(content, "btn_Yes", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, new Vector2(195, -320), size, "Text_22");
        later.OnClick.AddListener(() => panel.OnClick(false));
        yes.OnClick.AddListener(() => panel.OnClick(true));
        return root;
    }
}
