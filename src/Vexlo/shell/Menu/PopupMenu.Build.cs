/*
 * Assembles the menu's node tree in code and fills the fields that the rest of the class works on.
 * Build makes the root and panel, then the header, the three switches through Switch and the
 * button list through ListButton, driven by the Buttons table. Clicks all end in OnClick, which
 * selects its action by the button's node name, so a name here must match a case there. Pictures
 * and colours that depend on stored settings are left to the first showing, when FirstShown draws
 * them.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo;

public partial class PopupMenu
{
    /// <summary>The buttons of the menu in their order on the panel: name, label key, icon.</summary>
    static readonly (string Name, string Key, Func<Sprite?> Icon)[] Buttons =
    [
        ("btn_stage", "Text_1004", () => MenuArt.Icon(MenuIcon.Stages)),
        ("btn_shop", "Text_1005", () => PopupArt.Load("Image/UI/icon_shop")),
        ("btn_language", "Text_1006", () => PopupArt.Icon(IconShape.Globe)),
        ("btn_userInfo", "Text_1007", () => PopupArt.Icon(IconShape.Person)),
        ("btn_achievement", "Text_1008", () => MenuArt.Icon(MenuIcon.Trophy)),
        ("btn_reward", "Text_1009", () => MenuArt.Icon(MenuIcon.Gift)),
        ("btn_review", "Text_1010", () => MenuArt.Icon(MenuIcon.Star)),
        ("btn_share", "Text_1011", () => MenuArt.Icon(MenuIcon.Share)),
        ("btn_facebook", "Text_1012", () => MenuArt.Icon(MenuIcon.People)),
        ("btn_inquiry", "Text_1013", () => MenuArt.Icon(MenuIcon.Question)),
    ];

    /// <summary>Builds the menu under the scene's popup layer, hidden, as the scene object "Popup_Menu".</summary>
    public static PopupMenu Build(Node popupLayer)
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: true);
        root.SetParent(popupLayer);
        // The fields below must be filled before the menu is first shown: FirstShown runs only
        // once and its drawing skips null fields, so a part assigned later would keep its built
        // look until it is clicked.
        var menu = root.AddComponent<PopupMenu>();
        // Index 0 is on and 1 is off, as Draw expects. This has to come before the Switch calls,
        // which read entry 0 for their starting background.
        menu.mBtn_BG = [MenuArt.Switch(true), MenuArt.Switch(false)];
        menu.mSoundOnOff_Image = [PopupArt.Load("Image/UI/icon_sound_on"), PopupArt.Load("Image/UI/icon_sound_off")];
        menu.mVibrationOnOff_Image = [PopupArt.Load("Image/UI/icon_vibration_on"), PopupArt.Load("Image/UI/icon_vibration_off")];
        var content = PopupWidgets.Panel(root, new Vector2(960, 1370), 0);

        var gear = Ui.Child(content, "Icon", new Vector2(0.5f, 1), new Vector2(-190, -105), new Vector2(100, 100));
        Ui.Image(gear, PopupArt.Load("Image/UI/icon_settings")).PreserveAspect = true;
        // the title's box begins a little right of the gear, so a long title never reaches it
        var title = PopupWidgets.Text(content, "Text_Title", new Vector2(0.5f, 1), new Vector2(64, -105), new Vector2(380, 100), 72, PopupArt.Accent);
        title.Wrap = false;
        title.Node.AddComponent<LocalizedLabel>().mKey = "Text_1000";
        ResultWidgets.CloseButton(content);

        // the three switches; each row's labels shrink together, so one long name leaves no mixed sizes
        var switches = new TextSizeGroup();
        // Columns sit 300 apart and a switch is 270 wide, which leaves gaps of 30.
        var sound = Switch(menu, content, "btn_sound", new Vector2(-300, -330), "Text_1001");
        (menu.mSoundBtn, menu.mSoundIcon, menu.mSoundText) = sound;
        var vib = Switch(menu, content, "btn_vibration", new Vector2(0, -330), "Text_1002");
        (menu.mVibrationBtn, menu.mVibrationIcon, menu.mVibrationText) = vib;
        menu.btnVibration = vib.background.Node;
        var color = Switch(menu, content, "btn_color", new Vector2(300, -330), "Text_1003");
        foreach (var l in new[] { sound.label, vib.label, color.label }) l.SizeGroup = switches;
        (menu.mColorBtn, menu.mColorIcon, menu.mColorModeText) = color;
        // This picture is set once because ColorSwitch only changes its tint; the sound and
        // vibration icons get their sprites from their own switch methods.
        menu.mColorIcon.Sprite = MenuArt.Icon(MenuIcon.Palette);

        // the buttons, two columns on an inner sheet
        var sheet = Ui.Child(content, "Sheet", new Vector2(0.5f, 0), new Vector2(0, 455), new Vector2(880, 760));
        var inner = PopupArt.Load(PopupArt.PanelInner);
        Ui.Image(sheet, inner, new Color(0.95f, 0.94f, 1f)).BorderScale = 1.4f;
        // Sized for ten buttons in two columns: 2 × 410 + 20 = 840 wide and five rows with four
        // gaps, 640 + 80 = 720 high. An eleventh button needs a sixth row, so this height, the
        // sheet and the panel must grow with it.
        var list = Ui.Child(sheet, "List", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 5 * 128 + 4 * 20));
        var grid = list.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(410, 128);
        grid.CellSpacing = new Vector2(20, 20);
        grid.ColumnCount = 2;
        var names = new TextSizeGroup();
        foreach (var (name, key, icon) in Buttons)
        {
            // The icon delegate is called here, so pictures are fetched while the menu is built
            // and not when the static table is initialised.
            var b = ListButton(list, name, key, icon());
            // Relies on ListButton naming its label node "Text"; renaming it there makes this
            // lookup fail.
            b.Node.FindChild("Text")!.GetComponent<Label>()!.SizeGroup = names;
            b.OnClick.AddListener(() => menu.OnClick(name));
            // Keeps the nodes that are needed after building: FirstShown shows or hides some of
            // them, and OnEnable passes the shop's dot to DailyRewardRedot at each showing.
            switch (name)
            {
                case "btn_share": menu.btnShare = b.Node; break;
                case "btn_review": menu.btnReview = b.Node; break;
                case "btn_achievement": menu.btnAchievement = b.Node; break;
                case "btn_shop": menu.mDailyRewardRedot = ShopArt.Redot(b.Node, new Vector2(1, 1), new Vector2(-14, -14), 40); break;
            }
        }

        var version = PopupWidgets.Text(content, "Version", new Vector2(0.5f, 0), new Vector2(0, 42), new Vector2(600, 40), 28, new Color(0.40f, 0.38f, 0.52f));
        version.Text = "Vexlo · " + Strings.PACKAGE_NAME;
        return menu;
    }

    /// <summary>
    /// Returns the parts that differ between on and off, for the caller to store in the menu's
    /// fields. The icon starts without a sprite.
    /// </summary>
    static (Image background, Image icon, Label label) Switch(PopupMenu menu, Node content, string name, Vector2 pos, string key)
    {
        var node = Ui.Child(content, name, new Vector2(0.5f, 1), pos, new Vector2(270, 250));
        var button = Ui.Button(node, menu.mBtn_BG[0], Color.White, null, 0, null);
        button.PressScale = 0.96f;
        node.AddComponent<ButtonSound>();
        button.OnClick.AddListener(() => menu.OnClick(name));
        var icon = Ui.Image(Ui.Child(node, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(120, 120)), null);
        icon.PreserveAspect = true;
        var label = PopupWidgets.Text(node, "Text", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(240, 60), 40, OnText, minSize: 20);
        label.Wrap = false;
        // LocalizedLabel finds its Label on its own node, so it goes on the label's node and not
        // on the button's.
        label.Node.AddComponent<LocalizedLabel>().mKey = key;
        return (node.GetComponent<Image>()!, icon, label);
    }

    /// <summary>
    /// The node gets no position or size of its own, since the grid on the list lays it out in
    /// cells of 410 × 128.
    /// </summary>
    static Button ListButton(Node list, string name, string key, Sprite? icon)
    {
        var node = new Node(name);
        node.SetParent(list);
        var plate = PopupArt.Load(PopupArt.PanelInner);
        var button = Ui.Button(node, plate, Color.White, null, 0, null);
        button.PressScale = 0.97f;
        node.AddComponent<ButtonSound>();
        // line icons sit on an accent disc; the kit's shop picture brings its own
        bool picture = name == "btn_shop";
        var disc = Ui.Child(node, "Disc", new Vector2(0, 0.5f), new Vector2(68, 0), new Vector2(92, 92));
        // For the shop the disc is only made transparent, because it still carries the glyph and
        // keeps it in line with the other icons.
        Ui.Image(disc, PopupArt.Icon(IconShape.Dot), picture ? Color.Clear : PopupArt.Accent);
        var glyph = Ui.Child(disc, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, picture ? new Vector2(96, 96) : new Vector2(66, 66));
        Ui.Image(glyph, icon).PreserveAspect = true;
        // The disc ends at 68 + 46 = 114 and this box spans 120 to 390, so text clears the icon
        // and stays 20 inside the cell.
        var label = PopupWidgets.Text(node, "Text", new Vector2(0, 0.5f), new Vector2(255, 0), new Vector2(270, 90), 40, PopupArt.Ink, TextAlign.MiddleLeft, 20);
        label.Node.AddComponent<LocalizedLabel>().mKey = key;
        return button;
    }
}
