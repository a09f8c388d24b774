namespace Vexlo.Server.Hosting;

/// <summary>The "Vexlo" section of the server configuration.</summary>
public sealed class VexloOptions
{
    public const string Section = "Vexlo";

    public string DataDir { get; set; } = "";
    public List<string> GameCodes { get; set; } = [];
    public string AuthKey { get; set; } = "";
    public string AuthIv { get; set; } = "";
    public int ChallengeLifetimeSeconds { get; set; } = 300;
    public int TokenIdleDays { get; set; } = 30;
    public int MaxRequestBytes { get; set; } = 64 * 1024;
    public int MaxStageRequestBytes { get; set; } = 1024 * 1024;
    public List<string> ForbiddenWords { get; set; } = [];
    public LeaderboardOptions Leaderboards { get; set; } = new();
    public RateLimitOptions RateLimits { get; set; } = new();
    public MaintenanceOptions Maintenance { get; set; } = new();
    public ConnectionLimitOptions Limits { get; set; } = new();
    public ProxyOptions Proxies { get; set; } = new();
    public ConsoleOptions Console { get; set; } = new();

    /// <summary>Binds the section and checks it; a value that cannot work throws <see cref="StartupFailure"/>.</summary>
    public static VexloOptions Load(IConfiguration config)
    {
        VexloOptions options;
        try
        {
            options = config.GetSection(Section).Get<VexloOptions>() ?? new VexloOptions();
        }
        catch (InvalidOperationException e)
        {
            // "Failed to convert configuration value 'x' at 'Vexlo:MaxRequestBytes' to type 'System.Int32'."
            throw StartupFailure.Setting(e.Message.TrimEnd('.'));
        }
        if (options.Problem() is { } problem)
            throw StartupFailure.Setting(problem);
        return options;
    }

    /// <summary>The first setting that cannot work, or null.</summary>
    public string? Problem()
    {
        string? Key(string name, string text, int length)
        {
            var bytes = new byte[length + 1];
            return Convert.TryFromBase64String(text, bytes, out int n) && n == length
                ? null
                : $"Vexlo:{name} must be Base64 of {length} bytes (make one with: openssl rand -base64 {length})";
        }
        string? Positive(string name, int value) => value > 0 ? null : $"Vexlo:{name} must be above 0, not {value}";
        string? NotNegative(string name, int value) => value >= 0 ? null : $"Vexlo:{name} must be 0 or more, not {value}";

        var lb = Leaderboards;
        string? zone = null;
        try
        {
            TimeZoneInfo.FindSystemTimeZoneById(lb.RoundTimeZone);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            zone = $"Vexlo:Leaderboards:RoundTimeZone '{lb.RoundTimeZone}' is not a known time zone (use an IANA name such as Europe/Berlin)";
        }
        return (GameCodes.Count == 0 ? "Vexlo:GameCodes is empty" : null)
            ?? Key(nameof(AuthKey), AuthKey, 32)
            ?? Key(nameof(AuthIv), AuthIv, 16)
            ?? Positive(nameof(ChallengeLifetimeSeconds), ChallengeLifetimeSeconds)
            ?? Positive(nameof(TokenIdleDays), TokenIdleDays)
            ?? Positive(nameof(MaxRequestBytes), MaxRequestBytes)
            ?? Positive(nameof(MaxStageRequestBytes), MaxStageRequestBytes)
            ?? zone
            ?? (lb.RoundStartHour is >= 0 and <= 23 ? null : $"Vexlo:Leaderboards:RoundStartHour must be 0 to 23, not {lb.RoundStartHour}")
            ?? NotNegative("Leaderboards:SyncFromStoreSeconds", lb.SyncFromStoreSeconds)
            ?? Positive("RateLimits:WindowSeconds", RateLimits.WindowSeconds)
            ?? NotNegative("RateLimits:AuthPerAddress", RateLimits.AuthPerAddress)
            ?? NotNegative("RateLimits:SavePerAccount", RateLimits.SavePerAccount)
            ?? NotNegative("RateLimits:SavePerAddress", RateLimits.SavePerAddress)
            ?? NotNegative("RateLimits:LeaderboardPerAccount", RateLimits.LeaderboardPerAccount)
            ?? NotNegative("RateLimits:LeaderboardPerAddress", RateLimits.LeaderboardPerAddress)
            ?? Positive("Maintenance:PurgeIntervalSeconds", Maintenance.PurgeIntervalSeconds)
            ?? Positive("Maintenance:SyncIntervalSeconds", Maintenance.SyncIntervalSeconds)
            ?? NotNegative("RateLimits:NewAccountsPerAddress", RateLimits.NewAccountsPerAddress)
            ?? Positive("RateLimits:NewAccountWindowSeconds", RateLimits.NewAccountWindowSeconds)
            ?? Positive("Maintenance:AuditRetentionDays", Maintenance.AuditRetentionDays)
            ?? Positive("Maintenance:AuditLinesPerAccount", Maintenance.AuditLinesPerAccount)
            ?? Positive("Maintenance:IntegrityCheckMinutes", Maintenance.IntegrityCheckMinutes)
            ?? NotNegative("Limits:ConnectionsPerAddress", Limits.ConnectionsPerAddress)
            ?? Positive("Limits:Connections", Limits.Connections)
            ?? NotNegative("Limits:LargeBodiesPerAddress", Limits.LargeBodiesPerAddress)
            ?? Positive("Limits:LargeBodies", Limits.LargeBodies)
            ?? Positive("Limits:BodyStallSeconds", Limits.BodyStallSeconds)
            ?? Positive("Limits:BodySeconds", Limits.BodySeconds)
            ?? NotNegative("Limits:ConnectionsPerSlowAddress", Limits.ConnectionsPerSlowAddress)
            ?? Positive("Limits:SlowAddressSeconds", Limits.SlowAddressSeconds)
            ?? NotNegative("Limits:LargeBodiesPerAccount", Limits.LargeBodiesPerAccount)
            ?? NotNegative("Limits:MinBodyBytesPerSecond", Limits.MinBodyBytesPerSecond)
            // Kestrel checks rates once a second, so a grace time of one second would never be given.
            ?? (Limits.MinBodyRateGraceSeconds >= 2 ? null : $"Vexlo:Limits:MinBodyRateGraceSeconds must be 2 or more, not {Limits.MinBodyRateGraceSeconds}")
            ?? Positive("Limits:HeadersSeconds", Limits.HeadersSeconds)
            ?? Positive("Limits:KeepAliveSeconds", Limits.KeepAliveSeconds)
            ?? (Limits.BodyBufferBytes > Math.Max(MaxRequestBytes, MaxStageRequestBytes) ? null
                : $"Vexlo:Limits:BodyBufferBytes must be above the largest body (MaxRequestBytes, MaxStageRequestBytes), not {Limits.BodyBufferBytes}")
            ?? Proxies.Problem()
            ?? Operator.Web.OperatorConsole.Problem(Console);
    }
}

public sealed class LeaderboardOptions
{
    public string AllCode { get; set; } = "";
    public string WeekCode { get; set; } = "";
    public string InfiniteCode { get; set; } = "";
    public DayOfWeek RoundStartDay { get; set; } = DayOfWeek.Monday;
    public int RoundStartHour { get; set; }
    public string RoundTimeZone { get; set; } = "UTC";
    /// <summary>When above zero, entries written by other instances are pulled into memory this often.</summary>
    public int SyncFromStoreSeconds { get; set; }
    /// <summary>Refuse scores no honest client can post (see <see cref="Ranking.ScorePlausibility"/>).</summary>
    public bool CheckScores { get; set; } = true;
}

public sealed class RateLimitOptions
{
    public int WindowSeconds { get; set; } = 60;
    public int AuthPerAddress { get; set; } = 120;
    public int SavePerAccount { get; set; } = 600;
    public int SavePerAddress { get; set; } = 6000;
    public int LeaderboardPerAccount { get; set; } = 60;
    public int LeaderboardPerAddress { get; set; } = 1200;
    public int NewAccountsPerAddress { get; set; } = 20;
    public int NewAccountWindowSeconds { get; set; } = 3600;
}

/// <summary>What one address, and all clients together, may hold of the server at once.</summary>
public sealed class ConnectionLimitOptions
{
    /// <summary>Open connections from one address; 0 switches the cap off.</summary>
    public int ConnectionsPerAddress { get; set; } = 64;
    /// <summary>Open connections of all clients.</summary>
    public int Connections { get; set; } = 20_000;
    /// <summary>Bodies above the usual request limit being read at once from one address; 0 switches the cap off.</summary>
    public int LargeBodiesPerAddress { get; set; } = 2;
    /// <summary>Bodies above the usual request limit being read at once for one account; 0 switches the cap off.</summary>
    public int LargeBodiesPerAccount { get; set; } = 2;
    /// <summary>Bodies above the usual request limit being read at once from all clients.</summary>
    public int LargeBodies { get; set; } = 64;
    /// <summary>What the bodies being read may hold in memory together; a body that would need more is refused.</summary>
    public long BodyBufferBytes { get; set; } = 128L * 1024 * 1024;
    /// <summary>A body slower than this on average, once its grace time is over, is dropped; 0 switches it off.</summary>
    public int MinBodyBytesPerSecond { get; set; } = 1024;
    /// <summary>How long a body may be slower than <see cref="MinBodyBytesPerSecond"/> at its start.</summary>
    public int MinBodyRateGraceSeconds { get; set; } = 5;
    /// <summary>A request's headers must be complete within this long.</summary>
    public int HeadersSeconds { get; set; } = 10;
    /// <summary>A connection that sends no request (the first or the next) for this long is closed.</summary>
    public int KeepAliveSeconds { get; set; } = 15;
    /// <summary>A body that sends nothing for this long is dropped.</summary>
    public int BodyStallSeconds { get; set; } = 5;
    /// <summary>A body must be complete within this long.</summary>
    public int BodySeconds { get; set; } = 30;
    /// <summary>An address whose body was dropped for being too slow may hold only this many connections for
    /// <see cref="SlowAddressSeconds"/>: a client that drips its bodies cannot open them again as fast as they are
    /// dropped. 0 switches it off.</summary>
    public int ConnectionsPerSlowAddress { get; set; } = 4;
    public int SlowAddressSeconds { get; set; } = 60;
}

/// <summary>The operator's address beside the game API: off while no operator key is set.</summary>
public sealed class ConsoleOptions
{
    public string Url { get; set; } = "http://127.0.0.1:5081";
    /// <summary>Empty: the operator's address is not opened.</summary>
    public string OperatorKey { get; set; } = "";
}

public sealed class MaintenanceOptions
{
    public int PurgeIntervalSeconds { get; set; } = 60;
    public int SyncIntervalSeconds { get; set; } = 5;
    public int AuditRetentionDays { get; set; } = 90;
    /// <summary>The save audit keeps at most this many of each account's newest lines.</summary>
    public int AuditLinesPerAccount { get; set; } = 200;
    /// <summary>How often the store's integrity check runs (SQLite's quick check).</summary>
    public int IntegrityCheckMinutes { get; set; } = 60;
}
