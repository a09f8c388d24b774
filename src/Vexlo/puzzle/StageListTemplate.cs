/*
 * Builds the stage list popup as a node tree in code and registers it so the popup templates can
 * produce it by name. Build makes the root, puts a StageScript on it, and then the header, list
 * and field builders add their nodes to one panel and hand the parts the popup needs back through
 * its fields. The list is a fixed grid of seven rows of five buttons under one ScrollController,
 * and the button builder wires a ButtonManager to the nodes it creates. Art that fails to load in
 * the header and list frame is replaced by tinted shapes or drawn icons. StageRingPulse, at the
 * end, animates the ring node that each button carries.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The template "Popup/Popup_Stage".</summary>
public partial class StageScript
{
    /// <summary>
    /// Seven is the most rows the 1160 high window can touch at once: scrolled by 100 it covers 100
    /// to 1260, which is rows 0 to 6 at 200 each. A taller view or a lower row needs this count
    /// worked out again.
    /// </summary>
    public const int ROWS = 7;
    public const int BUTTONS_PER_ROW = 5;
    public const float ROW_HEIGHT = 200;
    public static readonly Vector2 ButtonSize = new(148, 176);
    /// <summary>
    /// Button width 148 plus a gap of 20. The ring is 20 wider than the button, so it reaches 10
    /// past each side and stays clear of the neighbour.
    /// </summary>
    const float ButtonStep = 168;
    const float ViewWidth = 880, ViewHeight = 1160;

    /// <summary>Registers the template with the popup templates.</summary>
    public static void RegisterTemplate(ResourceLoader res) => res.RegisterTemplate(PopupManager.POPUP_FOLDER + NAME, Build);

    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: true);
        // The component comes before its parts because the builders write into its fields; the
        // references they set are not there until they have run.
        var popup = root.AddComponent<StageScript>();
        var content = PopupWidgets.Panel(root, new Vector2(960, 1640), -10);

        BuildHeader(popup, content);
        popup.mScrollController = BuildList(content);
        BuildField(popup, content);
        return root;
    }

    static void BuildHeader(StageScript popup, Node content)
    {
        var pill = Ui.Child(content, "StarTotal", new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(330, 112));
        var inner = PopupArt.Load(PopupArt.PanelInner);
        Ui.Image(pill, inner, inner == null ? new Color(0.93f, 0.91f, 1f) : Color.White);
        var star = Ui.Child(pill, "Star", new Vector2(0, 0.5f), new Vector2(66, 2), new Vector2(86, 86));
        var starSprite = PopupArt.Load("Image/UI/star_filled");
        Ui.Image(star, starSprite ?? StageListArt.Stars(1), Color.White).PreserveAspect = true;
        var total = Ui.Child(pill, "Text_StarScore", new Vector2(0, 0.5f), new Vector2(210, 0), new Vector2(200, 96));
        popup.mStarScroe = Ui.Label(total, "0", 66, PopupArt.Ink, TextAlign.MiddleCenter, "Together");
        // With wrapping off, a long total shrinks from 66 towards 36 on one line instead of
        // breaking inside the 200 wide box.
        popup.mStarScroe.AutoSize = true;
        popup.mStarScroe.MinSize = 36;
        popup.mStarScroe.Wrap = false;

        var back = Ui.Child(content, "btn_back", new Vector2(1, 1), new Vector2(-66, -70), new Vector2(112, 112));
        var close = PopupArt.Load(PopupArt.ButtonClose);
        Ui.Button(back, close, close == null ? PopupArt.DangerFallback : Color.White, null, 0, null);
        // The fallback button is only a coloured shape, so the cross is drawn on top just when the
        // close art is missing.
        if (close == null) Ui.Image(Ui.Child(back, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64)), PopupArt.Icon(IconShape.Cross));
        back.AddComponent<ButtonSound>();
    }

    static ScrollController BuildList(Node content)
    {
        var frame = Ui.Child(content, "List", new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(ViewWidth + 20, ViewHeight + 20));
        // The pivot on the top edge makes -190 the distance from the panel's top to the frame's
        // top, so a change of ViewHeight moves only the lower edge.
        frame.Pivot = new Vector2(0.5f, 1);
        var inner = PopupArt.Load(PopupArt.PanelInner);
        Ui.Image(frame, inner, inner == null ? new Color(0.93f, 0.91f, 1f) : Color.White);

        // The inset of 10 on each side takes back the 20 added to the frame, leaving a window of
        // exactly ViewWidth by ViewHeight.
        var viewport = Ui.Stretched(frame, "Viewport", 10);
        viewport.AddComponent<RectMask>();

        var panel = new Node("Content").Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(ViewWidth, ROW_HEIGHT * ROWS), new Vector2(0.5f, 1));
        panel.SetParent(viewport);
        // takes the presses that land between buttons, so a drag can start anywhere on the list
        Ui.Image(panel, null, Color.Clear, raycast: true);
        var scroll = panel.AddComponent<ScrollController>();
        scroll._viewPort = viewport;
        scroll._extraArea = 20;

        // These sprite arrays are made once and shared by all 35 buttons, so changing an element
        // through one button changes it for the others.
        var buttonFaces = new[] { StageListArt.Tile(0), StageListArt.Tile(1), StageListArt.Tile(2) };
        var stars = Enumerable.Range(0, 4).Select(StageListArt.Stars).ToArray();
        for (int r = 0; r < ROWS; r++)
        {
            var row = new Node("Row" + r).Place(new Vector2(0.5f, 1), new Vector2(0, -r * ROW_HEIGHT), new Vector2(ViewWidth, ROW_HEIGHT), new Vector2(0.5f, 1));
            row.SetParent(panel);
            var manager = row.AddComponent<ButtonIndexManager>();
            for (int i = 0; i < BUTTONS_PER_ROW; i++)
            {
                // Centres the row on 0: slots 0 to 4 land at -336, -168, 0, 168 and 336. The 2f
                // keeps the half step an even button count would need.
                var position = new Vector2((i - (BUTTONS_PER_ROW - 1) / 2f) * ButtonStep, 0);
                // Buttons and positions are parallel lists, so both must be added in the same pass
                // and order.
                manager._buttons.Add(BuildButton(row, i, position, buttonFaces, stars));
                manager._buttonPositions.Add(position);
            }
            scroll._indexManager.Add(manager);
        }
        return scroll;
    }

    static ButtonManager BuildButton(Node row, int slot, Vector2 position, Sprite[] faces, Sprite[] stars)
    {
        var node = Ui.Child(row, "btn_stage" + slot, new Vector2(0.5f, 0.5f), position, ButtonSize);
        var button = Ui.Button(node, faces[0], Color.White, null, 0, null);
        // only locked stages are disabled, and their face has the tint in it already
        button.DisabledColor = Color.White;
        var b = node.AddComponent<ButtonManager>();
        b.sp_btnImage = faces;
        b.sp_starImage = stars;
        b.mBtnStage = button;
        b.mBtnImage = node.GetComponent<Image>();
        button.OnClick.AddListener(b.OnClick);
        node.AddComponent<ButtonSound>();

        var ring = Ui.Child(node, "Current", new Vector2(0.5f, 0.5f), new Vector2(0, 1), ButtonSize + new Vector2(20, 20));
        Ui.Image(ring, StageListArt.Ring(), PopupArt.Accent);
        ring.AddComponent<StageRingPulse>();
        ring.SetActive(false);
        b.mCurrentMark = ring;

        var number = Ui.Child(node, "Text_stageNum", new Vector2(0.5f, 0.5f), new Vector2(0, 24), new Vector2(140, 84));
        b.mText_stageNum = Ui.Label(number, "", 64, ButtonManager.NumberColor, TextAlign.MiddleCenter, "Together");
        b.mText_stageNum.Wrap = false;
        // Must follow the label: StageListDigits looks for it on this node in Awake and does
        // nothing without one. It then disables the label and draws from its text, size and
        // colour, so callers still write to mText_stageNum.
        number.AddComponent<StageListDigits>();

        var strip = Ui.Child(node, "Star", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(StageListArt.ShownStripWidth, StageListArt.ShownStripHeight));
        b.mStarImage = Ui.Image(strip, stars[0]);

        // the lock takes the stars' place; the veil over the whole button, number included, is in the locked
        // face and the number's colour
        var lockNode = Ui.Stretched(node, "Lock");
        var lockIcon = Ui.Child(lockNode, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(64, 64));
        Ui.Image(lockIcon, StageListArt.Lock(), Color.White);
        lockNode.SetActive(false);
        b.mStageLock = lockNode;
        return b;
    }

    static void BuildField(StageScript popup, Node content)
    {
        const float y = 132, height = 128;
        var fieldNode = Ui.Child(content, "Input", new Vector2(0.5f, 0), new Vector2(-142, y), new Vector2(560, height));
        Ui.Image(fieldNode, StageListArt.Field(), Color.White, raycast: true);
        var field = fieldNode.AddComponent<InputField>();
        field.ContentType = ContentType.Standard;
        // Nine digits reach 999,999,999 at most, which fits an int; ten could overflow it.
        field.CharacterLimit = 9;
        popup.mText_Input = field;

        popup.mText_Placeholder = PopupWidgets.Text(fieldNode, "Placeholder", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 96), 52,
            new Color(0.62f, 0.58f, 0.76f), minSize: 30);
        popup.mText_Placeholder.Wrap = false;
        var typed = PopupWidgets.Text(fieldNode, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 96), 60, PopupArt.Ink, minSize: 30);
        typed.Wrap = false;
        field.Placeholder = popup.mText_Placeholder;
        field.TextComponent = typed;

        var go = PopupWidgets.KitButton(content, "btn_go", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, new Vector2(288, y), new Vector2(250, height));
        // Moves the anchor to the panel's bottom centre, the one the input field uses, so the
        // shared y and height line the two up with a gap of 25 between them.
        go.Node.AnchorMin = go.Node.AnchorMax = new Vector2(0.5f, 0);
        var glyph = Ui.Child(go.Node, "Icon", new Vector2(0.5f, 0.5f), new Vector2(4, 6), new Vector2(78, 78));
        Ui.Image(glyph, StageListArt.Play(), Color.White);
        go.OnClick.AddListener(popup.OnClick);
        popup.mGoButton = go;
        go.Node.AddComponent<ButtonSound>();
    }
}

/// <summary>Lets the ring around the stage being played breathe gently.</summary>
public sealed class StageRingPulse : Component
{
    Image? _image;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        if (_image == null) return;
        float t = (float)Game.Time.UnscaledTime;
        // Alpha swings between 0.4 and 1.0, one cycle taking 2π / 4.2, about 1.5 on the clock. It
        // comes from the clock rather than a running sum, so a ring shown later joins at the
        // current phase; the colour's other channels are kept.
        _image.Color = _image.Color with { A = 0.7f + 0.3f * MathF.Sin(t * 4.2f) };
    }
}
