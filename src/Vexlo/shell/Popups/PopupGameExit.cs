/*
 * Asks the player to confirm leaving the game. PopupManager opens it directly through
 * Popup_GameExit, or from the back key when no popup is open or the newest one may not be closed
 * that way. It needs no set-up on opening: Build gives each text a LocalizedLabel key and wires
 * both buttons to OnClick by node name.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The exit confirmation: yes quits the program, no hides the popup.</summary>
public class PopupGameExit : Component
{
    public const string NAME = "Popup_GameExit";

    public void OnClick(string buttonName)
    {
        // Only "no" hides the popup, and it leaves the record on PopupQueue; BackButtonPopupClose
        // later discards that record because the popup is no longer shown.
        if (buttonName == "btn_Yes") Game.Device.Quit();
        else if (buttonName == "btn_No") PopupTransition.Hide(Node);
    }

    /// <summary>The template "Popup/Popup_GameExit": the game's name over a leaving-door sign, the question, no and yes.</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: false);
        var popup = root.AddComponent<PopupGameExit>();
        var content = PopupWidgets.Panel(root, new Vector2(860, 900), 30);

        var title = PopupWidgets.Text(content, "Text_Title", new Vector2(0.5f, 1), new Vector2(0, -105), new Vector2(700, 110), 84, PopupArt.Accent);
        title.Wrap = false;
        title.Node.AddComponent<LocalizedLabel>().mKey = "Text_1";

        var badge = Ui.Child(content, "Sign", new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(200, 200));
        var inner = PopupArt.Load(PopupArt.PanelInner);
        // A white tint keeps the picture's own colours; without a picture the plate is filled with
        // pale violet so that the sign still has a backing.
        var plate = Ui.Image(badge, inner, inner == null ? new Color(0.93f, 0.91f, 1f) : Color.White);
        plate.BorderScale = 2.2f;
        var icon = Ui.Child(badge, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(166, 166));
        Ui.Image(icon, PopupArt.Icon(IconShape.Exit), PopupArt.Accent);

        var question = PopupWidgets.Text(content, "Text_Mes", new Vector2(0.5f, 0.5f), new Vector2(0, -75), new Vector2(740, 150), 56, PopupArt.Ink);
        question.LineSpacing = 1.1f;
        question.Node.AddComponent<LocalizedLabel>().mKey = "Text_4";

        var size = new Vector2(340, 136);
        // Same size and x offsets as the two-button message box: 340 wide at -195 and 195, leaving
        // 50 between them.
        var no = PopupWidgets.KitButton(content, "btn_No", PopupArt.ButtonDanger, PopupArt.DangerFallback, new Vector2(-195, -300), size);
        PopupWidgets.ButtonText(no).Node.AddComponent<LocalizedLabel>().mKey = "Text_2";
        var yes = PopupWidgets.KitButton(content, "btn_Yes", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, new Vector2(195, -300), size);
        PopupWidgets.ButtonText(yes).Node.AddComponent<LocalizedLabel>().mKey = "Text_3";
        foreach (var b in new[] { no, yes })
        {
            // Declared inside the loop, so each listener keeps its own button's name.
            var name = b.Node.Name;
            b.OnClick.AddListener(() => popup.OnClick(name));
        }
        return root;
    }
}
