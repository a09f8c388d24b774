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
}

public sealed class RateLimitOptions
{
    public int WindowSeconds { get; set; } = 60;
    public int AuthPerAddress { get; set; } = 120;
    public int SavePerAccount { get; set; } = 600;
    public int SavePerAddress { get; set; } = 6000;
    public int LeaderboardPerAccount { get; set; } = 60;
    public int LeaderboardPerAddress { get; set; } = 1200;
}

public sealed class MaintenanceOptions
{
    public int PurgeIntervalSeconds { get; set; } = 60;
    public int SyncIntervalSeconds { get; set; } = 5;
    public int AuditRetentionDays { get; set; } = 90;
}
