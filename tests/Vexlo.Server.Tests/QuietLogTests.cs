using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Vexlo.Server.Tests.Support;
using Vexlo.Testing;

namespace Vexlo.Server.Tests;

/// <summary>With the shipped logging, successful requests write nothing, and a standard output nobody reads does not
/// hold requests up.</summary>
public class QuietLogTests
{
    public static TheoryData<string> Stores => StoreKinds.Data();

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task SuccessfulRequestsWriteNoLineAtTheShippedLevel(string storeKind)
    {
        var logs = new LogLines();
        await using var server = await TestServer.StartAsync(storeKind, new Dictionary<string, string?>
        {
            // as appsettings.json ships it; the test server otherwise logs warnings only
            ["Logging:LogLevel:Default"] = "Information",
        }, logs);
        using var a = await server.LoggedIn("g12345678901234567890", "Quiet");
        int before = logs.All.Count;
        for (int i = 0; i < 3; i++)
        {
            Assert.True((await a.UserLogin()).Code > 0);
            Assert.True((await a.GameDataSave("key_stage_number", $"{i + 1}#", "m")).Code > 0);
            Assert.True((await a.GameDataGet("key_stage_number")).Code > 0);
            Assert.True((await a.LeaderboardSave("865688y7ga", "KR_Quiet", 100 * (i + 1))).Code > 0);
            Assert.True((await a.LeaderboardRange("865688y7ga", 1, 10)).Code > 0);
        }
        Assert.DoesNotContain(logs.All.Skip(before), l => l.Level >= LogLevel.Information);
    }

    [Fact]
    public async Task AStandardOutputNobodyReadsDoesNotHoldRequests()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vexlo-server-tests", "stalled-" + Guid.NewGuid().ToString("N"));
        int port = RedisServer.FreePort();
        var info = new ProcessStartInfo("dotnet")
        {
            // Standard output is a pipe that is never read: once it is full, every write to it blocks.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Vexlo.Server.dll"),
                     $"--Kestrel:Endpoints:Http:Url=http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}",
                     $"--Vexlo:DataDir={folder}",
                     $"--Vexlo:AuthKey={Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))}",
                     $"--Vexlo:AuthIv={Convert.ToBase64String(RandomNumberGenerator.GetBytes(16))}",
                     "--Vexlo:RateLimits:SavePerAddress=0",
                 })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}"), Timeout = TimeSpan.FromSeconds(60) };
            await WaitHealthyAsync(http, process);
            // Each refused token is a warning line of a few hundred bytes: far more than the pipe and the
            // logger's queue hold together. A server held up by its output never answers them; the deadline ends
            // the test then rather than letting every request wait out its time-out.
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            using var gate = new SemaphoreSlim(16);
            var answers = await Task.WhenAll(Enumerable.Range(0, 20_000).Select(async i =>
            {
                await gate.WaitAsync(deadline.Token);
                try
                {
                    using var content = new FormUrlEncodedContent(new Dictionary<string, string>
                    {
                        ["game_code"] = "com.norvale.quillor",
                        ["user_token"] = "no-such-token-" + i.ToString(CultureInfo.InvariantCulture),
                        ["game_key"] = "key_stage_number",
                    });
                    using var r = await http.PostAsync("/game/get", content, deadline.Token);
                    return (int)r.StatusCode;
                }
                finally
                {
                    gate.Release();
                }
            }));
            Assert.All(answers, s => Assert.Equal(200, s));
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
            await process.WaitForExitAsync();
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
    }

    static async Task WaitHealthyAsync(HttpClient http, Process server)
    {
        for (int i = 0; ; i++)
        {
            Assert.False(server.HasExited, "the server ended before it answered");
            try
            {
                using var r = await http.GetAsync("/health");
                if (r.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException) when (i < 600)
            {
            }
            await Task.Delay(100);
        }
    }
}
