using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vexlo.Server.Tests.Support;

/// <summary>A client below HTTP's libraries, for what they would not send: a body that never ends, a connection
/// that never asks, a client from another loopback address.</summary>
static class RawHttp
{
    /// <summary>A connection to the port, from 127.0.0.1 or from the given loopback address.</summary>
    public static async Task<Socket> ConnectAsync(int port, IPAddress? from = null)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        if (from != null) s.Bind(new IPEndPoint(from, 0));
        await s.ConnectAsync(IPAddress.Loopback, port);
        return s;
    }

    /// <summary>The head of a form POST and the start of its body.</summary>
    public static byte[] Head(string path, int contentLength, string fields)
        => Encoding.ASCII.GetBytes($"POST {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\n" +
            $"Content-Length: {contentLength}\r\n\r\n{fields}");

    /// <summary>What the server sent before it closed the connection (or the time ran out), or null when it sent nothing.</summary>
    public static async Task<string?> ReadToCloseAsync(Socket s, int seconds)
    {
        var buffer = new byte[8192];
        var text = new StringBuilder();
        using var cut = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            int n;
            while ((n = await s.ReceiveAsync(buffer, SocketFlags.None, cut.Token)) > 0)
                text.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        catch (SocketException)
        {
        }
        return text.Length == 0 ? null : text.ToString();
    }
}
