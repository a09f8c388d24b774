using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Vexlo.Server.Tests.Support;

/// <summary>A redis-server of the test's own on a loopback port, which the test may stop, restart empty or reconfigure
/// without touching the Redis other tests share.</summary>
public sealed class RedisProcess : IAsyncDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("vexlo-redis-").FullName;
    Process? _process;

    public int Port { get; }

    /// <summary>The connection string, with short time-outs so that a Redis away is refused soon.</summary>
    public string Connection => $"127.0.0.1:{Port},connectTimeout=1000,syncTimeout=2000,asyncTimeout=2000";

    RedisProcess(int port) => Port = port;

    /// <summary>Null when no redis-server can be run here.</summary>
    public static string? Unavailable()
    {
        if (StoreKinds.RedisConnection is null)
            return "VEXLO_TEST_REDIS is not set: the Redis runs are skipped (source .ci/redis.sh to run them)";
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        return path.Split(':').Any(d => File.Exists(Path.Combine(d, "redis-server"))) ? null : "redis-server is not on PATH";
    }

    public static async Task<RedisProcess> StartAsync()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var redis = new RedisProcess(port);
        await redis.RestartAsync();
        return redis;
    }

    /// <summary>Kills the server (SIGKILL: what it held is gone) and starts it again, empty, on the same port.</summary>
    public async Task RestartAsync()
    {
        await StopAsync();
        var info = new ProcessStartInfo("redis-server")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--bind", "127.0.0.1", "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--save", "", "--appendonly", "no", "--dir", _folder, "--maxmemory-policy", "noeviction" })
            info.ArgumentList.Add(a);
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        for (int i = 0; ; i++)
        {
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException) when (i < 200)
            {
                await Task.Delay(25);
            }
        }
    }

    /// <summary>Kills the server; nothing listens on its port until it is restarted.</summary>
    public async Task StopAsync()
    {
        if (_process is null)
            return;
        if (!_process.HasExited)
            _process.Kill();
        await _process.WaitForExitAsync();
        _process.Dispose();
        _process = null;
    }

    /// <summary>Runs one command on it (CONFIG SET, FLUSHALL, ...).</summary>
    public async Task<string> CommandAsync(string command, params object[] args)
    {
        await using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{Port},allowAdmin=true");
        return (await redis.GetDatabase().ExecuteAsync(command, args)).ToString();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
