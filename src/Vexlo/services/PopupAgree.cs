using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>
/// The agreement screen of the support package: the game's title, what agreeing means, a link to the terms page
/// (opened in the browser) and the two answers. Exactly one of the two actions is called, once.
/// </summary>
public class PopupAgree : Component
{
    public const string NAME = "Popup_Agree";

    Action? _agree, _decline;
    Label? _title, _body;

    /// <summary>Shows the screen; false when this scene has no popup layer to show it on.</summary>
    public static bool Ask(Action agree, Action decline, bool notificationConsent, string title)
    {
        var popups = PopupManager.Instance;
        if (!popups.HasPopup(NAME)) return false;
        var node = popups.PopupCreate(NAME);
        var screen = node?.GetComponent<PopupAgree>();
        if (node == null || screen == null) return false;
        _ = notificationConsent; // handed back unchanged: the desktop asks for no notifications
        screen._agree = agree;
        screen._decline = decline;
        if (screen._title != null) screen._title.Text = title;
        if (screen._body != null) screen._body.Text = LocalizationManager.LocalizingText("Text_1017").Replace("<br>", "\n", StringComparison.Ordinal);
        PopupTransition.Show(node);
        node.SetAsLastSibling();
        return true;
    }

    public void OnClick(bool agree)
    {
        var action = agree ? _agree : _decline;
        if (action == null) return; // already answered
        _agree = _decline = null;
        PopupTransition.Hide(Node);
        action();
    }

    public static void OnClick_Terms() => Game.Current.Device.OpenUrl(SupportKit.TERMS_URL);

    /// <summary>The template "Popup/Popup_Agree".</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: false);
        var screen = root.AddComponent<PopupAgree>();
        var content = PopupWidgets.Panel(root, new Vector2(900, 1240), 0);
        screen._title = PopupWidgets.Text(content, "Text_Title", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(700, 120), 86, PopupArt.Accent);
        screen._title.Wrap = false;
        screen._title.Node.GetComponent<LanguageFontChange>()?.Destroy();
        screen._title.Font = "Together";
        OnlinePopups.Emblem(content, IconShape.Check, new Vector2(0, -310), 190);
        var heading = PopupWidgets.Text(content, "Text_Heading", new Vector2(0.5f, 0.5f), new Vector2(0, 130), new Vector2(760, 80), 52, PopupArt.Ink);
        heading.Wrap = false;
        heading.Node.AddComponent<LocalizedLabel>().mKey = "Text_1016";
        var body = PopupWidgets.Text(content, "Text_Mes", new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(740, 230), 40, new Color(0.42f, 0.38f, 0.55f));
        body.LineSpacing = 1.15f;
        screen._body = body;

        // the terms link: a document icon and an underlined line of text
        var link = Ui.Child(content, "btn_terms", new Vector2(0.5f, 0.5f), new Vector2(0, -215), new Vector2(560, 90));
        Ui.Image(link, null, Color.Clear, raycast: true);
        link.AddComponent<Button>().OnClick.AddListener(OnClick_Terms);
        link.AddComponent<ButtonSound>();
        Ui.Image(Ui.Child(link, "Icon", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(64, 64)), MenuArt.Icon(MenuIcon.Document), PopupArt.Accent);
        var linkText = PopupWidgets.Text(link, "Text", new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(470, 70), 40, PopupArt.Accent);
        linkText.Wrap = false;
        linkText.Node.AddComponent<LocalizedLabel>().mKey = "Text_1018";
        Ui.Image(Ui.Child(link, "Underline", new Vector2(0.5f, 0), new Vector2(30, 10), new Vector2(400, 4)), null, PopupArt.Accent.WithAlpha(0.6f));

        var size = new Vector2(340, 136);
        var decline = OnlinePopups.TextButton(content, "btn_disagree", PopupArt.ButtonSecondary, PopupArt.SecondaryFallback, new Vector2(-195, -460), size, "Text_1020");
        var agree = OnlinePopups.TextButton(content, "btn_agree", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, new Vector2(195, -460), size, "Text_1019");
        decline.OnClick.AddListener(() => screen.OnClick(false));
        agree.OnClick.AddListener(() => screen.OnClick(true));
        return root;
    }
}
