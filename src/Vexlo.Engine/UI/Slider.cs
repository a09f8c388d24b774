/*
 * Keeps a number within a range and shows it by moving node anchors. Pointer presses and drags go
 * through SetFromPointer to the Value setter, which clamps, stores, refreshes the nodes and then
 * notifies listeners.
 */
using System.Numerics;

namespace Vexlo.Engine.UI;

/// <summary>A horizontal value between a minimum and a maximum; the fill node's right anchor follows the value,
/// the handle sits at the value; dragging or clicking on the slider sets it.</summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public Node? FillRect { get; set; }
    public Node? HandleRect { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            // Math.Clamp throws when MinValue is above MaxValue, so set the bounds in an order
            // that keeps them valid.
            var v = Math.Clamp(value, MinValue, MaxValue);
            if (WholeNumbers) v = MathF.Round(v);
            // An unchanged value raises no event but still refreshes, since the range or the nodes
            // may have changed meanwhile.
            if (v == _value) { Refresh(); return; }
            _value = v;
            Refresh();
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Sets the value without raising the change event.</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Math.Clamp(value, MinValue, MaxValue);
        Refresh();
    }

    /// <summary>
    /// Position within the range: 15 between 10 and 20 gives 0.5. An empty range gives 0 instead of
    /// dividing by zero.
    /// </summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0;

    protected override void Start() => Refresh();

    void Refresh()
    {
        float t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
            HandleRect.AnchorMin = HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMin.Y);
    }

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    void SetFromPointer(Vector2 p)
    {
        if (!Interactable) return;
        // A matrix that can't be inverted, such as one with zero scale, gives no local position,
        // so the value stays as it is.
        if (!Matrix3x2.Invert(Node.WorldMatrix, out var inv)) return;
        var local = Vector2.Transform(p, inv);
        var r = Node.LocalRect;
        // With a rect starting at -50 and 100 wide, a local X of -20 gives 0.3; points beyond the
        // ends give 0 or 1.
        float t = r.Width > 0 ? Math.Clamp((local.X - r.X) / r.Width, 0, 1) : 0;
        Value = MinValue + t * (MaxValue - MinValue);
    }
}
