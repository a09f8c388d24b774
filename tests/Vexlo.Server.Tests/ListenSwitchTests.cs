/*
 * Starts the server program with an address named on the command line or in the ASPNETCORE_URLS
 * variable and checks where it ends up listening. Start returns an address and an exit code: a
 * server that keeps running gives an address and no code, one that stops gives its code. The two
 * theories read that pair in opposite ways, one expecting a running server on loopback and the
 * other exit code 2. Port 0 in the named addresses leaves the choice of port to the system, so
 * runs do not collide.
 */
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Vexlo.Server.Tests.Support;
using Vexlo.Testing;

namespace Vexlo.Server.Tests;

/// <summary>The standard ways of naming the address win over the shipped one; plain HTTP stays on loopback.</summary>
public partial class ListenSwitchTests
{
    [GeneratedRegex(@"Now listening on: (\S+)")]
    private static partial Regex Listening();

    /// <summary>Starts the server program; returns the first address it listens on, or its exit code.</summary>
    static async Task<(string? Address, int? ExitCode)> Start(string[] args, string? urlsVariable)
    {
        // A folder of its own and fresh keys for each start, so no run sees the data of another.
        var folder = Path.Combine(Path.GetTempPath(), "vexlo-server-tests", "urls-" + Guid.NewGuid().ToString("N"));
        string[] settings =
        [
            "--Logging:Console:FormatterName=simple",
            $"--Vexlo:DataDir={folder}",
            $"--Vexlo:AuthKey={Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))}",
            $"--Vexlo:AuthIv={Convert.ToBase64String(RandomNumberGenerator.GetBytes(16))}",
        ];
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var process = ServerProgram.Start(args.Concat(settings), line =>
        {
            if (Listening().Match(line) is { Success: true } m) listening.TrySetResult(m.Groups[1].Value);
        }, new Dictionary<string, string?> { ["ASPNETCORE_URLS"] = urlsVariable });
        try
        {
            // Limits the start to 60 seconds. When the time is up the wait for the exit is
            // cancelled, which also ends the WhenAny below.
            using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            var exited = process.WaitForExitAsync(bound.Token);
            var first = await Task.WhenAny(listening.Task, exited);
            if (first == listening.Task)
            {
                // a refused address stops the server right after it started listening
                try { await process.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(2)).Token); }
                catch (OperationCanceledException) { return (await listening.Task, null); }
                return (await listening.Task, process.ExitCode);
            }
            // Reached when the process ended, or the time ran out, before a listening line was
            // seen. In the second case this await throws the cancellation, so a server that hangs
            // fails the test instead of returning a result.
            await exited;
            return (null, process.ExitCode);
        }
        finally
        {
            // A server that accepted its address is still running at this point, and disposing the
            // Process object would not stop it.
            if (!process.HasExited) process.Kill();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The arguments are split at spaces, so the second case reaches the program as two separate
    /// arguments, and an empty string as none at all. In the last case switch and variable
    /// disagree, and port 5099 must not appear.
    /// </summary>
    [Theory]
    [InlineData("--urls=http://127.0.0.1:0", null)]
    [InlineData("--urls http://127.0.0.1:0", null)]
    [InlineData("", "http://127.0.0.1:0")]
    [InlineData("--urls=http://127.0.0.1:0", "http://127.0.0.1:5099")] // the switch over the variable
    public async Task TheNamedAddressIsServedInsteadOfTheShippedOne(string args, string? variable)
    {
        var (address, exit) = await Start(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), variable);
        Assert.Null(exit);
        Assert.Matches(@"^http://127\.0\.0\.1:\d+$", address);
        Assert.DoesNotContain(":5080", address);
        Assert.DoesNotContain(":5099", address);
    }

    /// <summary>
    /// An address on all interfaces is refused whether it comes from the switch or the variable.
    /// The address returned by Start is ignored, because the program may or may not have logged one
    /// before it stopped.
    /// </summary>
    [Theory]
    [InlineData("--urls=http://0.0.0.0:0", null)]
    [InlineData("", "http://0.0.0.0:0")]
    public async Task PlainHttpBeyondLoopbackIsRefusedHoweverItIsNamed(string args, string? variable)
    {
        var (_, exit) = await Start(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), variable);
        Assert.Equal(2, exit);
    }
}
