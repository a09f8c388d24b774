using Vexlo.Engine.Text;

namespace Vexlo.Engine.UI;

/// <summary>A text on the canvas: font family, size, colour, alignment, wrapping, auto-size between a smallest
/// and a largest size, and the &lt;size&gt; and &lt;color&gt; tags.</summary>
public sealed class Label : Graphic
{
    string _text = "";
    TextBlock? _block;
    LayoutKey _key;

    /// <summary>Everything the layout depends on; compared each frame without building anything.</summary>
    readonly record struct LayoutKey(string Text, string Font, float FontSize, bool AutoSize, float MinSize, float MaxSize,
        bool Wrap, bool Rich, TextAlign Align, System.Numerics.Vector2 Size, Color Color, float LineSpacing, bool CentreInk, bool Balance);

    public Label() => RaycastTarget = false;

    public string Text { get => _text; set => _text = value ?? ""; }
    public string Font { get; set; } = "Default";
    public float FontSize { get; set; } = 40;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public bool AutoSize { get; set; }
    public float MinSize { get; set; } = 10;
    /// <summary>Largest size auto-size may use.</summary>
    public float MaxSize { get; set; } = 40;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Centre the letters themselves in the line's height (a button's word), not the fonts' line box.</summary>
    public bool CentreInk { get; set; }
    /// <summary>Wrap into lines of about one length (a message of a few sentences), not as full as each can be.</summary>
    public bool Balance { get; set; }

    /// <summary>What the player reads (tags removed).</summary>
    public string ShownText => UI.RichText.Strip(_text);

    /// <summary>The size actually used after auto-size.</summary>
    public float ResolvedSize
    {
        get
        {
            Resolve();
            return _resolvedSize;
        }
    }

    float _resolvedSize;

    /// <summary>Labels that shrink together (a row of buttons): each shows at the same share of its largest size,
    /// the smallest share any of them needs to fit, so labels of one largest size get one size.</summary>
    public TextSizeGroup? SizeGroup
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
        }
    }

    TextSizeGroup? _group;
    float _fitSize;
    TextBlock? _fitBlock;

    /// <summary>Lays out the text for the node's current rectangle (cached while nothing changes).</summary>
    public TextBlock Resolve()
    {
        var fit = Fit();
        float chosen = _fitSize;
        if (AutoSize && _group != null && MaxSize > 0)
            chosen = MathF.Min(chosen, MathF.Max(MinSize, MathF.Round(MaxSize * _group.Share(), 2))); // a share of one size gives that size exactly
        if (chosen >= _fitSize) (_block, _resolvedSize) = (fit, _fitSize);
        else if (_block == null || _block == fit || _resolvedSize != chosen) (_block, _resolvedSize) = (Make(chosen, Node.Size.X), chosen);
        return _block;
    }

    /// <summary>How far this label's auto-size shrinks it on its own, as a share of its largest size.</summary>
    internal float OwnShare()
    {
        Fit();
        return AutoSize && MaxSize > 0 ? _fitSize / MaxSize : 1;
    }

    /// <summary>The label's own fit: the largest size that fits its box (the size set, without auto-size).</summary>
    TextBlock Fit()
    {
        var size = Node.Size;
        var key = new LayoutKey(_text, Font, FontSize, AutoSize, MinSize, MaxSize, Wrap, RichText, Alignment, size, Color, LineSpacing, CentreInk, Balance);
        if (_fitBlock != null && key == _key) return _fitBlock;
        _key = key;
        _block = null;
        var engine = Game.CurrentOrNull?.TextEngine ?? new ApproximateTextEngine();
        float chosen = AutoSize ? MaxSize : FontSize;
        var block = Make(chosen, size.X);
        if (AutoSize)
        {
            // Largest size that fits, stepping down by whole points.
            while (chosen > MinSize)
            {
                var m = engine.Measure(block);
                if (m.X <= size.X + 0.5f && m.Y <= size.Y + 0.5f) break;
                chosen = MathF.Max(MinSize, chosen - 1);
                block = Make(chosen, size.X);
            }
        }
        _fitSize = chosen;
        _fitBlock = block;
        return block;
    }

    TextBlock Make(float baseSize, float width)
    {
        var runs = UI.RichText.Parse(_text, baseSize, Color, RichText);
        if (baseSize != FontSize && RichText)
        {
            // Tag sizes scale with the auto-sized base so mixed-size texts keep their proportions.
            float k = baseSize / FontSize;
            for (int i = 0; i < runs.Count; i++)
                if (runs[i].Size != baseSize) runs[i] = runs[i] with { Size = runs[i].Size * k };
        }
        return new TextBlock(runs, Font, width, Wrap, Alignment, LineSpacing, CentreInk, Balance);
    }

    public override void Draw(RenderContext ctx)
    {
        if (_text.Length == 0) return;
        var block = Resolve();
        ctx.Backend.DrawText(block, Node.WorldMatrix, Node.LocalRect, ctx.Alpha * Tint.A);
    }
}

/// <summary>A row of labels that shrink to one size together (see <see cref="Label.SizeGroup"/>): the labels
/// shown with a text count, so a hidden button does not shrink the others.</summary>
public sealed class TextSizeGroup
{
    readonly List<Label> _members = new();

    internal void Add(Label l) => _members.Add(l);
    internal void Remove(Label l) => _members.Remove(l);

    /// <summary>The smallest share of its largest size that a shown member needs to fit.</summary>
    public float Share()
    {
        float share = 1;
        foreach (var l in _members)
            if (l.IsActiveAndEnabled && l.Node.ActiveInHierarchy && l.Text.Length > 0) share = MathF.Min(share, l.OwnShare());
        return share;
    }
}
