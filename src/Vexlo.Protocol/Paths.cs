namespace Vexlo.Protocol;

/// <summary>The game server's form paths: each takes a POST of a URL-encoded form and answers JSON.</summary>
public static class Paths
{
    public const string UserInfo = "/user/info";
    public const string UserCancel = "/user/cancel";
    public const string UserNick = "/user/nick";
    /// <summary>The nickname check.</summary>
    public const string UserForbid = "/user/forbid";
    public const string UserOut = "/user/out";

    public const string GameSave = "/game/save";
    public const string GameGet = "/game/get";
    public const string GameReward = "/game/reward";
    public const string GameReceive = "/game/receive";
    /// <summary>A batch of play reports from a signed-in client.</summary>
    public const string GameEvents = "/game/events";

    public const string StageGet = "/stage/get";
    public const string StageSaveAll = "/stage/saveall";

    public const string LeaderboardInfo = "/leaderboard/info";
    public const string LeaderboardSave = "/leaderboard/save";
    public const string LeaderboardRange = "/leaderboard/range";
    public const string LeaderboardPreRange = "/leaderboard/pre_range";
    public const string LeaderboardUserData = "/leaderboard/user_data";
}
