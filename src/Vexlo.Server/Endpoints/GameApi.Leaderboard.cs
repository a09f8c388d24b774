using Vexlo.Protocol;
using Vexlo.Server.Protocol;
using Vexlo.Server.Ranking;
using Vexlo.Server.Storage;
using Answer = Vexlo.Protocol.GameServerData.ResultCode;

namespace Vexlo.Server.Endpoints;

public sealed partial class GameApi
{
    string BoardCode(RequestContext rc)
    {
        var code = rc.Text(Fields.LeaderboardCode, 32);
        return _boards.IsKnown(code) ? code : throw new RequestRefused(ResultCode.Failed_Param);
    }

    /// <summary>
    /// The display name when sent: a country code of two letters and "_" (or nothing), then the account's own
    /// nickname or its ranking nickname. A name the account does not hold yet becomes its ranking nickname, unless
    /// another account holds it as nickname or ranking nickname. -9 when it is not of that shape, -2 for a refused
    /// word anywhere in it or another account's name.
    /// </summary>
    async Task<string?> DisplayNameAsync(RequestContext rc, bool required)
    {
        var name = required ? rc.Text(Fields.UserData, 64) : rc.OptionalText(Fields.UserData, 64);
        if (name is null)
            return null;
        if (!Rules.DisplayName().IsMatch(name))
            throw Refused(rc, ResultCode.Failed_Param, "board name shape");
        if (Rules.ContainsForbiddenWord(name, _options.ForbiddenWords))
            throw Refused(rc, ResultCode.Failed_Filter, "board name word");
        var account = rc.RequireAccount();
        var nick = NickOf(name);
        if (nick == account.Nickname || nick == account.RankNick)
            return name;
        if (await _store.SetRankNicknameAsync(account.Id, nick, rc.NowMs) == NicknameOutcome.Taken)
            throw Refused(rc, ResultCode.Failed_Filter, "board name held by another account");
        _tokens.Forget(account.Id);
        return name;
    }

    static string NickOf(string displayName) => displayName[(displayName.IndexOf('_') + 1)..];

    async Task<Answer> LeaderboardInfo(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var info = await _boards.InfoAsync(account.GameCode, BoardCode(rc), rc.Now);
        return new GameServerData.RangkingRound
        {
            Code = ResultCode.Success,
            lb_data = new() { round = info.Round, start_time = info.StartSeconds, end_time = info.EndSeconds },
        };
    }

    async Task<Answer> LeaderboardSave(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var code = BoardCode(rc);
        var name = await DisplayNameAsync(rc, required: false);
        int score = rc.Int(Fields.Score);
        if (score is < 0 or > Rules.MaxScore)
            return Code(ResultCode.Failed_Param);
        if (!await ScorePlausibility.AllowsAsync(_store, _options.Leaderboards, account, code, score))
            return Code(ResultCode.Failed_Param);
        if (!await _boards.PostAsync(account, code, score, name, rc.Now))
        {
            // Banned or leaving through another instance or an operator command since this one read the token.
            _tokens.Forget(account.Id);
            throw Refused(rc, ResultCode.Failed_Auth, "account no longer active");
        }
        return Code(ResultCode.Success);
    }

    async Task<Answer> LeaderboardUserData(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var code = BoardCode(rc);
        var name = (await DisplayNameAsync(rc, required: true))!;
        await _boards.RenameAsync(account, code, name, rc.Now);
        return Code(ResultCode.Success);
    }

    Task<Answer> LeaderboardRange(RequestContext rc) => RangeAsync(rc, previous: false);

    Task<Answer> LeaderboardPreRange(RequestContext rc) => RangeAsync(rc, previous: true);

    async Task<Answer> RangeAsync(RequestContext rc, bool previous)
    {
        var account = rc.RequireAccount();
        var code = BoardCode(rc);
        int start = rc.Int(Fields.RankStart), end = rc.Int(Fields.RankEnd);
        if (start < 1 || end < start || end - start + 1 > Rules.MaxRangePlaces)
            return Code(ResultCode.Failed_Param);
        var (places, mine) = await _boards.RangeAsync(account, code, previous, start, end, rc.Now);
        return new GameServerData.RangkingList
        {
            Code = ResultCode.Success,
            rank_data = new()
            {
                rank_list = places.Select(Place).ToList(),
                rank_info = mine is { } m ? Place(m) : new(), // unranked: written as {}
            },
        };
    }

    static GameServerData.RankInfo Place(RankEntry e) => new() { rank = e.Rank, score = e.Score, user_data = e.Name };
}
