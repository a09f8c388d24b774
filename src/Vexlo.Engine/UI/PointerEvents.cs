/*
 * Turns the pointer input of a frame into handler calls on scene components. EventSystem.Process
 * feeds Down, Move and Up, which share one PointerEventData and the press state, from the node hit
 * at the press to the chosen press and drag handlers, until Up clears them. Raycast finds the node
 * under the pointer, and Handler climbs from there to the nearest active component with the wanted
 * interface. The UiEvent classes are plain listener lists that widgets can raise.
 */
using System.Numerics;

namespace Vexlo.Engine.UI;

/// <summary>
/// EventSystem passes the same instance to its handlers and overwrites it as the pointer moves, so
/// a handler that needs a value later must copy it out.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>
    /// The node hit by the press, which may lie below the component that handles it; null when the
    /// press hit nothing. It keeps its value after the release, until the next press.
    /// </summary>
    public Node? PressNode { get; internal set; }
    /// <summary>
    /// Still true while the release callbacks run, so a click or pointer-up handler can tell that a
    /// drag took place.
    /// </summary>
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>A simple event with listeners, invoked in the order they were added.</summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();
    public int Count => _listeners.Count;
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public void Invoke()
    {
        // Iterates over a copy, so a listener may add or remove listeners while it runs. The
        // change counts from the next Invoke; a listener removed midway is still called this time.
        foreach (var l in _listeners.ToArray()) l();
    }
}

public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    public int Count => _listeners.Count;
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray()) l(value);
    }
}

/// <summary>
/// Sends pointer events to the topmost raycast target under the pointer (the last one drawn), bubbling up to
/// the first ancestor that handles each kind. A press that turns into a drag handled elsewhere is no click.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Canvas units the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12f;

    readonly PointerEventData _data = new();
    Node? _hitAtPress;
    Component? _pressHandler;     // down/click target
    Component? _dragHandler;
    bool _pressed;

    /// <summary>The component that has keyboard focus (an input field), if any.</summary>
    public InputField? Focused { get; internal set; }

    public Node? Raycast(Game game, Vector2 p)
    {
        Node? hit = null;
        var scenes = game.Scenes;
        for (int s = 0; s < scenes.AliveSceneCount; s++)
        {
            var roots = scenes.AliveSceneAt(s).Roots;
            for (int i = 0; i < roots.Count; i++) Walk(roots[i], p, ref hit, clip: null);
        }
        return hit;
    }

    /// <summary>
    /// Visits a parent before its children and siblings in order, with each match overwriting the
    /// last, so the final hit is the one drawn on top. The clip is passed by value, so a mask
    /// narrows only its own subtree.
    /// </summary>
    static void Walk(Node n, Vector2 p, ref Node? hit, RectF? clip)
    {
        if (!n.ActiveSelf) return;
        var group = n.GetComponent<CanvasGroup>();
        // Returning here leaves out the node and its whole subtree, not just its own graphic.
        if (group is { IsActiveAndEnabled: true, BlocksRaycasts: false }) return;
        var g = n.GetComponent<Graphic>();
        bool inClip = clip == null || clip.Value.Contains(p);
        if (g is { IsActiveAndEnabled: true, RaycastTarget: true } && inClip && n.ContainsWorldPoint(p)) hit = n;
        // The mask is applied after the node's own hit test, so it clips the children but not the
        // masking node itself. Nested masks leave only their common area.
        if (n.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
        {
            var b = n.WorldBounds;
            clip = clip == null ? b : clip.Value.Intersect(b);
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], p, ref hit, clip);
    }

    /// <summary>
    /// Disabled components are passed over and the climb goes on, so a disabled button lets an
    /// ancestor take the event. On one node the earlier component wins.
    /// </summary>
    static T? Handler<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t && components[i].IsActiveAndEnabled) return t;
        }
        return null;
    }

    internal void Process(Game game, InputState input)
    {
        var p = input.PointerPosition;
        _data.Delta = p - _data.Position;
        _data.Position = p;
        if (input.ScrollDelta != 0)
        {
            _data.ScrollDelta = input.ScrollDelta;
            Handler<IScrollHandler>(Raycast(game, p))?.OnScroll(_data);
            _data.ScrollDelta = 0;
        }
        if (input.PointerEvents.Count > 0)
        {
            // every press and release of the frame in order, each at its own place; the pointer then moves on
            // to where it is at the frame's end
            foreach (var e in input.PointerEvents)
            {
                _data.Delta = e.Position - _data.Position;
                _data.Position = e.Position;
                if (e.Down)
                {
                    // A second press without a release between them first ends the old one, so its
                    // handlers get their closing calls before the state is overwritten.
                    if (_pressed) Up(game, e.Position);
                    Down(game, e.Position);
                }
                else if (_pressed) Up(game, e.Position);
            }
            // Delta now covers only the rest of the way: with the last event at x 10 and the frame
            // ending at x 14, it is 4.
            _data.Delta = p - _data.Position;
            _data.Position = p;
            if (_pressed && input.PointerHeld) Move(p);
            // The PointerDown and PointerUp flags are not read on this path, so a press in the
            // event list is not handled twice.
            return;
        }
        if (input.PointerDown) Down(game, p);
        if (_pressed && input.PointerHeld && !input.PointerDown) Move(p);
        // Comes after the Down check, so a tap that starts and ends within one frame still gets
        // both calls.
        if (input.PointerUp && _pressed) Up(game, p);
    }

    void Down(Game game, Vector2 p)
    {
        _pressed = true;
        _data.PressPosition = p;
        _data.Dragging = false;
        _hitAtPress = Raycast(game, p);
        _data.PressNode = _hitAtPress;
        var down = Handler<IPointerDownHandler>(_hitAtPress);
        var click = Handler<IPointerClickHandler>(_hitAtPress);
        _pressHandler = (Component?)down ?? (Component?)click;
        if (click != null && down != null && !ReferenceEquals(click, down))
        {
            // click wins the press when it is nearer the hit
            _pressHandler = Nearer((Component)down, (Component)click, _hitAtPress);
        }
        // Chosen once at the press, so the drag stays with this component even when the pointer
        // leaves it.
        _dragHandler = Handler<IDragHandler>(_hitAtPress) as Component;
        down?.OnPointerDown(_data);
        if (Focused != null && (_pressHandler is not InputField f || f != Focused))
        {
            var old = Focused;
            // Cleared before LoseFocus, so code that runs inside that call already sees no focused
            // field.
            Focused = null;
            old.LoseFocus();
        }
    }

    static Component Nearer(Component a, Component b, Node? from)
    {
        for (var n = from; n != null; n = n.Parent)
        {
            if (a.Node == n) return a;
            if (b.Node == n) return b;
        }
        return a;
    }

    void Move(Vector2 p)
    {
        // Without a drag handler the press never becomes a drag, and a release can still click
        // however far the pointer went.
        if (_dragHandler == null) return;
        if (!_data.Dragging)
        {
            // Measured in a straight line from the press point. With the threshold at 12, moving
            // by (6, 8) is 10 and does nothing, while (9, 12) is 15 and starts the drag.
            if (Vector2.Distance(p, _data.PressPosition) < DragThreshold) return;
            _data.Dragging = true;
            (_dragHandler as IBeginDragHandler)?.OnBeginDrag(_data);
            if (!ReferenceEquals(_dragHandler, _pressHandler))
            {
                (_pressHandler as IPointerUpHandler)?.OnPointerUp(_data);
                // The press handler has had its pointer-up, and clearing it keeps Up from sending
                // another one or a click. A component that handles both press and drag stays and
                // may still be clicked.
                _pressHandler = null;
            }
        }
        if (!_dragHandler.IsDestroyed) (_dragHandler as IDragHandler)?.OnDrag(_data);
    }

    void Up(Game game, Vector2 p)
    {
        _pressed = false;
        if (_pressHandler is { IsDestroyed: false } ph)
        {
            (ph as IPointerUpHandler)?.OnPointerUp(_data);
            var overNow = Raycast(game, p);
            var clickNow = Handler<IPointerClickHandler>(overNow);
            // Press and release must lead to the same click handler, not the same node: pressing a
            // button's label and releasing on its image still clicks.
            if (clickNow != null && ReferenceEquals(clickNow, Handler<IPointerClickHandler>(_hitAtPress)) && ph.IsActiveAndEnabled)
                clickNow.OnPointerClick(_data);
        }
        if (_data.Dragging && _dragHandler is { IsDestroyed: false })
            (_dragHandler as IEndDragHandler)?.OnEndDrag(_data);
        _data.Dragging = false;
        _pressHandler = null;
        _dragHandler = null;
        _hitAtPress = null;
    }
}
