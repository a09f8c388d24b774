using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>
/// Draws the number of the label on its node from the stage list's digit pictures, one image per digit,
/// tinted with the label's colour and sized by its font size (from the digits drawn at that size, so they are
/// shown one texel per unit). The label keeps the text and its look but is
/// not drawn itself: a list scrolling through tens of thousands of numbers then never prepares a new text.
/// </summary>
public sealed class StageListDigits : Component
{
    const int MaxDigits = 6;

    Label? _source;
    readonly Image?[] _digits = new Image?[MaxDigits];
    readonly Sprite[][] _sets = new Sprite[StageListArt.DigitSizes.Length][];
    string _text = "";
    float _size;
    Color _color;

    protected override void Awake()
    {
        _source = GetComponent<Label>();
        if (_source == null) return;
        _source.Enabled = false;
        for (int set = 0; set < _sets.Length; set++)
        {
            _sets[set] = new Sprite[10];
            for (int d = 0; d <= 9; d++) _sets[set][d] = StageListArt.Digit(d, set);
        }
        for (int i = 0; i < MaxDigits; i++)
        {
            var n = new Node("digit" + i).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
            n.SetParent(Node);
            _digits[i] = Ui.Image(n, null);
            n.SetActive(false);
        }
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Lays the digits out again when the label's text, size or colour changed.</summary>
    public void Refresh()
    {
        var src = _source;
        if (src == null) return;
        if (src.Text == _text && src.FontSize == _size && src.Color == _color) return;
        _text = src.Text;
        _size = src.FontSize;
        _color = src.Color;
        int set = StageListArt.DigitSet(_size);
        var sprites = _sets[set];
        // canvas units per pixel of the digit pictures at this size
        float k = _size / StageListArt.DigitSizes[set];
        int count = 0;
        float total = 0;
        foreach (char c in _text)
        {
            if (c is < '0' or > '9' || count == MaxDigits) continue;
            total += sprites[c - '0'].NativeSize.X * k;
            count++;
        }
        float x = -total / 2;
        int i = 0;
        foreach (char c in _text)
        {
            if (c is < '0' or > '9' || i == MaxDigits) continue;
            var sprite = sprites[c - '0'];
            var size = sprite.NativeSize * k;
            var image = _digits[i++]!;
            image.Sprite = sprite;
            image.Color = _color;
            image.Node.SizeDelta = size;
            image.Node.AnchoredPosition = new Vector2(x + size.X / 2, 0);
            image.Node.SetActive(true);
            x += size.X;
        }
        for (; i < MaxDigits; i++) _digits[i]!.Node.SetActive(false);
    }
}
