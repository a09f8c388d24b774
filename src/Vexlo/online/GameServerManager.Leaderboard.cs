using Vexlo.Protocol;

namespace Vexlo;

/// <summary>The leaderboards as the rest of the game calls them. Every call needs the API client and a logged-in
/// player; without them the round questions answer false at once, the lists answer nothing at once, and posts
/// send nothing and never call back.</summary>
public partial class GameServerManager
{
    /// <summary>The board code of a ranking type.</summary>
    public static string GetLbCode(RankType type) => type switch
    {
        RankType.all => Strings.LB_CODE_ALL,
        RankType.week => Strings.LB_CODE_WEEK,
        _ => Strings.LB_CODE_INFINITE,
    };

    /// <summary>Asks for the infinite board's round (a new round resets the week score); answers whether that worked.</summary>
    public void InfiniteLeaderBoardInfo(Action<bool>? callback)
    {
        // the round request joins here with the API client; until then no round can be asked for
        if (!ServerReachable) callback?.Invoke(false);
    }

#pragma warning disable IDE0060 // the post's type and answer; nothing is sent without the API client
    /// <summary>Posts the score of a board; answers the post's success, or never when nothing was sent.</summary>
    public void SaveRankScore(RankType type, Action<bool>? callback)
#pragma warning restore IDE0060
    {
        if (!ServerReachable) return; // nothing sent, no answer
    }

#pragma warning disable IDE0060 // the range asked for; nothing is sent without the API client
    /// <summary>One page of 50 places of a board and the player's own place; both none when not logged in.</summary>
    public void RankingList(RankType type, int page, Action<GameServerData.RangkingList?, GameServerData.MyRangking?>? callback)
#pragma warning restore IDE0060
    {
        // the range request joins here with the API client
        if (!ServerReachable) callback?.Invoke(null, null);
    }
}
