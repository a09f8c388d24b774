using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Vexlo.Bench.Server;

/// <summary>
/// The parked-bodies attack: many connections from one address each start a "/stage/saveall" of about 1 MiB with a
/// made-up token, send what the server takes, and then go silent. Reports the server process's memory before,
/// during and after, and how many of the connections the server still holds open. The server runs with its
/// default limits, as an operator would run it.
/// </summary>
static class ParkedBodies
{
    const int BodyBytes = 1_040_000;

    public static async Task RunAsync(int connections, int holdSeconds)
    {
        await using var server = await BenchServer.StartAsync(null, loosen: false);
        var port = server.BaseAddress.Port;
        Console.WriteLine($"parked bodies: {connections} connections to /stage/saveall, {BodyBytes / 1024} KiB each, silent for {holdSeconds} s (sqlite)");
        Console.WriteLine($"before:  {Memory()}");

        var head = Encoding.ASCII.GetBytes(
            "POST /stage/saveall HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\n" +
            $"Content-Length: {BodyBytes}\r\n\r\n" +
            "game_code=com.norvale.quillor&user_token=AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA&stage_data=");
        var filler = Encoding.ASCII.GetBytes(new string('7', BodyBytes - (head.Length - head.AsSpan().IndexOf("\r\n\r\n"u8) - 4)));
        var sockets = new Socket[connections];
        long sent = 0;
        using var gate = new SemaphoreSlim(100);
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, connections).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { SendBufferSize = 16 * 1024 };
                sockets[i] = s;
                await s.ConnectAsync("127.0.0.1", port);
                await s.SendAsync(head, SocketFlags.None);
                // Send as much of the body as the server takes within two seconds, then stop for good.
                using var cut = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                int offset = 0;
                try
                {
                    while (offset < filler.Length - 1024)
                        offset += await s.SendAsync(filler.AsMemory(offset, Math.Min(64 * 1024, filler.Length - 1024 - offset)), SocketFlags.None, cut.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or SocketException)
                {
                }
                Interlocked.Add(ref sent, offset);
            }
            catch (SocketException)
            {
            }
            finally
            {
                gate.Release();
            }
        }));
        Console.WriteLine($"sent:    {sent / (1024 * 1024)} MiB of bodies in {clock.Elapsed.TotalSeconds:F1} s");
        string peak = "";
        long peakBytes = 0;
        for (int s = 0; s < holdSeconds; s += 5)
        {
            await Task.Delay(TimeSpan.FromSeconds(Math.Min(5, holdSeconds - s)));
            var now = Memory();
            long ws = Environment.WorkingSet;
            if (ws > peakBytes)
            {
                peakBytes = ws;
                peak = now;
            }
            Console.WriteLine($"after {s + 5,3} s: {now}, connections the server still holds: {StillOpen(sockets)} of {connections}");
        }
        Console.WriteLine($"peak:    {peak}");
        foreach (var s in sockets)
            s?.Dispose();
        await Task.Delay(TimeSpan.FromSeconds(2));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Console.WriteLine($"closed:  {Memory()}");
    }

    static string Memory()
        => $"working set {Environment.WorkingSet / (1024 * 1024)} MiB, managed heap {GC.GetTotalMemory(false) / (1024 * 1024)} MiB";

    /// <summary>Connections the server has not closed: no end of stream or reset is waiting to be read.</summary>
    static int StillOpen(Socket?[] sockets)
    {
        int open = 0;
        var buffer = new byte[4096];
        foreach (var s in sockets)
        {
            if (s is null || !s.Connected)
                continue;
            try
            {
                bool closed = false;
                while (s.Poll(0, SelectMode.SelectRead))
                {
                    // an answer or the end of the stream
                    if (s.Available == 0 || s.Receive(buffer) == 0)
                    {
                        closed = true;
                        break;
                    }
                }
                if (!closed)
                    open++;
            }
            catch (SocketException)
            {
            }
        }
        return open;
    }
}
