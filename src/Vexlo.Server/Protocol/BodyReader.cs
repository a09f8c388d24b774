using Vexlo.Server.Hosting;

namespace Vexlo.Server.Protocol;

/// <summary>Thrown when a body stops arriving, or arrives too slowly to finish in time; the connection is dropped.</summary>
public sealed class BodyStalledException(string message) : Exception(message);

/// <summary>
/// Reads a request body in steps, on the server's clock: a read that brings nothing for the stall time, or a body
/// not complete within the body time, ends the request. (Kestrel's minimum data rate is averaged over the whole
/// body, so a client that sends quickly and then goes silent would pass it for a long time.) The buffer grows with
/// what has come, taken from the server's <see cref="BodyBudget"/>, so a body that sends little holds little.
/// </summary>
public sealed class BodyReader : IDisposable
{
    public readonly record struct Part(byte[]? Complete, ReadOnlyMemory<byte> Head);

    /// <summary>What a body holds before it has sent more than this: thousands of connections that have sent a few
    /// bytes each (waiting out the minimum rate's grace) pin little; a body that keeps coming grows at once past it.</summary>
    public const int FirstBuffer = 256;

    readonly HttpContext _ctx;
    readonly TimeProvider _time;
    readonly TimeSpan _stall;
    readonly TimeSpan _whole;
    readonly long _started;
    readonly CancellationTokenSource _cancel;
    readonly BodyBudget _budget;
    long _taken;
    ITimer? _timer;
    volatile bool _timedOut;
    byte[] _buffer;
    int _length;
    bool _ended;
    bool _open;

    public BodyReader(HttpContext ctx, TimeProvider time, ConnectionLimitOptions limits, BodyBudget budget)
    {
        _budget = budget;
        _ctx = ctx;
        _time = time;
        _stall = TimeSpan.FromSeconds(limits.BodyStallSeconds);
        _whole = TimeSpan.FromSeconds(limits.BodySeconds);
        _started = time.GetTimestamp();
        _cancel = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted);
        int first = (int)Math.Clamp(ctx.Request.ContentLength ?? FirstBuffer, 16, FirstBuffer) + 1;
        Take(first);
        _buffer = new byte[first];
        _budget.Opened();
        _open = true;
    }

    void Take(long bytes)
    {
        if (!_budget.TryTake(bytes))
            throw new BodyBudgetExhaustedException();
        _taken += bytes;
    }

    /// <summary>Reads on until the body ends or more than <paramref name="limit"/> bytes have come: the whole body
    /// when it ended within the limit, else only what has come so far.</summary>
    public async Task<Part> ReadAsync(int limit)
    {
        while (!_ended && _length <= limit)
        {
            if (_length == _buffer.Length)
            {
                int grown = (int)Math.Min((long)limit + 1, Math.Max(_buffer.Length * 2L, 16 * 1024));
                Take(grown - _buffer.Length);
                Array.Resize(ref _buffer, grown);
            }
            var read = _ctx.Request.Body.ReadAsync(_buffer.AsMemory(_length), _cancel.Token);
            int n;
            if (read.IsCompleted)
                n = await read;
            else
            {
                var left = _whole - _time.GetElapsedTime(_started);
                Arm(left < _stall ? left : _stall);
                try
                {
                    n = await read;
                }
                catch (OperationCanceledException) when (_timedOut)
                {
                    throw new BodyStalledException(_time.GetElapsedTime(_started) >= _whole ? "body not complete in time" : "body stalled");
                }
                finally
                {
                    _timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                }
            }
            if (n == 0)
                _ended = true;
            _length += n;
        }
        return new Part(_ended && _length <= limit ? _buffer.AsSpan(0, _length).ToArray() : null, _buffer.AsMemory(0, _length));
    }

    void Arm(TimeSpan due)
    {
        if (due <= TimeSpan.Zero)
            due = TimeSpan.FromMilliseconds(1);
        if (_timer is null)
            _timer = _time.CreateTimer(_ => { _timedOut = true; _cancel.Cancel(); }, null, due, Timeout.InfiniteTimeSpan);
        else
            _timer.Change(due, Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        _budget.Give(_taken);
        _taken = 0;
        if (_open)
            _budget.Closed();
        _open = false;
        _timer?.Dispose();
        _cancel.Dispose();
    }
}
