namespace Vexlo.Server.Hosting;

/// <summary>
/// The memory all request bodies being read may hold together (<see cref="ConnectionLimitOptions.BodyBufferBytes"/>).
/// Each body takes what its buffer grows to and gives it back when it is done, so many slow bodies from many
/// addresses cannot add up past it, whatever the per-address caps let through.
/// </summary>
public sealed class BodyBudget(long capacity)
{
    long _held;
    int _bodies;

    public long Capacity => capacity;

    /// <summary>Bodies whose readers are open now (being read, or held while their request is answered).</summary>
    public int Bodies => Volatile.Read(ref _bodies);

    public void Opened() => Interlocked.Increment(ref _bodies);

    public void Closed() => Interlocked.Decrement(ref _bodies);

    /// <summary>Bytes held by the bodies being read now.</summary>
    public long Held => Interlocked.Read(ref _held);

    /// <summary>Takes <paramref name="bytes"/> when they fit, else takes nothing and answers false.</summary>
    public bool TryTake(long bytes)
    {
        if (Interlocked.Add(ref _held, bytes) <= capacity)
            return true;
        Interlocked.Add(ref _held, -bytes);
        return false;
    }

    public void Give(long bytes) => Interlocked.Add(ref _held, -bytes);
}

/// <summary>Thrown when a body would need more of the <see cref="BodyBudget"/> than is left; it is refused with -91.</summary>
public sealed class BodyBudgetExhaustedException() : Exception("bodies in flight over the memory budget");
