/*
 * Keeps a turning ring on screen while a login runs and lets the player cancel it. Build lays out
 * the ring, the message and the button, PopupSetting stores what cancelling should do, and Update
 * turns the ring. Pressing the button runs the stored action once and hides the popup. Nothing
 * here watches for the end of the login itself.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>Shown while a login from the account screen runs: a turning ring, the message and one cancel button.</summary>
public class PopupLoginProgress : Component
{
    public const string NAME = "Popup_LoginProgress";

    public Action? mCallback;
    Node? _ring;

    public void PopupSetting(Action? callback) => mCallback = callback;

    public void OnClick()
    {
        var callback = mCallback;
        // Cleared before the call, so a second press during the hide, or a callback that leads
        // back here, finds null and does not cancel twice.
        mCallback = null;
        callback?.Invoke();
        PopupTransition.Hide(Node);
    }

    protected override void Update()
    {
        // Unscaled time keeps the ring turning while game time is slowed or stopped. At 240
        // degrees a second a full turn takes 1.5 seconds.
        if (_ring != null) _ring.Rotation -= 240 * Game.Time.UnscaledDeltaTime;
    }

    /// <summary>The template "Popup/Popup_LoginProgress".</summary>
    public static Node Build()
    {
        var (root, content) = OnlinePopups.TitledPanel(NAME, new Vector2(820, 760), "Text_22");
        var popup = root.AddComponent<PopupLoginProgress>();

        var badge = Ui.Child(content, "Emblem", new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(190, 190));
        var inner = PopupArt.Load(PopupArt.PanelInner);
        Ui.Image(badge, inner, inner == null ? new Color(0.93f, 0.91f, 1f) : Color.White).BorderScale = 2.2f;
        popup._ring = Ui.Child(badge, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        var dot = PopupArt.Icon(IconShape.Dot);
        const int dots = 8;
        for (int i = 0; i < dots; i++)
        {
            // Dot 0 sits at the top (90 degrees) and the rest follow clockwise in steps of 45, so
            // dot 2 is at 0 degrees. Size and opacity fall with i: dot 7 is 15.3 wide with an
            // alpha of 0.23.
            float a = MathF.PI / 2 - i * 2 * MathF.PI / dots;
            var n = Ui.Child(popup._ring, "Dot" + i, new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * 56, new Vector2(30, 30) * (1 - i * 0.07f));
            Ui.Image(n, dot, PopupArt.Accent with { A = 1 - i * 0.11f });
        }

        var message = PopupWidgets.Text(content, "Text_Mes", new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(700, 110), 54, PopupArt.Ink);
        message.Node.AddComponent<LocalizedLabel>().mKey = "Text_603";

        var cancel = OnlinePopups.TextButton(content, "btn_Cancel", PopupArt.ButtonDanger, PopupArt.DangerFallback, new Vector2(0, -270), new Vector2(420, 136), "Text_604");
        cancel.OnClick.AddListener(popup.OnClick);
        return root;
    }
}
