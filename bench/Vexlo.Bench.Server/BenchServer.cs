/*
 * Hosts the real server inside the benchmark process, with a throwaway data folder and a random
 * key and IV for each start. StartAsync builds the settings in layers, starts the app and returns
 * its address together with the key and IV that clients need to log in. The caller owns the
 * result, and disposing it stops the server before its folder is deleted.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Vexlo.Server.Hosting;

namespace Vexlo.Bench.Server;

/// <summary>The server in this process on a loopback port, over a fresh SQLite folder or the given PostgreSQL database.</summary>
sealed class BenchServer : IAsyncDisposable
{
    public required WebApplication App { get; init; }
    public required Uri BaseAddress { get; init; }
    public required string Key { get; init; }
    public required string Iv { get; init; }
    public required string Folder { get; init; }
    public required string StoreKind { get; init; }

    /// <param name="loosen">switch the rate limits and per-address caps off, as for many clients behind one address</param>
    public static async Task<BenchServer> StartAsync(string? postgres, bool loosen, IDictionary<string, string?>? extra = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vexlo-bench-" + Guid.NewGuid().ToString("N"));
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var iv = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        // Port 0 lets the system choose a free port, so the address is known only after the start
        // and is read back from the running app.
        var settings = new Dictionary<string, string?>
        {
            ["Kestrel:Endpoints:Http:Url"] = "http://127.0.0.1:0",
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:Console:FormatterName"] = "simple",
            ["Vexlo:DataDir"] = folder,
            ["Vexlo:AuthKey"] = key,
            ["Vexlo:AuthIv"] = iv,
            // The bench's players have no stage record; without this every score post would be refused unwritten.
            ["Vexlo:Leaderboards:CheckScores"] = "false",
        };
        // Zero turns each of these limits off; without loosen the server keeps its own defaults.
        if (loosen)
            foreach (var limit in LoosenedLimits)
                settings[limit] = "0";
        if (postgres is not null)
            settings["ConnectionStrings:Postgres"] = postgres;
        // Applied last, so an extra setting replaces one of the same name from above, including a
        // loosened limit.
        if (extra is not null)
            foreach (var (k, v) in extra)
                settings[k] = v;
        var app = await ServerApp.StartAsync([], settings);
        return new BenchServer
        {
            App = app,
            BaseAddress = new Uri(ServerApp.Addresses(app).First()),
            Key = key,
            Iv = iv,
            Folder = folder,
            StoreKind = postgres is null ? "sqlite" : "postgres",
        };
    }

    internal static readonly string[] LoosenedLimits =
    [
        "Vexlo:RateLimits:AuthPerAddress", "Vexlo:RateLimits:SavePerAddress", "Vexlo:RateLimits:LeaderboardPerAddress",
        "Vexlo:RateLimits:SavePerAccount", "Vexlo:RateLimits:LeaderboardPerAccount", "Vexlo:RateLimits:NewAccountsPerAddress",
        "Vexlo:Limits:ConnectionsPerAddress", "Vexlo:Limits:LargeBodiesPerAddress",
    ];

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        // Pooled connections can keep the database file open after the server has stopped, which
        // would make the delete fail on some systems.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A folder that can't be deleted for an I/O error stays in the temp directory and doesn't
        // fail the run.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
