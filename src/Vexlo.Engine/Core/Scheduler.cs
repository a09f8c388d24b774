/*
 * Drives iterator-based sequences through their waits. Start runs a routine at once up to its
 * first wait and parks it in _added; Tick then runs twice a frame, once after the updates and once
 * after drawing, and resumes those whose wait is over. Advance keeps a stack of nested iterators
 * and records in the Sequence what it waits for, which WaitOver checks on a later tick. Stopping
 * just sets IsDone, and the end-of-frame tick removes finished entries.
 */
using System.Collections;

namespace Vexlo.Engine;

/// <summary>Runs sequences once per frame in start order. Stopping an owner stops all of its sequences.</summary>
public sealed class Scheduler
{
    readonly List<Sequence> _running = new();
    /// <summary>
    /// Sequences started while Tick loops over _running land here, so that list does not grow under
    /// the loop. They join it at the next update tick.
    /// </summary>
    readonly List<Sequence> _added = new();
    readonly Game _game;

    internal Scheduler(Game game) => _game = game;

    public int Count => _running.Count + _added.Count;

    internal Sequence Start(Component? owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine);
        // Run to the first yield at once, like a call.
        Advance(s, first: true);
        if (!s.IsDone) _added.Add(s);
        return s;
    }

    /// <summary>A sequence owned by no component (lives until it ends or is stopped).</summary>
    public Sequence Run(IEnumerator routine) => Start(null, routine);

    internal void StopOwner(Component owner)
    {
        // Entries are marked and not removed, because this can be called from a routine that Tick
        // is resuming.
        foreach (var s in _running) if (s.Owner == owner) s.IsDone = true;
        foreach (var s in _added) if (s.Owner == owner) s.IsDone = true;
    }

    internal void Tick(bool endOfFrame)
    {
        if (!endOfFrame && _added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsDone) continue;
            if (s.AtEndOfFrame != endOfFrame) continue;
            Advance(s, first: false);
        }
        if (endOfFrame) _running.RemoveAll(s => s.IsDone);
    }

    void Advance(Sequence s, bool first)
    {
        if (!first && s.Waiting != null && !WaitOver(s)) return;
        s.Waiting = null;
        s.AtEndOfFrame = false;
        int guard = 0;
        while (!s.IsDone)
        {
            // Counts the passes of this one call, including nested pushes, pops and waits already
            // satisfied, so a routine that never really waits cannot hang the frame.
            if (++guard > 10000) throw new InvalidOperationException("Sequence yielded nested routines without waiting.");
            var top = s.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                s.IsDone = true;
                _game.Log.Error($"Sequence of {s.Owner?.ToString() ?? "game"} failed: {ex}");
                return;
            }
            // The routine may have stopped itself or its owner during MoveNext; what it yielded is
            // then ignored.
            if (s.IsDone) return;
            if (!moved)
            {
                // When a nested routine ends, the outer one continues in the same call, without
                // losing a frame.
                s.Stack.Pop();
                if (s.Stack.Count == 0) { s.IsDone = true; return; }
                continue;
            }
            var y = top.Current;
            s.WaitFrame = _game.Time.FrameCount;
            switch (y)
            {
                case null:
                    s.Waiting = FrameWait;
                    return;
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                case WaitForEndOfFrame:
                    s.AtEndOfFrame = true;
                    s.Waiting = EndWait;
                    return;
                case WaitForSeconds w:
                    s.Waiting = w;
                    s.WaitLeft = w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    s.Waiting = w;
                    s.WaitLeft = w.Seconds;
                    return;
                case WaitUntil u:
                    // A condition that already holds costs no frame: the routine moves on at once.
                    if (u.Condition()) continue;
                    s.Waiting = u;
                    return;
                case WaitWhile ww:
                    if (!ww.Condition()) continue;
                    s.Waiting = ww;
                    return;
                case Sequence other:
                    if (other.IsDone) continue;
                    s.Waiting = other;
                    return;
                case AsyncOperation op:
                    if (op.IsDone) continue;
                    s.Waiting = op;
                    return;
                default:
                    s.Waiting = FrameWait;
                    return;
            }
        }
    }

    static readonly object FrameWait = new();
    static readonly object EndWait = new();

    bool WaitOver(Sequence s)
    {
        // Nothing that began waiting in this frame's update phase is over before the next frame,
        // except a wait for the end of this frame.
        if (ReferenceEquals(s.Waiting, EndWait)) return true;
        if (s.WaitFrame == _game.Time.FrameCount) return false;
        switch (s.Waiting)
        {
            case WaitForSeconds:
                // The frame that began the wait is not counted. With 0.05 seconds and frames of
                // 0.02, WaitLeft goes 0.03, 0.01, -0.01, so the routine resumes on the third frame
                // after the yield. The small tolerance keeps float rounding from adding a frame.
                s.WaitLeft -= _game.Time.DeltaTime;
                return s.WaitLeft <= 1e-6f;
            case WaitForSecondsRealtime:
                s.WaitLeft -= _game.Time.UnscaledDeltaTime;
                return s.WaitLeft <= 1e-6f;
            case WaitUntil u: return u.Condition();
            case WaitWhile w: return !w.Condition();
            case Sequence other: return other.IsDone;
            case AsyncOperation op: return op.IsDone;
            default:
                return true;
        }
    }
}
