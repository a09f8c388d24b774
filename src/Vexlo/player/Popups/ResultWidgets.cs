using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>Pieces shared by the result and item screens, in the look of the other dialogs.</summary>
public static class ResultWidgets
{
    /// <summary>The reward box: the closed gift that opens (<see cref="GoldBoxChange"/>) and the sparks that burst
    /// from it, under <paramref name="parent"/> at height <paramref name="y"/>.</summary>
    public static GoldBoxChange GiftBox(Node parent, float y, float size, float sparksAbove)
    {
        var box = Ui.Child(parent, "Box", new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(size, size));
        var boxImage = Ui.Image(box, PopupArt.Load(ResultArt.GiftClosed));
        boxImage.PreserveAspect = true;
        var change = parent.AddComponent<GoldBoxChange>();
        change.mImage = boxImage;
        change.mSprites = [PopupArt.Load(ResultArt.GiftClosed), PopupArt.Load(ResultArt.GiftOpen)];

        var emitter = Sparkles(parent, "Sparks", new Vector2(0, y + sparksAbove));
        parent.AddComponent<RewardBurst>().mEmitter = emitter;
        return change;
    }

    /// <summary>An emitter of warm sparkles at <paramref name="pos"/> (from the parent's centre); the defaults are
    /// the reward burst, smaller bursts give their own ranges.</summary>
    public static ParticleEmitter Sparkles(Node parent, string name, Vector2 pos, Color? color = null,
        Vector2? speed = null, Vector2? gravity = null, Vector2? lifetime = null, Vector2? startSize = null, float endScale = 0.2f)
    {
        var node = Ui.Child(parent, name, new Vector2(0.5f, 0.5f), pos, Vector2.Zero);
        var emitter = node.AddComponent<ParticleEmitter>();
        emitter.Sprite = ResultArt.Sparkle;
        emitter.Color = color ?? ResultArt.Warm;
        emitter.Speed = speed ?? new Vector2(260, 620);
        emitter.Gravity = gravity ?? new Vector2(0, -500);
        emitter.Lifetime = lifetime ?? new Vector2(0.5f, 0.9f);
        emitter.StartSize = startSize ?? new Vector2(30, 62);
        emitter.EndScale = endScale;
        return emitter;
    }

    /// <summary>The gold counter: a dark pill with the coin on its left and the digits.</summary>
    public static (Node pill, Label text) GoldPill(Node parent, string name, Vector2 anchor, Vector2 pos, float width = 300)
    {
        var pill = Ui.Child(parent, name, anchor, pos, new Vector2(width, 92));
        Ui.Image(pill, ResultArt.Plate, ResultArt.PillColor).BorderScale = 0.95f;
        var coin = Ui.Child(pill, "Coin", new Vector2(0, 0.5f), new Vector2(12, 2), new Vector2(104, 104));
        Ui.Image(coin, PopupArt.Load(ResultArt.Coin)).PreserveAspect = true;
        var textNode = Ui.Child(pill, "Text_Gold", new Vector2(0.5f, 0.5f), new Vector2(34, 0), new Vector2(width - 110, 76));
        var text = Ui.Label(textNode, "0", 54, Color.White, TextAlign.MiddleRight, font: "Together");
        text.AutoSize = true;
        text.MinSize = 24;
        text.Wrap = false;
        return (pill, text);
    }

    public static readonly Color CardEdge = new(0.82f, 0.78f, 0.97f);

    /// <summary>A crisp rounded card: a thin lavender edge around a pale fill.</summary>
    public static void Card(Node node, Color? fill = null, Color? edge = null, float corner = 0.7f)
    {
        Ui.Image(node, ResultArt.Plate, edge ?? CardEdge).BorderScale = corner;
        var face = Ui.Stretched(node, "Face", 4);
        Ui.Image(face, ResultArt.Plate, fill ?? ResultArt.CardColor).BorderScale = corner * 0.94f;
    }

    /// <summary>Light behind a prize: slowly turning rays over a soft glow.</summary>
    public static Node Shine(Node parent, string name, Vector2 pos, float size, Color tint)
    {
        var shine = Ui.Child(parent, name, new Vector2(0.5f, 0.5f), pos, new Vector2(size, size));
        var glow = Ui.Stretched(shine, "Glow", size * 0.18f);
        Ui.Image(glow, ResultArt.Glow, tint with { A = tint.A * 0.9f });
        var rays = Ui.Stretched(shine, "Rays");
        Ui.Image(rays, ResultArt.Rays, tint);
        rays.AddComponent<Spin>().Speed = 16;
        return shine;
    }

    /// <summary>A round inset plate holding an icon, the badge at the top of a dialog.</summary>
    public static Image IconPlate(Node parent, string name, Vector2 pos, float size, Sprite? icon, Color tint, float iconScale = 0.78f)
    {
        var plate = Ui.Child(parent, name, new Vector2(0.5f, 1), pos, new Vector2(size, size));
        var inner = PopupArt.Load(PopupArt.PanelInner);
        var bg = Ui.Image(plate, inner, inner == null ? ResultArt.CardColor : Color.White);
        bg.BorderScale = size / 96f;
        var n = Ui.Child(plate, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * iconScale, size * iconScale));
        var img = Ui.Image(n, icon, tint);
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>The round close button at the panel's top right corner, "btn_back" (the popup manager wires it).</summary>
    public static Button CloseButton(Node content)
    {
        var back = Ui.Child(content, "btn_back", new Vector2(1, 1), new Vector2(-58, -58), new Vector2(112, 112));
        var close = PopupArt.Load(PopupArt.ButtonClose);
        var b = Ui.Button(back, close, close == null ? PopupArt.DangerFallback : Color.White, null, 0, null);
        if (close == null) Ui.Image(Ui.Child(back, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64)), PopupArt.Icon(IconShape.Cross));
        back.AddComponent<ButtonSound>();
        return b;
    }

    /// <summary>A kit button with a coin and a price on it.</summary>
    public static (Button button, Label price) PriceButton(Node parent, string name, Vector2 pos, Vector2 size)
    {
        var b = PopupWidgets.KitButton(parent, name, PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, pos, size);
        var coin = Ui.Child(b.Node, "Coin", new Vector2(0, 0.5f), new Vector2(size.X * 0.24f, 8), new Vector2(76, 76));
        Ui.Image(coin, PopupArt.Load(ResultArt.Coin)).PreserveAspect = true;
        var t = new Node("Text_Price").Stretch(size.X * 0.40f, 22, 30, 10);
        t.SetParent(b.Node);
        var price = Ui.Label(t, "", 54, Color.White, font: "Together");
        price.AutoSize = true;
        price.MinSize = 24;
        price.Wrap = false;
        b.Node.AddComponent<ButtonSound>();
        return (b, price);
    }

    /// <summary>A label with a thin dark outline, for numbers over busy or changing pictures.</summary>
    public static Label ShadowedNumber(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, Color color)
    {
        var node = Ui.Child(parent, name, anchor, pos, size);
        var outline = new List<Label>();
        var ink = new Color(0.20f, 0.12f, 0.36f, 0.9f);
        foreach (var o in new Vector2[] { new(-2.5f, -2.5f), new(2.5f, -2.5f), new(-2.5f, 2.5f), new(2.5f, 2.5f), new(0, -4.5f) })
        {
            var n = Ui.Child(node, "Outline", new Vector2(0.5f, 0.5f), o, size);
            var l = Ui.Label(n, "", fontSize, ink, font: "Together");
            l.AutoSize = true;
            l.MinSize = 20;
            l.Wrap = false;
            outline.Add(l);
        }
        // the label itself draws last, over its outline
        var label = Ui.Label(Ui.Child(node, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, size), "", fontSize, color, font: "Together");
        label.AutoSize = true;
        label.MinSize = 20;
        label.Wrap = false;
        node.AddComponent<LabelShadow>().Init(label, outline);
        return label;
    }

    public static string Digits(long n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Keeps the outline copies of a label on its text.</summary>
public sealed class LabelShadow : Component
{
    Label? _label;
    List<Label> _copies = new();

    public void Init(Label label, List<Label> copies)
    {
        _label = label;
        _copies = copies;
    }

    protected override void LateUpdate()
    {
        if (_label == null) return;
        foreach (var c in _copies)
            if (c.Text != _label.Text) c.Text = _label.Text;
    }
}

/// <summary>Turns its node steadily.</summary>
public sealed class Spin : Component
{
    public float Speed = 20;

    protected override void Update() => Node.Rotation += Speed * Game.Time.DeltaTime;
}

/// <summary>A gentle idle scale pulse.</summary>
public sealed class Breathe : Component
{
    public float Amount = 0.04f;
    public float Period = 1.6f;
    float _t;

    protected override void OnEnable() => _t = 0;

    protected override void Update()
    {
        _t += Game.Time.DeltaTime;
        float k = 1 + Amount * MathF.Sin(_t * 2 * MathF.PI / Period);
        Node.LocalScale = new Vector2(k, k);
    }
}

/// <summary>Coins that spring out of a prize and fly into the gold counter, which then counts up.</summary>
public sealed class CoinShower : Component
{
    public const int COUNT = 12;
    readonly List<Node> _coins = new();

    /// <summary>Builds the hidden coins under the node (draw it above everything it flies over).</summary>
    public static CoinShower Build(Node parent)
    {
        var layer = Ui.Stretched(parent, "Coins");
        var shower = layer.AddComponent<CoinShower>();
        var sprite = PopupArt.Load(ResultArt.Coin);
        for (int i = 0; i < COUNT; i++)
        {
            var c = Ui.Child(layer, "coin" + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
            Ui.Image(c, sprite).PreserveAspect = true;
            c.SetActive(false);
            shower._coins.Add(c);
        }
        return shower;
    }

    /// <summary>Sends the coins from one canvas point to another; the label counts from one amount to the other
    /// as they land and ends on the second.</summary>
    public void Fly(Vector2 from, Vector2 to, Label counter, long before, long after)
    {
        var rnd = Game.Random;
        counter.Text = ResultWidgets.Digits(before);
        bool counting = false;
        var target = counter.Node.Parent;
        for (int i = 0; i < _coins.Count; i++)
        {
            var c = _coins[i];
            float delay = i * 0.035f;
            c.DOKill();
            c.SetActive(true);
            c.Position = from;
            c.LocalScale = new Vector2(0.5f, 0.5f);
            float a = i * 2 * MathF.PI / _coins.Count + rnd.Range(-0.3f, 0.3f);
            var spread = from + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rnd.Range(90f, 190f);
            c.DOScale(1, 0.25f);
            c.DOMove(spread, 0.28f).OnComplete(() =>
            {
                c.DOScale(0.7f, 0.42f).SetDelay(delay);
                c.DOMove(to, 0.42f).SetDelay(delay).SetEase(Ease.InQuad).OnComplete(() =>
                {
                    c.SetActive(false);
                    if (target != null)
                    {
                        target.DOKill();
                        target.LocalScale = new Vector2(1.12f, 1.12f);
                        target.DOScale(1, 0.18f);
                    }
                    if (counting) return;
                    counting = true;
                    Game.Tweens.To(counter, () => 0f, p => counter.Text = ResultWidgets.Digits(before + (long)MathF.Round((after - before) * p)), 1f, 0.55f)
                        .SetEase(Ease.OutCubic)
                        .OnComplete(() => counter.Text = ResultWidgets.Digits(after));
                });
            });
        }
    }
}
