using System.Net;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>How the game reaches a game server.</summary>
public enum OnlineMode
{
    /// <summary>The desktop program hosts the server in its own process on a loopback port.</summary>
    embedded,
    /// <summary>A server elsewhere, at the configured addresses.</summary>
    remote,
    /// <summary>Guest play only.</summary>
    off,
}

/// <summary>
/// Where this game's server is and whether it can be used yet. The mode comes from the configuration
/// ("Online:Mode", default embedded). An embedded server is usable only once the program that hosts it has
/// reported its address; a game that nobody hosts a server for (a headless test, the samples) plays as a guest.
/// A remote address must be HTTPS unless it is a loopback address.
/// </summary>
public sealed class OnlineEndpoint
{
    public OnlineMode Mode { get; private set; }
    public string? BaseAddress { get; private set; }
    public string? TimeServer { get; private set; }
    /// <summary>The embedded server is still starting: the login waits for it.</summary>
    public bool Pending { get; private set; }

    /// <summary>A server can be asked now.</summary>
    public bool Usable => BaseAddress != null && TimeServer != null && !Pending;

    public static OnlineEndpoint Of(Game game) => game.State(FromConfiguration);

    static OnlineEndpoint FromConfiguration(Game game)
    {
        var config = game.Services.Configuration;
        var endpoint = new OnlineEndpoint { Mode = ParseMode(config.GetValueOrDefault("Online:Mode")) };
        if (endpoint.Mode == OnlineMode.remote)
        {
            var uri = config.GetValueOrDefault("Strings:URI_BASE")?.TrimEnd('/');
            var mts = config.GetValueOrDefault("Strings:MTS");
            string? refused = Refusal("Strings:URI_BASE", uri) ?? Refusal("Strings:MTS", mts);
            if (refused != null)
            {
                game.Log.Error(refused + "; the game plays as a guest");
                endpoint.Mode = OnlineMode.off;
            }
            else
            {
                endpoint.BaseAddress = uri;
                endpoint.TimeServer = mts;
            }
        }
        return endpoint;
    }

    /// <summary>Unknown or missing modes are the default, embedded.</summary>
    public static OnlineMode ParseMode(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "remote" => OnlineMode.remote,
        "off" => OnlineMode.off,
        _ => OnlineMode.embedded,
    };

    /// <summary>Why an address cannot be used, or null: plain HTTP is for this machine only.</summary>
    public static string? Refusal(string name, string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return $"online: {name} '{address}' is not an address";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme != Uri.UriSchemeHttp) return $"online: {name} '{address}' is neither HTTPS nor HTTP";
        bool loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
        return loopback ? null : $"online: {name} '{address}' is plain HTTP to another machine; use HTTPS";
    }

    /// <summary>The program starts a server for this game; until it reports, logins wait.</summary>
    public void Hosting()
    {
        if (Mode != OnlineMode.embedded) return;
        Pending = true;
    }

    /// <summary>The hosted server answers at this address (its time server is "/time" there).</summary>
    public void HostedAt(string baseAddress)
    {
        BaseAddress = baseAddress.TrimEnd('/');
        TimeServer = BaseAddress + "/time";
        Pending = false;
    }

    /// <summary>The hosted server could not start: guest play.</summary>
    public void HostingFailed()
    {
        Pending = false;
        BaseAddress = TimeServer = null;
    }

    /// <summary>Points this game at a server (tests, and the program that hosts one).</summary>
    public static void UseServer(Game game, string baseAddress, string? timeServer = null)
    {
        var endpoint = Of(game);
        endpoint.HostedAt(baseAddress);
        if (timeServer != null) endpoint.TimeServer = timeServer;
    }
}
