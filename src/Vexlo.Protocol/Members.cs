/*
 * Constants that the JsonPropertyName attributes in GameServerData take as member names, so
 * writing and reading share one spelling. Changing a value changes the JSON itself, and everything
 * compiled against the constants must be rebuilt with it.
 */
namespace Vexlo.Protocol;

/// <summary>Names of the JSON members of the server's answers (see <see cref="GameServerData"/>).</summary>
public static class Members
{
    public const string ResultCode = "result_code";
    /// <summary>
    /// Names an object in the login answer but a plain string in a board place.
    /// </summary>
    public const string UserData = "user_data";
    public const string UserToken = "user_token";
    public const string Nickname = "nickname";
    public const string RequestTime = "request_time";
    public const string OutTime = "out_time";
    public const string GameData = "game_data";
    public const string StageData = "stage_data";
    /// <summary>
    /// Used at two levels: the list of gifts, and the list of rewards inside each gift.
    /// </summary>
    public const string RewardData = "reward_data";
    public const string RewardCode = "reward_code";
    public const string RewardAmount = "reward_amount";
    public const string LbData = "lb_data";
    public const string Round = "round";
    public const string StartTime = "start_time";
    public const string EndTime = "end_time";
    public const string RankData = "rank_data";
    public const string RankList = "rank_list";
    public const string RankInfo = "rank_info";
    public const string Rank = "rank";
    public const string Score = "score";
}
