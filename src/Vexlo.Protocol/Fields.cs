namespace Vexlo.Protocol;

/// <summary>Names of the form fields the client sends.</summary>
public static class Fields
{
    public const string GameCode = "game_code";
    public const string AuthCode = "auth_code";
    public const string Platform = "platform";
    public const string UserId = "user_id";
    public const string UserToken = "user_token";
    public const string Nickname = "nickname";
    public const string DelayDay = "delay_day";
    public const string GameKey = "game_key";
    public const string GameData = "game_data";
    public const string GameMemo = "game_memo";
    public const string RewardCode = "reward_code";
    public const string Stage = "stage";
    public const string StageData = "stage_data";
    public const string LeaderboardCode = "lb_code";
    /// <summary>The display name on a board.</summary>
    public const string UserData = "user_data";
    public const string Score = "score";
    public const string RankStart = "rank_start";
    public const string RankEnd = "rank_end";
    /// <summary>The play reports of an events batch: a JSON array of event objects.</summary>
    public const string Events = "events";
}
