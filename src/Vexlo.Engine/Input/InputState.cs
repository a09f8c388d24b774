using System.Numerics;

namespace Vexlo.Engine;

public enum Key
{
    Back, Enter, Backspace, Space, Left, Right, Up, Down, F11,
    F1,
    /// <summary>The "?" character, whichever keys type it on the player's layout.</summary>
    Question,
    /// <summary>Either Control key (held state only).</summary>
    Control,
    /// <summary>Either Shift key (held state only).</summary>
    Shift,
    /// <summary>Either Command key on a Mac, the Super (Windows) key elsewhere (held state only).</summary>
    Command,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    /// <summary>Letter keys by their position on a US keyboard, as the window system reports them.</summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
}

/// <summary>A press (Down) or release of the pointer at a canvas point.</summary>
public readonly record struct PointerEvent(Vector2 Position, bool Down);

/// <summary>Input of the current frame, filled by the host before the frame runs. The pointer is in canvas units.</summary>
public sealed class InputState
{
    readonly HashSet<Key> _down = new();
    readonly HashSet<Key> _held = new();
    readonly List<Key> _presses = new();

    readonly List<PointerEvent> _pointerEvents = new();

    public Vector2 PointerPosition { get; set; }

    /// <summary>Presses and releases that happened since the last frame, in order, each where it happened. A
    /// device delivers them here rather than through <see cref="PointerDown"/> and <see cref="PointerUp"/> so that
    /// a quick tap (press and release between two frames) or two taps in one frame all count.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _pointerEvents;

    /// <summary>Adds a press (or release) at a canvas point to this frame's <see cref="PointerEvents"/>; it also
    /// raises <see cref="PointerDown"/> (or <see cref="PointerUp"/>) for readers of the one-frame flags.</summary>
    public void AddPointerEvent(Vector2 canvasPoint, bool down)
    {
        _pointerEvents.Add(new PointerEvent(canvasPoint, down));
        if (down) PointerDown = true;
        else PointerUp = true;
    }

    public bool PointerDown { get; set; }
    public bool PointerUp { get; set; }
    public bool PointerHeld { get; set; }
    /// <summary>Wheel movement this frame; positive scrolls content up (the wheel away from the player).</summary>
    public float ScrollDelta { get; set; }
    public string TypedText { get; set; } = "";
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKey(Key key) => _held.Contains(key);

    /// <summary>This frame's key presses in the order they came (a key pressed twice shows twice).</summary>
    public IReadOnlyList<Key> KeyPresses => _presses;

    public void PressKey(Key key)
    {
        _presses.Add(key);
        _down.Add(key);
        _held.Add(key);
    }

    public void ReleaseKey(Key key) => _held.Remove(key);

    /// <summary>Sets whether a key is held without a press this frame (modifier keys).</summary>
    public void SetHeld(Key key, bool held)
    {
        if (held) _held.Add(key);
        else _held.Remove(key);
    }

    /// <summary>Takes a key's press of this frame so that no later reader sees it; true when it was pressed.</summary>
    public bool ConsumeKeyDown(Key key) => _down.Remove(key);

    readonly Queue<(Vector2 p, bool down)> _synthetic = new();

    /// <summary>Queues a tap (press in one frame, release in the next) that goes through the same pointer path
    /// as the device's; used by the automatic player.</summary>
    public void QueueTap(Vector2 canvasPoint)
    {
        _synthetic.Enqueue((canvasPoint, true));
        _synthetic.Enqueue((canvasPoint, false));
    }

    public bool HasQueuedInput => _synthetic.Count > 0;

    /// <summary>Replaces this frame's pointer with the next queued one, if any.</summary>
    internal void ApplySynthetic()
    {
        if (_synthetic.Count == 0) return;
        var (p, down) = _synthetic.Dequeue();
        PointerPosition = p;
        PointerHeld = down;
        // after the device's own presses and releases of the frame, so that neither is lost
        AddPointerEvent(p, down);
    }

    /// <summary>Clears the one-frame parts after a frame.</summary>
    internal void EndFrame()
    {
        _down.Clear();
        _presses.Clear();
        _pointerEvents.Clear();
        PointerDown = false;
        PointerUp = false;
        ScrollDelta = 0;
        TypedText = "";
    }
}
