using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The language popup: one button per language, the current one marked.</summary>
public class PopupLanguage : Component
{
    public const string NAME = "Popup_Language";

    /// <summary>Each language's name as its speakers write it, in <see cref="LanguageType"/> order.</summary>
    public static readonly string[] LanguageNames =
    [
        "한국어", "English", "日本語", "简体中文", "繁體中文", "Deutsch", "Italiano", "Español",
        "Français", "Bahasa Indonesia", "Português (Brasil)", "Tiếng Việt", "Türkçe", "ไทย", "Русский", "हिन्दी",
    ];

    /// <summary>Button pictures: 0 selected, 1 not selected.</summary>
    public Sprite?[] sp_btn = new Sprite?[2];
    /// <summary>
    /// Empty until Build has made all the buttons, so a ButtonImageCheck that comes earlier loops
    /// over nothing.
    /// </summary>
    public Image[] btn_Image = [];
    public Label? Text_title;
    /// <summary>
    /// Check marks in the same order as btn_Image.
    /// </summary>
    readonly List<Node> _marks = new();

    protected override void OnEnable() => ButtonImageCheck();

    public void ButtonImageCheck()
    {
        int current = Math.Max(0, Stored.Language.Get());
        for (int i = 0; i < btn_Image.Length; i++)
        {
            bool selected = i == current;
            var sprite = sp_btn[selected ? 0 : 1];
            btn_Image[i].Sprite = sprite;
            btn_Image[i].Type = sprite is { Border: var b } && b != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
            if (sprite == null) btn_Image[i].Color = selected ? PopupArt.PrimaryFallback : PopupArt.SecondaryFallback;
            if (i < _marks.Count) _marks[i].SetActive(selected);
            // the language in use is marked, not offered
            if (btn_Image[i].Node.GetComponent<Button>() is { } button) button.Enabled = !selected;
        }
        var font = LocalizationManager.Instance.mFont;
        if (font != null && Text_title != null) Text_title.Font = font.Name;
    }

    /// <summary>
    /// The locale changes first because the redraw reads the stored language and the manager's
    /// current font.
    /// </summary>
    public void OnClick(int languageIndex)
    {
        LocalizationManager.Instance.ChangeLocale((LanguageType)languageIndex);
        ButtonImageCheck();
    }

    /// <summary>The template "Popup/Popup_Language": a tall panel with a two-column list of languages.</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: true);
        var popup = root.AddComponent<PopupLanguage>();
        popup.sp_btn = [PopupArt.Load(PopupArt.ButtonPrimary), PopupArt.Load(PopupArt.ButtonSecondary)];
        const float width = 920, height = 1490;
        var content = PopupWidgets.Panel(root, new Vector2(width, height), 10);

        var globe = Ui.Child(content, "Globe", new Vector2(0.5f, 1), new Vector2(-150, -115), new Vector2(110, 110));
        Ui.Image(globe, PopupArt.Icon(IconShape.Globe), PopupArt.Accent);
        // the title's box begins a little right of the globe, so a long title never reaches it
        popup.Text_title = PopupWidgets.Text(content, "Text_title", new Vector2(0.5f, 1), new Vector2(69, -115), new Vector2(300, 110), 80, PopupArt.Accent);
        popup.Text_title.Wrap = false;
        popup.Text_title.Node.AddComponent<LocalizedLabel>().mKey = "Text_1";
        // the font component would put the player's font on it; ButtonImageCheck does that for the title
        popup.Text_title.Node.GetComponent<LanguageFontChange>()?.Destroy();

        var back = Ui.Child(content, "btn_back", new Vector2(1, 1), new Vector2(-58, -58), new Vector2(112, 112));
        var close = PopupArt.Load(PopupArt.ButtonClose);
        Ui.Button(back, close, close == null ? PopupArt.DangerFallback : Color.White, null, 0, null);
        if (close == null) Ui.Image(Ui.Child(back, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64)), PopupArt.Icon(IconShape.Cross));

        var list = Ui.Child(content, "List", new Vector2(0.5f, 0.5f), new Vector2(0, -62), new Vector2(820, 8 * 128 + 7 * 26));
        var grid = list.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(398, 128);
        grid.CellSpacing = new Vector2(24, 26);
        grid.ColumnCount = 2;
        var images = new List<Image>();
        for (int i = 0; i < LanguageNames.Length; i++)
        {
            var type = (LanguageType)i;
            var node = new Node("btn_" + type);
            node.SetParent(list);
            var button = Ui.Button(node, popup.sp_btn[1], Color.White, null, 0, null);
            int index = i;
            button.OnClick.AddListener(() => popup.OnClick(index));
            images.Add(node.GetComponent<Image>()!);
            var label = PopupWidgets.ButtonText(button, 46);
            label.Text = LanguageNames[i];
            // each name in the face of its own language, whatever the current one
            label.Font = LocalizationManager.LabelFont(type);
            label.Node.GetComponent<LanguageFontChange>()?.Destroy();
            // room on the left for the check mark of the language in use
            label.Node.Stretch(88, 22, 36, 10);
            var mark = Ui.Child(node, "Check", new Vector2(0, 0.5f), new Vector2(50, 7), new Vector2(52, 52));
            Ui.Image(mark, PopupArt.Icon(IconShape.Check), Color.White);
            popup._marks.Add(mark);
        }
        popup.btn_Image = images.ToArray();
        return root;
    }
}
