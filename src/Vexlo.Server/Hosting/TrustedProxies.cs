using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using IPNetwork = System.Net.IPNetwork;

namespace Vexlo.Server.Hosting;

/// <summary>The "Vexlo:Proxies" section: the balancers whose X-Forwarded-For is believed.</summary>
public sealed class ProxyOptions
{
    /// <summary>Addresses (10.0.0.5) and networks (10.0.0.0/24) of the balancers in front; empty believes no one.</summary>
    public List<string> Trusted { get; set; } = [];
    /// <summary>How many addresses of X-Forwarded-For are taken, from the right: one per balancer in the chain.</summary>
    public int ForwardLimit { get; set; } = 1;
    /// <summary>Open connections from one trusted balancer; 0: only the cap on all connections holds.</summary>
    public int ConnectionsPerProxy { get; set; }

    /// <summary>The first setting of the section that cannot work, or null.</summary>
    public string? Problem()
    {
        foreach (var entry in Entries())
            if (Parse(entry) is null)
                return $"Vexlo:Proxies:Trusted '{entry}' is not an address or network (such as 10.0.0.5 or 10.0.0.0/24)";
        if (ForwardLimit < 1)
            return $"Vexlo:Proxies:ForwardLimit must be above 0, not {ForwardLimit}";
        if (ConnectionsPerProxy < 0)
            return $"Vexlo:Proxies:ConnectionsPerProxy must be 0 or more, not {ConnectionsPerProxy}";
        return null;
    }

    /// <summary>Each entry may also be a list separated by commas or spaces, as one environment variable gives it.</summary>
    internal IEnumerable<string> Entries()
        => Trusted.SelectMany(t => t.Split([',', ' ', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    internal static IPNetwork? Parse(string entry)
    {
        if (IPAddress.TryParse(entry, out var address))
            return new IPNetwork(address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128);
        if (!IPNetwork.TryParse(entry, out var network))
            return null;
        // 10.1.2.3/8 is a slip for an address or for 10.0.0.0/8; either guess could trust the wrong peers
        var bytes = IPAddress.Parse(entry[..entry.IndexOf('/', StringComparison.Ordinal)]).GetAddressBytes();
        for (int bit = network.PrefixLength; bit < bytes.Length * 8; bit++)
            if ((bytes[bit / 8] & (0x80 >> (bit % 8))) != 0)
                return null;
        return network;
    }
}

/// <summary>
/// Who may tell the server a client's address. Only a connection from a configured balancer has its
/// X-Forwarded-For believed; the request-level limits and the refusal lines then see the player's address. The
/// connection caps count TCP connections, which all come from the balancer, so its connections are held to
/// <see cref="ProxyOptions.ConnectionsPerProxy"/> instead of the per-address cap.
/// </summary>
public sealed class TrustedProxies
{
    readonly List<IPNetwork> _networks;
    readonly ProxyOptions _options;

    public TrustedProxies(ProxyOptions options)
    {
        _options = options;
        _networks = [.. options.Entries().Select(e => ProxyOptions.Parse(e) ?? throw StartupFailure.Setting(options.Problem() ?? e))];
    }

    public bool Any => _networks.Count > 0;

    public int ConnectionsPerProxy => _options.ConnectionsPerProxy;

    public bool IsTrusted(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        foreach (var network in _networks)
            if (network.Contains(address))
                return true;
        return false;
    }

    /// <summary>The forwarded-headers middleware's options: X-Forwarded-For only, from the configured peers only.</summary>
    public ForwardedHeadersOptions HeaderOptions()
    {
        var headers = new ForwardedHeadersOptions
        {
            // Not the scheme or host: whether a request came over HTTPS is the server's own to know.
            ForwardedHeaders = ForwardedHeaders.XForwardedFor,
            ForwardLimit = _options.ForwardLimit,
        };
        // The defaults believe loopback; with both lists empty the middleware would believe everyone.
        headers.KnownProxies.Clear();
        headers.KnownIPNetworks.Clear();
        foreach (var network in _networks)
            headers.KnownIPNetworks.Add(network);
        return headers;
    }
}
