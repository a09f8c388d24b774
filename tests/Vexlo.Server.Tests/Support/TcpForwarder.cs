/*
 * Relays bytes both ways between a loopback port and a fixed target, one outbound connection per
 * accepted one. An accept loop starts a relay for each client, and each relay keeps its two
 * sockets in a shared list, guarded by its own lock, while it runs. Cutting stops the loop and
 * resets the listed sockets; restoring listens on the same port, so clients keep their address
 * throughout.
 */
using System.Net;
using System.Net.Sockets;

namespace Vexlo.Server.Tests.Support;

/// <summary>A TCP forwarder between the server and its database that the test can cut (every connection closed,
/// new ones refused) and restore, as a network that goes away for a while would.</summary>
public sealed class TcpForwarder : IAsyncDisposable
{
    readonly IPEndPoint _target;
    readonly List<TcpClient> _open = [];
    readonly CancellationTokenSource _stop = new();
    TcpListener? _listener;
    Task _accepting = Task.CompletedTask;

    public int Port { get; }

    TcpForwarder(IPEndPoint target, int port)
    {
        _target = target;
        Port = port;
    }

    public static TcpForwarder Start(string host, int port)
    {
        // Only "localhost" is translated; any other host must be a literal IP address, or Parse
        // throws.
        var target = new IPEndPoint(IPAddress.Parse(host == "localhost" ? "127.0.0.1" : host), port);
        // The probe finds a free port, which is then kept for the forwarder's whole life.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int own = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var forwarder = new TcpForwarder(target, own);
        forwarder.Restore();
        return forwarder;
    }

    /// <summary>Listens again; connections made from now on reach the database.</summary>
    public void Restore()
    {
        if (_listener is not null)
            return;
        _listener = new TcpListener(IPAddress.Loopback, Port);
        _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _listener.Start();
        // The loop keeps its own reference because a cut sets the field to null.
        var listener = _listener;
        _accepting = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient inbound;
                try
                {
                    inbound = await listener.AcceptTcpClientAsync(_stop.Token);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
                {
                    return;
                }
                _ = ForwardAsync(inbound);
            }
        });
    }

    async Task ForwardAsync(TcpClient inbound)
    {
        var outbound = new TcpClient();
        // Both sockets are listed before connecting, so a cut during the connect closes them too.
        lock (_open)
        {
            _open.Add(inbound);
            _open.Add(outbound);
        }
        try
        {
            await outbound.ConnectAsync(_target);
            var a = inbound.GetStream();
            var b = outbound.GetStream();
            // When either direction ends, both sockets are closed, so a half-closed connection is
            // not kept going.
            await Task.WhenAny(a.CopyToAsync(b), b.CopyToAsync(a));
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            inbound.Close();
            outbound.Close();
            lock (_open)
            {
                _open.Remove(inbound);
                _open.Remove(outbound);
            }
        }
    }

    /// <summary>Closes every connection (with a reset) and refuses new ones until <see cref="Restore"/>.</summary>
    public async Task CutAsync()
    {
        _listener?.Stop();
        _listener = null;
        // ForwardAsync lists its sockets before its first await, so once the loop has ended every
        // accepted connection is in the list and none escapes the sweep below.
        await _accepting;
        lock (_open)
        {
            foreach (var c in _open)
            {
                try
                {
                    // A reset, not an orderly close: the database's side simply vanishes.
                    if (c.Client is { } socket)
                        socket.LingerState = new LingerOption(true, 0);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
                {
                }
                c.Close();
            }
            _open.Clear();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await CutAsync();
        _stop.Dispose();
    }
}
