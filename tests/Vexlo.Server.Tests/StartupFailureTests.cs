/*
 * Runs the built server as a separate process with settings, stores or command lines it must
 * refuse, and checks its exit code and what it prints. A test prepares a data folder under its own
 * temporary directory, builds the argument list and hands it to RunServer, which starts the
 * process, collects its output and fails if it does not exit in time. Cases about file permissions
 * need a user bound by them, so under root RunServer drops to an unprivileged one. Dispose then
 * removes the temporary directory.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace Vexlo.Server.Tests;

/// <summary>The server program started on settings or a store it cannot work with: one line on standard error
/// and the documented exit code, before it listens.</summary>
public sealed class StartupFailureTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives every case its own
    /// directory.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "vexlo-server-tests", "start-" + Guid.NewGuid().ToString("N"));

    public StartupFailureTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Entries cannot be deleted from a folder without write permission, which the read-only
        // folder case leaves behind, so subfolders get their permissions back first. The read-only
        // file needs no such step: on Unix, deleting it depends on its folder.
        if (!OperatingSystem.IsWindows())
            foreach (var d in Directory.GetDirectories(_dir, "*", SearchOption.AllDirectories))
                File.SetUnixFileMode(d, (UnixFileMode)Convert.ToInt32("755", 8));
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A setting starting with "store=" names a state the test prepares on disk; any other is
    /// passed on as an argument, so "Vexlo:TokenIdleDays=-1" becomes "--Vexlo:TokenIdleDays=-1".
    /// Exit code 3 goes with a setting that is unreadable or out of range, 4 with a store or Redis
    /// that cannot be used.
    /// </summary>
    public static TheoryData<string, string, int, string> BadStarts() => new()
    {
        // case, setting (KEY=VALUE, or a prepared store), exit code, the line after "vexlo-server: " ({dir}: the data folder)
        { "key not Base64", "Vexlo:AuthKey=not base64!", 3, "Vexlo:AuthKey must be Base64 of 32 bytes (make one with: openssl rand -base64 32)" },
        { "short IV", "Vexlo:AuthIv=AAAAAAAAAAA=", 3, "Vexlo:AuthIv must be Base64 of 16 bytes (make one with: openssl rand -base64 16)" },
        { "unknown zone", "Vexlo:Leaderboards:RoundTimeZone=Mars/Olympus", 3,
            "Vexlo:Leaderboards:RoundTimeZone 'Mars/Olympus' is not a known time zone (use an IANA name such as Europe/Berlin)" },
        { "zero lifetime", "Vexlo:ChallengeLifetimeSeconds=0", 3, "Vexlo:ChallengeLifetimeSeconds must be above 0, not 0" },
        { "negative idle days", "Vexlo:TokenIdleDays=-1", 3, "Vexlo:TokenIdleDays must be above 0, not -1" },
        { "zero body size", "Vexlo:MaxStageRequestBytes=0", 3, "Vexlo:MaxStageRequestBytes must be above 0, not 0" },
        { "size not a number", "Vexlo:MaxRequestBytes=big", 3,
            "Failed to convert configuration value 'big' at 'Vexlo:MaxRequestBytes' to type 'System.Int32'" },
        { "negative rate limit", "Vexlo:RateLimits:SavePerAccount=-5", 3, "Vexlo:RateLimits:SavePerAccount must be 0 or more, not -5" },
        { "proxy not an address", "Vexlo:Proxies:Trusted:0=balancer.internal", 3,
            "Vexlo:Proxies:Trusted 'balancer.internal' is not an address or network (such as 10.0.0.5 or 10.0.0.0/24)" },
        { "proxy network with host bits", "Vexlo:Proxies:Trusted:0=10.0.0.0/24,10.1.2.3/8", 3,
            "Vexlo:Proxies:Trusted '10.1.2.3/8' is not an address or network (such as 10.0.0.5 or 10.0.0.0/24)" },
        { "zero forward limit", "Vexlo:Proxies:ForwardLimit=0", 3, "Vexlo:Proxies:ForwardLimit must be above 0, not 0" },
        { "host's trust-everyone switch", "ForwardedHeaders_Enabled=true", 3,
            "ASPNETCORE_FORWARDEDHEADERS_ENABLED would believe X-Forwarded-For from anyone; name the balancers in Vexlo:Proxies:Trusted instead" },
        { "damaged file", "store=random bytes", 4, "the SQLite file {dir}/vexlo-server.db cannot be used: SQLite Error 26: 'file is not a database'" },
        { "folder is a file", "store=folder is a file", 4, "cannot use the data folder {dir}: it is a file" },
        { "read-only folder", "store=read-only folder", 4, "cannot use the data folder {dir}: no permission to write in it" },
        { "read-only file", "store=read-only file", 4, "the SQLite file {dir}/vexlo-server.db cannot be written: no permission" },
        { "Redis not answering", "ConnectionStrings:Redis=127.0.0.1:1,connectTimeout=500,syncTimeout=500,asyncTimeout=500", 4,
            "Redis (ConnectionStrings:Redis) cannot be used: redis: The message timed out in the backlog attempting to send because no connection became available (500ms)" },
        { "Redis string unreadable", "ConnectionStrings:Redis=127.0.0.1:6379,nosuchoption=1", 3,
            "ConnectionStrings:Redis cannot be read: Keyword 'nosuchoption' is not supported. (Parameter 'nosuchoption')" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadStarts))]
    [UnsupportedOSPlatform("windows")]
    public async Task A_setting_or_store_that_cannot_work_is_one_line_and_its_exit_code(string name, string setting, int exitCode, string line)
    {
        // Only the path is set here. The cases below decide whether a folder, a file or nothing
        // stands there when the server starts.
        var data = Path.Combine(_dir, "data");
        bool permissions = setting.StartsWith("store=read-only", StringComparison.Ordinal);
        Skip.If(permissions && Environment.IsPrivilegedProcess && !OnPath("setpriv"),
            "SKIPPED: permissions do not bind root and setpriv is not on PATH to drop them");
        // Port 0 lets the system pick a free port, so a server that starts after all does not
        // collide with another.
        var args = new List<string> { "--Kestrel:Endpoints:Http:Url=http://127.0.0.1:0", $"--Vexlo:DataDir={data}" };
        switch (setting)
        {
            case "store=random bytes":
                Directory.CreateDirectory(data);
                // The fixed seed writes the same 9000 bytes on every run.
                File.WriteAllBytes(Path.Combine(data, "vexlo-server.db"), new Random(1).GetItems(new byte[] { 1, 2, 0x80, 0xff }, 9000));
                break;
            case "store=folder is a file":
                File.WriteAllText(data, "x");
                break;
            case "store=read-only folder":
                Directory.CreateDirectory(data, (UnixFileMode)Convert.ToInt32("555", 8));
                break;
            case "store=read-only file":
                Directory.CreateDirectory(data);
                // The folder must be writable for the unprivileged user too, or the server would
                // fail on the folder and not on the file. A umask of 022 would turn 777 into 755
                // at creation, so the mode is set afterwards.
                File.SetUnixFileMode(data, (UnixFileMode)Convert.ToInt32("777", 8)); // past the umask
                // SQLite accepts an empty file as an empty database, which leaves the missing
                // write permission as the only obstacle.
                File.WriteAllBytes(Path.Combine(data, "vexlo-server.db"), []);
                File.SetUnixFileMode(Path.Combine(data, "vexlo-server.db"), (UnixFileMode)Convert.ToInt32("444", 8));
                break;
            default:
                args.Add("--" + setting);
                break;
        }

        var (code, stderr) = await RunServer(args, unprivileged: permissions);

        Assert.True(exitCode == code, $"{name}: exit {code}, stderr: {stderr}");
        // Equality, not a search: any further line on standard error, such as a stack trace, fails
        // the case.
        Assert.Equal("vexlo-server: " + line.Replace("{dir}", data), stderr.TrimEnd('\n'));
    }

    /// <summary>A mistyped command line never starts a server nor makes a store: it prints the usage and exits 2
    /// (0 when the usage was asked for).</summary>
    [Theory]
    [InlineData("bna someone", 2, "vexlo-server: unknown command 'bna'")]
    [InlineData("statz", 2, "vexlo-server: unknown command 'statz'")]
    [InlineData("purge --all", 2, "error: purge takes no option '--all'")]
    [InlineData("rounds --gold 5", 2, "error: rounds takes no option '--gold'")]
    [InlineData("ban someone --from 2026-01-01", 2, "error: ban takes no option '--from'")]
    [InlineData("--help", 0, "Usage: vexlo-server")]
    [InlineData("gift --help", 0, "Usage: vexlo-server")]
    [UnsupportedOSPlatform("windows")]
    public async Task A_mistyped_command_line_prints_the_usage_and_touches_no_store(string line, int exitCode, string says)
    {
        var data = Path.Combine(_dir, "data");
        // The line is split at spaces, so "rounds --gold 5" gives three arguments, and no single
        // argument can contain a space.
        var args = new List<string>(line.Split(' ')) { $"--Vexlo:DataDir={data}", "--Kestrel:Endpoints:Http:Url=http://127.0.0.1:0" };
        // Both streams are read, so the checks hold whether the usage goes to standard output or
        // standard error.
        var (code, output) = await RunServer(args, unprivileged: false, bothStreams: true);
        Assert.True(exitCode == code, $"'{line}': exit {code}: {output}");
        Assert.Contains(says, output);
        Assert.Contains("stats [--from YYYY-MM-DD]", output);
        // The folder was not created beforehand; an empty one is tolerated, but anything inside it
        // fails the test.
        Assert.False(Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data).Any(), $"'{line}' made files in the data folder");
    }

    /// <summary>
    /// PATH is split at the Unix separator, and an unset PATH counts as empty.
    /// </summary>
    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));

    static async Task<(int code, string stderr)> RunServer(List<string> args, bool unprivileged, bool bothStreams = false)
    {
        var command = new List<string>();
        var folder = AppContext.BaseDirectory;
        if (unprivileged && Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows())
        {
            // setpriv changes user and group, drops the supplementary groups and then runs the
            // rest of the list as its command, so it has to come first.
            command.AddRange(["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"]);
            // the checkout may lie where that user cannot go
            folder = Testing.ReadableCopy.Of(folder);
        }
        command.AddRange(["dotnet", Path.Combine(folder, "Vexlo.Server.dll"), .. args]);
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        // ArgumentList passes each entry as one argument without shell quoting, so
        // "--Vexlo:AuthKey=not base64!" arrives whole despite its space.
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both reads start before the wait, because a process that fills an unread pipe blocks and
        // would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // A server still running after 60 seconds accepted what it should refuse. It is killed
            // with its children, which also lets the pending reads finish, and Assert.Fail throws,
            // so the code below sees only a process that has exited.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the server started instead of refusing; output: " + await stdout.WaitAsync(TimeSpan.FromSeconds(10)));
        }
        // WhenAll keeps the order of its tasks, so output[0] is standard output and output[1]
        // standard error. The time limit covers a pipe still held open after the exit.
        var output = await Task.WhenAll(stdout, stderr).WaitAsync(TimeSpan.FromSeconds(30));
        return (p.ExitCode, bothStreams ? output[0] + output[1] : output[1]);
    }
}
