using System.Collections.Concurrent;
using System.Net;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Options;

namespace Vexlo.Server.Hosting;

/// <summary>
/// What one address may hold of the server at once: open connections (counted in Kestrel's connection pipeline,
/// before any request is read) and bodies above the usual request limit being read; and what one account may hold
/// of those bodies, from however many addresses it sends. A trusted balancer's connections carry many players, so
/// they are held to the balancer's own cap instead of the per-address one.
/// </summary>
public sealed class ConnectionLimits(IOptions<VexloOptions> options, TrustedProxies proxies, ILogger<ConnectionLimits> log)
{
    readonly ConcurrentDictionary<IPAddress, StrongBox<int>> _connections = new();
    readonly ConcurrentDictionary<IPAddress, StrongBox<int>> _largeBodies = new();
    readonly ConcurrentDictionary<long, StrongBox<int>> _accountLargeBodies = new();
    // addresses whose body was dropped for its rate, and until when (Environment.TickCount64) they are held short
    readonly ConcurrentDictionary<IPAddress, long> _slowUntil = new();
    int _largeBodiesTotal;

    ConnectionLimitOptions Limits => options.Value.Limits;

    /// <summary>The connection middleware: a connection over the address's cap is closed before it is read.</summary>
    public async Task OnConnectionAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        bool proxy = address is not null && proxies.IsTrusted(address);
        int cap = proxy ? proxies.ConnectionsPerProxy : Limits.ConnectionsPerAddress;
        bool slow = !proxy && address is not null && IsSlow(address);
        if (slow && Limits.ConnectionsPerSlowAddress > 0 && (cap <= 0 || Limits.ConnectionsPerSlowAddress < cap))
            cap = Limits.ConnectionsPerSlowAddress;
        if (address is null || cap <= 0)
        {
            await next(connection);
            return;
        }
        if (!TryTake(_connections, address, cap))
        {
            log.LogWarning("Refused a connection from {Address}: {Reason}", address,
                proxy ? "connections per proxy" : slow ? "connections per address that sent a body too slowly" : "connections per address");
            connection.Abort();
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Give(_connections, address);
        }
    }

    /// <summary>An address sent a body below the minimum rate: for a while it may hold only a few connections. A
    /// trusted balancer is never held short for what one of its players did.</summary>
    public void SentTooSlowly(IPAddress? connectedFrom)
    {
        if (connectedFrom is null || Limits.ConnectionsPerSlowAddress <= 0 || proxies.IsTrusted(connectedFrom))
            return;
        long now = Environment.TickCount64;
        _slowUntil[connectedFrom] = now + Limits.SlowAddressSeconds * 1000L;
        // the table holds only addresses that misbehaved lately
        if (_slowUntil.Count > 4096)
            foreach (var (a, until) in _slowUntil)
                if (until <= now) _slowUntil.TryRemove(a, out _);
    }

    bool IsSlow(IPAddress address)
    {
        if (!_slowUntil.TryGetValue(address, out long until)) return false;
        if (until > Environment.TickCount64) return true;
        _slowUntil.TryRemove(address, out _);
        return false;
    }

    /// <summary>A slot for reading one large body of <paramref name="account"/> from <paramref name="address"/>, or
    /// null when the server, the address or the account holds all it may (<paramref name="refusal"/> says which).</summary>
    public IDisposable? TakeLargeBody(IPAddress? address, long account, out string refusal)
    {
        refusal = "";
        if (Interlocked.Increment(ref _largeBodiesTotal) > Limits.LargeBodies)
        {
            Interlocked.Decrement(ref _largeBodiesTotal);
            refusal = "large bodies in all";
            return null;
        }
        IPAddress? byAddress = null;
        if (address is not null && Limits.LargeBodiesPerAddress > 0)
        {
            if (!TryTake(_largeBodies, address, Limits.LargeBodiesPerAddress))
            {
                Interlocked.Decrement(ref _largeBodiesTotal);
                refusal = "large bodies per address";
                return null;
            }
            byAddress = address;
        }
        long? byAccount = null;
        if (Limits.LargeBodiesPerAccount > 0)
        {
            if (!TryTake(_accountLargeBodies, account, Limits.LargeBodiesPerAccount))
            {
                if (byAddress is not null)
                    Give(_largeBodies, byAddress);
                Interlocked.Decrement(ref _largeBodiesTotal);
                refusal = "large bodies per account";
                return null;
            }
            byAccount = account;
        }
        return new Slot(this, byAddress, byAccount);
    }

    /// <summary>How many of the address's large bodies are being read now.</summary>
    public int LargeBodiesOf(IPAddress address) => Count(_largeBodies, address);

    /// <summary>How many of the account's large bodies are being read now.</summary>
    public int LargeBodiesOfAccount(long account) => Count(_accountLargeBodies, account);

    static int Count<TKey>(ConcurrentDictionary<TKey, StrongBox<int>> counts, TKey key) where TKey : notnull
    {
        if (!counts.TryGetValue(key, out var box))
            return 0;
        lock (box)
            return Math.Max(box.Value, 0);
    }

    sealed class Slot(ConnectionLimits owner, IPAddress? address, long? account) : IDisposable
    {
        int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) != 0)
                return;
            Interlocked.Decrement(ref owner._largeBodiesTotal);
            if (address is not null)
                Give(owner._largeBodies, address);
            if (account is { } id)
                Give(owner._accountLargeBodies, id);
        }
    }

    static bool TryTake<TKey>(ConcurrentDictionary<TKey, StrongBox<int>> counts, TKey address, int cap) where TKey : notnull
    {
        while (true)
        {
            var box = counts.GetOrAdd(address, _ => new StrongBox<int>());
            lock (box)
            {
                // A box emptied and removed by another thread is not used again.
                if (box.Value < 0)
                    continue;
                if (box.Value >= cap)
                    return false;
                box.Value++;
                return true;
            }
        }
    }

    static void Give<TKey>(ConcurrentDictionary<TKey, StrongBox<int>> counts, TKey address) where TKey : notnull
    {
        if (!counts.TryGetValue(address, out var box))
            return;
        lock (box)
        {
            if (--box.Value == 0)
            {
                box.Value = -1;
                counts.TryRemove(address, out _);
            }
        }
    }
}
