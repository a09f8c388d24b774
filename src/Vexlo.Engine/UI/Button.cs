namespace Vexlo.Engine.UI;

/// <summary>A clickable control. Its node needs a raycast-target graphic (usually an image) to be hit.
/// Pressed and disabled states tint the target graphic and give a small press scale.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    bool _pressed;
    System.Numerics.Vector2 _restScale;

    public UiEvent OnClick { get; } = new();
    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.82f, 0.82f, 0.82f);
    public Color DisabledColor { get; set; } = new(0.62f, 0.62f, 0.62f, 0.75f);
    public float PressScale { get; set; } = 0.95f;

    /// <summary>Interactable and not inside a canvas group that switches interaction off.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable) return false;
            for (var n = Node; n != null; n = n.Parent)
                if (n.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false }) return false;
            return true;
        }
    }

    protected override void Awake()
    {
        TargetGraphic ??= Node.GetComponent<Graphic>();
        _restScale = Node.LocalScale;
    }

    protected override void LateUpdate()
    {
        if (TargetGraphic != null)
            TargetGraphic.Tint = !IsInteractable ? DisabledColor : _pressed ? PressedColor : NormalColor;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        _pressed = true;
        _restScale = Node.LocalScale;
        Node.LocalScale = _restScale * PressScale;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_pressed) return;
        _pressed = false;
        Node.LocalScale = _restScale;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }

    protected override void OnDisable()
    {
        if (_pressed) Node.LocalScale = _restScale;
        _pressed = false;
    }
}
