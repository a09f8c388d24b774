using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>A first-time tip: a small card with one rule, and a hand pointing at what it is about. A tap anywhere,
/// or Escape, puts it away.</summary>
public class PopupTip : Component
{
    public const string NAME = "Popup_Tip";

    const float CardHeight = 380, HandSize = 150, CardShift = 390, EdgeRow = 600;

    public Label? mText;
    public LocalizedLabel? mTextKey;
    public Node? mCard, mHand, mRing;

    /// <summary>The tip on show.</summary>
    public string TipName { get; private set; } = "";

    /// <summary>Shows the tip's text; the card sits in the half of the screen away from the target, the hand at the target.</summary>
    public void Setting(FirstTips.Tip tip, Node? target)
    {
        TipName = tip.Name;
        if (mTextKey != null)
        {
            mTextKey.mArgument = tip.Argument;
            mTextKey.mKey = tip.TextKey;
        }
        _target = target;
        Place();
    }

    Node? _target;

    // the target may still be moving in (a dialog opening under the tip), so the marks follow it
    protected override void LateUpdate() => Place();

    void Place()
    {
        var target = _target is { IsAlive: true } t ? t : null;
        var canvas = Node.WorldBounds;
        bool targetLow = target != null && target.WorldBounds.Center.Y < canvas.Center.Y;
        // well clear of the board's middle, between the top and bottom button rows
        if (mCard != null) mCard.AnchoredPosition = new Vector2(0, target == null ? 0 : targetLow ? CardShift : -CardShift);
        mRing?.SetActive(target != null);
        if (mHand == null) return;
        mHand.SetActive(target != null);
        if (target == null) return;
        var at = target.WorldBounds;
        if (mRing != null)
        {
            mRing.SizeDelta = new Vector2(Math.Clamp(at.Width * 1.3f, 140, 600), Math.Clamp(at.Height * 1.3f, 140, 480));
            mRing.Position = at.Center;
        }
        // the hand comes from the side away from the card, unless that side is the edge of the screen (the top or
        // bottom row of buttons, where the card is far off anyway); the finger points up, turned over from above
        float dy = at.Center.Y - canvas.Center.Y;
        bool fromAbove = targetLow ? dy < -EdgeRow : dy < EdgeRow;
        mHand.Rotation = fromAbove ? 180 : 0;
        mHand.Position = new Vector2(at.Center.X + (fromAbove ? -20 : 20), fromAbove ? at.YMax + HandSize * 0.55f : at.Y - HandSize * 0.55f);
    }

    /// <summary>The template "Popup/Popup_Tip": the dim and the card both put it away.</summary>
    public static Node Build()
    {
        var res = Game.Current.Resources;
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: true);
        // a lighter dim than a dialog's: what the tip is about stays easy to see
        root.FindChild("bg")!.GetComponent<Image>()!.Color = PopupArt.Dim with { A = 0.4f };
        var popup = root.AddComponent<PopupTip>();
        var content = PopupWidgets.Panel(root, new Vector2(900, CardHeight));
        popup.mCard = content;
        var sign = ResultWidgets.IconPlate(content, "Sign", new Vector2(0, -20), 110, null, PopupArt.Accent);
        Ui.Label(Ui.Stretched(sign.Node, "Mark"), "!", 70, Color.White, font: "Together");
        popup.mText = PopupWidgets.Text(content, "Text_Tip", new Vector2(0.5f, 1), new Vector2(0, -188), new Vector2(800, 200), 44, PopupArt.Ink, minSize: 24);
        popup.mText.LineSpacing = 1.1f;
        popup.mText.Balance = true;
        popup.mTextKey = popup.mText.Node.AddComponent<LocalizedLabel>();
        var more = PopupWidgets.Text(content, "Text_Continue", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(800, 50), 32, PopupArt.Accent, minSize: 20);
        more.Node.AddComponent<LocalizedLabel>().mKey = "Text_1110";
        // the whole card is the close button, so a tap on it puts the tip away as a tap beside it does
        var close = Ui.Stretched(content, "btn_back");
        Ui.Image(close, null, Color.Clear, raycast: true);
        var b = close.AddComponent<Button>();
        b.PressScale = 1;
        b.PressedColor = Color.White;
        close.AddComponent<ButtonSound>();

        // a ring round what the tip is about, bright over the dim
        var ring = Ui.Child(root, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        Ui.Image(ring, res.Load<Sprite>("Image/Tutorial/tap_ring"), new Color(1f, 0.86f, 0.4f));
        popup.mRing = ring;
        var hand = Ui.Child(root, "Hand", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(HandSize, HandSize));
        Ui.Image(hand, res.Load<Sprite>("Image/Tutorial/hand")).PreserveAspect = true;
        hand.AddComponent<HandPulse>();
        popup.mHand = hand;
        return root;
    }

    sealed class HandPulse : Component
    {
        float _t;

        protected override void Update()
        {
            _t += Game.Time.DeltaTime;
            float s = 1 + MathF.Sin(_t * 5) * 0.05f;
            Node.LocalScale = new Vector2(s, s);
        }
    }
}
