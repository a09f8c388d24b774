using System.Text.Json.Serialization;
using Code = Vexlo.Protocol.ResultCode;

namespace Vexlo.Protocol;

/// <summary>
/// The game server's answers: the server writes these records and the client reads them
/// (<see cref="WireJson.Options"/> both ways). Fields carry their JSON member names, in the order they are written.
/// </summary>
public static class GameServerData
{
    /// <summary>What every answer carries; an answer of nothing more is just this.</summary>
    public class ResultCode
    {
        /// <summary>Null when the answer had none (the client reads that as 0).</summary>
        [JsonPropertyName(Members.ResultCode), JsonPropertyOrder(-1)]
        public int? result_code;

        [JsonIgnore]
        public Code Code
        {
            get => (Code)(result_code ?? 0);
            init => result_code = (int)value;
        }
    }

    /// <summary>The login's answer: 1, or 2 for a new account.</summary>
    public class UserInfo : ResultCode
    {
        [JsonPropertyName(Members.UserData)]
        public UserData user_data;

        public struct UserData
        {
            [JsonPropertyName(Members.UserToken)]
            public string user_token;

            [JsonPropertyName(Members.Nickname)]
            public string nickname;
        }
    }

    /// <summary>-11: the account is banned.</summary>
    public class Banned : ResultCode
    {
        [JsonPropertyName(Members.Nickname)]
        public string nickname = "";
    }

    /// <summary>-19: the account waits for deletion (seconds since 1970).</summary>
    public class Leaving : ResultCode
    {
        [JsonPropertyName(Members.RequestTime)]
        public long request_time;

        [JsonPropertyName(Members.OutTime)]
        public long out_time;
    }

    /// <summary>Saved values by key.</summary>
    public class GameData : ResultCode
    {
        [JsonPropertyName(Members.GameData)]
        public Dictionary<string, string> game_data = new();
    }

    /// <summary>The stage record: stage number to "cleared,stars,weekly stars".</summary>
    public class StageData : ResultCode
    {
        [JsonPropertyName(Members.StageData)]
        public Dictionary<string, string> stage_data = new();
    }

    /// <summary>One place on a board. An unranked player's place is written as an empty object.</summary>
    public class RankInfo
    {
        [JsonPropertyName(Members.Rank)]
        public int rank;

        [JsonPropertyName(Members.Score)]
        public int score;

        /// <summary>The display name shown on the board.</summary>
        [JsonPropertyName(Members.UserData)]
        public string user_data = "";
    }

    /// <summary>A range of a board and the player's own place.</summary>
    public class RangkingList : ResultCode
    {
        [JsonPropertyName(Members.RankData)]
        public RankData rank_data;

        public struct RankData
        {
            [JsonPropertyName(Members.RankList)]
            public List<RankInfo> rank_list;

            [JsonPropertyName(Members.RankInfo)]
            public RankInfo rank_info;
        }
    }

    /// <summary>The same answer, read for the player's own place.</summary>
    public class MyRangking : RangkingList
    {
    }

    public class RangkingRound : ResultCode
    {
        [JsonPropertyName(Members.LbData)]
        public LBData lb_data;

        public struct LBData
        {
            [JsonPropertyName(Members.Round)]
            public int round;

            /// <summary>Seconds since 1970.</summary>
            [JsonPropertyName(Members.StartTime)]
            public long start_time;

            [JsonPropertyName(Members.EndTime)]
            public long end_time;
        }
    }

    /// <summary>The gifts waiting for the player.</summary>
    public class EntireRewardData : ResultCode
    {
        [JsonPropertyName(Members.RewardData)]
        public List<RewardData> reward_data = new();
    }

    public class RewardData
    {
        [JsonPropertyName(Members.RewardCode)]
        public string reward_code = "";

        [JsonPropertyName(Members.RewardData)]
        public List<reward> reward_data = new();

#pragma warning disable CS8981 // the answer's own lower-case name
        public struct reward
#pragma warning restore CS8981
        {
            [JsonPropertyName(Members.RewardCode)]
            public string reward_code;

            /// <summary>Decimal text.</summary>
            [JsonPropertyName(Members.RewardAmount)]
            public string reward_amount;
        }
    }
}
