using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Vexlo.Testing;

// Compiled into the server tests and the server bench, which both put it in front of their instances.

/// <summary>
/// An haproxy of the caller's own on a free loopback port, run from the shipped example docs/haproxy.cfg (copied
/// beside the caller as haproxy.cfg) with its bind address and server lines replaced by the caller's instances, and
/// a stats socket added so that the caller can see which instances are up and how many requests each was handed.
/// </summary>
public sealed partial class HaproxyServer : IAsyncDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("vexlo-haproxy-").FullName;
    readonly Process _process;
    readonly StringBuilder _output = new();

    public Uri Address { get; }
    string StatsSocket => Path.Combine(_folder, "stats.sock");

    /// <summary>Null when haproxy can be run here, else why not.</summary>
    public static string? Unavailable()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "haproxy"))))
            return "haproxy is not installed (apt-get install haproxy)";
        return File.Exists(Template) ? null : $"the example configuration {Template} is missing";
    }

    static string Template => Path.Combine(AppContext.BaseDirectory, "haproxy.cfg");

    [GeneratedRegex(@"^(\s*bind\s+)\S+(.*)$", RegexOptions.Multiline)]
    private static partial Regex Bind();

    [GeneratedRegex(@"^\s*server\s.*\n", RegexOptions.Multiline)]
    private static partial Regex ServerLine();

    [GeneratedRegex(@"^global\s*\n", RegexOptions.Multiline)]
    private static partial Regex Global();

    /// <summary>The example configuration with this port and these instances.</summary>
    public static string Configuration(int port, IReadOnlyList<Uri> instances, string statsSocket)
    {
        var text = File.ReadAllText(Template).ReplaceLineEndings("\n");
        text = Bind().Replace(text, m => $"{m.Groups[1].Value}127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}{m.Groups[2].Value}", 1);
        var servers = string.Concat(instances.Select((u, i) => $"    server vexlo{i + 1} {u.Host}:{u.Port.ToString(CultureInfo.InvariantCulture)}\n"));
        var first = ServerLine().Match(text);
        if (!first.Success)
            throw new InvalidOperationException($"{Template} has no server line to fill in");
        text = ServerLine().Replace(text, "");
        text = text.Insert(first.Index, servers);
        return Global().Replace(text, m => $"{m.Value}    stats socket {statsSocket} mode 600 level user\n", 1);
    }

    HaproxyServer(IReadOnlyList<Uri> instances)
    {
        int port = RedisServer.FreePort();
        Address = new Uri($"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}");
        var config = Path.Combine(_folder, "haproxy.cfg");
        File.WriteAllText(config, Configuration(port, instances, StatsSocket));
        var info = new ProcessStartInfo("haproxy")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-db", "-f", config })
            info.ArgumentList.Add(a);
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    void Keep(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.AppendLine(line);
    }

    /// <summary>What haproxy printed (its warnings of servers going down and up).</summary>
    public string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    /// <summary>Starts haproxy in front of the instances and waits until its health checks find all of them up.</summary>
    public static async Task<HaproxyServer> StartAsync(IReadOnlyList<Uri> instances)
    {
        var haproxy = new HaproxyServer(instances);
        try
        {
            await haproxy.WaitAllUpAsync();
        }
        catch
        {
            await haproxy.DisposeAsync();
            throw;
        }
        return haproxy;
    }

    /// <summary>One row of haproxy's statistics per instance, in the order given.</summary>
    public sealed record Instance(string Name, string Status, long Requests);

    public async Task<IReadOnlyList<Instance>> InstancesAsync()
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        await socket.ConnectAsync(new UnixDomainSocketEndPoint(StatsSocket));
        await socket.SendAsync(Encoding.ASCII.GetBytes("show stat\n"));
        var text = new StringBuilder();
        var buffer = new byte[16384];
        int n;
        while ((n = await socket.ReceiveAsync(buffer)) > 0)
            text.Append(Encoding.ASCII.GetString(buffer, 0, n));
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var header = lines[0].TrimStart('#', ' ').Split(',');
        int name = Array.IndexOf(header, "svname"), status = Array.IndexOf(header, "status"), total = Array.IndexOf(header, "stot");
        return lines.Skip(1).Select(l => l.Split(','))
            .Where(f => f.Length > total && f[name] is not ("FRONTEND" or "BACKEND"))
            .Select(f => new Instance(f[name], f[status], long.Parse(f[total], CultureInfo.InvariantCulture)))
            .ToList();
    }

    /// <summary>Polls until every instance is in rotation (after a start or a restart of instances).</summary>
    public async Task WaitAllUpAsync()
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"haproxy ended with exit code {_process.ExitCode}: {Output}");
            try
            {
                var all = await InstancesAsync();
                if (all.Count > 0 && all.All(i => i.Status.StartsWith("UP", StringComparison.Ordinal)))
                    return;
            }
            catch (SocketException)
            {
                // not listening on its socket yet
            }
            if (waited.Elapsed > TimeSpan.FromSeconds(30))
                throw new InvalidOperationException($"haproxy did not find every instance up within 30 s: {Output}");
            await Task.Delay(50);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
            _process.Kill();
        await _process.WaitForExitAsync();
        _process.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
