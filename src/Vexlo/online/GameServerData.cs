namespace Norvale;

/// <summary>The typed shapes of the game server's answers; member names are the answers' JSON member names.</summary>
public static class GameServerData
{
    /// <summary>Common base of the answer records; carries nothing.</summary>
    public class ResultCode
    {
    }

    public class UserInfo : ResultCode
    {
        public UserData user_data;

        public struct UserData
        {
            public string user_token;
            public string nickname;
        }
    }

    public class RankInfo
    {
        public int rank;
        public int score;

        /// <summary>The display name shown on the board.</summary>
        public string user_data = "";
    }

    public class MyRangking : ResultCode
    {
        public RankData rank_data;

        public struct RankData
        {
            public RankInfo rank_info;
        }
    }

    public class RangkingList : ResultCode
    {
        public RankData rank_data;

        public struct RankData
        {
            public List<RankInfo> rank_list;
        }
    }

    public class RangkingRound : ResultCode
    {
        public LBData lb_data;

        public struct LBData
        {
            public int round;
            public int start_time;
            public int end_time;
        }
    }

    public class EntireRewardData : ResultCode
    {
        public List<RewardData> reward_data = new();
    }

    public class RewardData
    {
        public string reward_code = "";
        public List<reward> reward_data = new();

#pragma warning disable CS8981 // the answer's own lower-case name
        public struct reward
#pragma warning restore CS8981
        {
            public string reward_code;

            /// <summary>Decimal text.</summary>
            public string reward_amount;
        }
    }
}
