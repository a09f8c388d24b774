using System.Text.Json.Nodes;
using Vexlo.Server.Protocol;
using Vexlo.Server.Ranking;

namespace Vexlo.Server.Endpoints;

public sealed partial class GameApi
{
    string BoardCode(RequestContext rc)
    {
        var code = rc.Text("lb_code", 32);
        return _boards.IsKnown(code) ? code : throw new RequestRefused(ResultCodes.Failed_Param);
    }

    /// <summary>The display name when sent: -9 when it is not of the allowed shape, -2 for a refused word.</summary>
    string? DisplayName(RequestContext rc, bool required)
    {
        var name = required ? rc.Text("user_data", 64) : rc.OptionalText("user_data", 64);
        if (name is null)
            return null;
        if (!Rules.DisplayName().IsMatch(name))
            throw new RequestRefused(ResultCodes.Failed_Param);
        var nick = name[(name.IndexOf('_') + 1)..];
        if (Rules.ContainsForbiddenWord(nick, _options.ForbiddenWords))
            throw new RequestRefused(ResultCodes.Failed_Filter);
        return name;
    }

    async Task<JsonObject> LeaderboardInfo(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var info = await _boards.InfoAsync(account.GameCode, BoardCode(rc), rc.Now);
        return new JsonObject
        {
            ["result_code"] = ResultCodes.Success,
            ["lb_data"] = new JsonObject { ["round"] = info.Round, ["start_time"] = info.StartSeconds, ["end_time"] = info.EndSeconds },
        };
    }

    async Task<JsonObject> LeaderboardSave(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var code = BoardCode(rc);
        var name = DisplayName(rc, required: false);
        int score = rc.Int("score");
        if (score is < 0 or > Rules.MaxScore)
            return Code(ResultCodes.Failed_Param);
        await _boards.PostAsync(account, code, score, name, rc.Now);
        return Code(ResultCodes.Success);
    }

    async Task<JsonObject> LeaderboardUserData(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var code = BoardCode(rc);
        var name = DisplayName(rc, required: true)!;
        await _boards.RenameAsync(account, code, name, rc.Now);
        return Code(ResultCodes.Success);
    }

    Task<JsonObject> LeaderboardRange(RequestContext rc) => RangeAsync(rc, previous: false);

    Task<JsonObject> LeaderboardPreRange(RequestContext rc) => RangeAsync(rc, previous: true);

    async Task<JsonObject> RangeAsync(RequestContext rc, bool previous)
    {
        var account = rc.RequireAccount();
        var code = BoardCode(rc);
        int start = rc.Int("rank_start"), end = rc.Int("rank_end");
        if (start < 1 || end < start || end - start + 1 > Rules.MaxRangePlaces)
            return Code(ResultCodes.Failed_Param);
        var (places, mine) = await _boards.RangeAsync(account, code, previous, start, end, rc.Now);
        var list = new JsonArray();
        foreach (var place in places)
            list.Add(Place(place));
        return new JsonObject
        {
            ["result_code"] = ResultCodes.Success,
            ["rank_data"] = new JsonObject { ["rank_list"] = list, ["rank_info"] = mine is { } m ? Place(m) : new JsonObject() },
        };
    }

    static JsonObject Place(RankEntry e) => new() { ["rank"] = e.Rank, ["score"] = e.Score, ["user_data"] = e.Name };
}
