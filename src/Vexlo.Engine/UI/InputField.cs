/*
 * Runs a single-line text field whose focus lives in the game's event system, not here: a click
 * stores this field there, and IsFocused compares against it. While focused, Update turns each
 * frame's typed text and keys into assignments to Text. That setter filters, stores, refreshes the
 * label and placeholder, then raises OnValueChanged. Draw adds only the caret, placed from the
 * label's resolved layout.
 */
namespace Vexlo.Engine.UI;

public enum ContentType { Standard, IntegerNumber, Alphanumeric }

/// <summary>A one-line text entry: click to focus, type, Backspace deletes, Enter ends the edit. Shows the
/// placeholder while empty and a blinking caret while focused.</summary>
public sealed class InputField : Component, IPointerClickHandler, IDrawable
{
    string _text = "";
    double _focusTime;

    public Label? TextComponent { get; set; }
    public Label? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; }
    public bool Interactable { get; set; } = true;
    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public bool IsFocused => Game.CurrentOrNull?.Events.Focused == this;

    public string Text
    {
        get => _text;
        set
        {
            var v = Filter(value ?? "");
            // Compared after filtering, so a rejected character, or one typed past the limit,
            // raises no event.
            if (v == _text) return;
            _text = v;
            Refresh();
            OnValueChanged.Invoke(_text);
        }
    }

    protected override void Start() => Refresh();

    void Refresh()
    {
        if (TextComponent != null) TextComponent.Text = _text;
        // the caret of a focused field sits where the text begins, so the placeholder gives way to it
        Placeholder?.Node.SetActive(_text.Length == 0 && !IsFocused);
    }

    string Filter(string v)
    {
        // The minus test uses the position in the unfiltered input: "-1-2a" becomes "-12", but
        // "a-5" becomes "5".
        if (ContentType == ContentType.IntegerNumber)
            v = new string(v.Where((c, i) => char.IsAsciiDigit(c) || (c == '-' && i == 0)).ToArray());
        else if (ContentType == ContentType.Alphanumeric)
            v = new string(v.Where(char.IsAsciiLetterOrDigit).ToArray());
        // Cut after filtering, so dropped characters don't use up the limit; zero or less means no
        // limit.
        if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
        return v;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable) return;
        Focus();
    }

    public void Focus()
    {
        Game.Events.Focused = this;
        // Restarts the blink phase: at 0.3 s the half-second count is 0 and the caret shows, at
        // 0.7 s it is 1 and hidden.
        _focusTime = Game.Time.UnscaledTime;
        Refresh();
    }

    internal void LoseFocus()
    {
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        var input = Game.Input;
        // Typed text goes in before Backspace is handled, so with both in one frame the deletion
        // takes the newest character.
        if (input.TypedText.Length > 0) Text = _text + input.TypedText;
        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0) Text = _text[..^1];
        if (input.GetKeyDown(Key.Enter))
        {
            // Cleared before LoseFocus, because its Refresh reads IsFocused and would otherwise
            // keep an empty field's placeholder hidden.
            Game.Events.Focused = null;
            LoseFocus();
        }
    }

    protected override void OnDisable()
    {
        // Disabling gives up focus without raising OnEndEdit.
        if (Game.CurrentOrNull?.Events.Focused == this) Game.Events.Focused = null;
        Refresh();
    }

    public void Draw(RenderContext ctx)
    {
        if (!IsFocused || TextComponent == null) return;
        // caret after the text, blinking twice a second
        if (((int)((Game.Time.UnscaledTime - _focusTime) * 2)) % 2 == 1) return;
        var engine = Game.TextEngine;
        var block = TextComponent.Resolve();
        var size = engine.Measure(block);
        var r = TextComponent.Node.LocalRect;
        // Finds the text's right edge: centred text 60 wide around x = 100 ends at 130.
        float x = block.Align switch
        {
            Vexlo.Engine.Text.TextAlign.UpperLeft or Vexlo.Engine.Text.TextAlign.MiddleLeft or Vexlo.Engine.Text.TextAlign.LowerLeft => r.X + size.X,
            Vexlo.Engine.Text.TextAlign.UpperRight or Vexlo.Engine.Text.TextAlign.MiddleRight or Vexlo.Engine.Text.TextAlign.LowerRight => r.XMax,
            _ => r.Center.X + size.X / 2,
        };
        float h = TextComponent.ResolvedSize * 1.1f;
        var caret = new RectF(x + 2, r.Center.Y - h / 2, 4, h);
        var m = TextComponent.Node.WorldMatrix;
        // Each corner is transformed separately, so the caret follows the label's rotation and
        // scale.
        ctx.Backend.DrawQuad(null, default,
            System.Numerics.Vector2.Transform(caret.Min, m),
            System.Numerics.Vector2.Transform(new System.Numerics.Vector2(caret.XMax, caret.Y), m),
            System.Numerics.Vector2.Transform(caret.Max, m),
            System.Numerics.Vector2.Transform(new System.Numerics.Vector2(caret.X, caret.YMax), m),
            TextComponent.Color with { A = TextComponent.Color.A * ctx.Alpha });
    }
}
