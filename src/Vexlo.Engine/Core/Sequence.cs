using System.Collections;

namespace Vexlo.Engine;

/// <summary>Waits until the end of the current frame (after drawing).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of seconds of unscaled real frame time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Something that completes later (scene loads and the like); a sequence can yield it.</summary>
public class AsyncOperation
{
    Action<AsyncOperation>? _completed;
    public bool IsDone { get; private set; }
    public float Progress { get; protected set; }

    public event Action<AsyncOperation> Completed
    {
        add { if (IsDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1;
        _completed?.Invoke(this);
        _completed = null;
    }
}

/// <summary>A running sequence: an iterator advanced once per frame by the scheduler. Yield null for the next
/// frame, or a wait object, another IEnumerator (runs nested), a Sequence or an AsyncOperation.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal float WaitLeft;
    internal bool AtEndOfFrame;
    internal int WaitFrame;

    internal Sequence(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public static readonly Sequence Finished = CreateFinished();

    static Sequence CreateFinished()
    {
        var s = new Sequence(null, Array.Empty<object>().GetEnumerator());
        s.IsDone = true;
        return s;
    }

    public Component? Owner { get; }
    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}
