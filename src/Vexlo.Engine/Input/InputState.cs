using System.Numerics;

namespace Vexlo.Engine;

public enum Key { Back, Enter, Backspace, Space, Left, Right, Up, Down, F11 }

/// <summary>A press (Down) or release of the pointer at a canvas point.</summary>
public readonly record struct PointerEvent(Vector2 Position, bool Down);

/// <summary>Input of the current frame, filled by the host before the frame runs. The pointer is in canvas units.</summary>
public sealed class InputState
{
    readonly HashSet<Key> _down = new();
    readonly HashSet<Key> _held = new();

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

    public void PressKey(Key key)
    {
        _down.Add(key);
        _held.Add(key);
    }

    public void ReleaseKey(Key key) => _held.Remove(key);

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
        PointerDown = down;
        PointerUp = !down;
        PointerHeld = down;
    }

    /// <summary>Clears the one-frame parts after a frame.</summary>
    internal void EndFrame()
    {
        _down.Clear();
        _pointerEvents.Clear();
        PointerDown = false;
        PointerUp = false;
        ScrollDelta = 0;
        TypedText = "";
    }
}
