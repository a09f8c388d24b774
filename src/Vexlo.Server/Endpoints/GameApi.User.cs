using System.Text.Json.Nodes;
using Vexlo.Server.Protocol;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Endpoints;

public sealed partial class GameApi
{
    /// <summary>Fields of the two auth-code requests, checked and the code redeemed.</summary>
    async Task<(string Platform, string UserId)> AuthenticateAsync(RequestContext rc)
    {
        var authCode = rc.Text("auth_code", 512);
        var platform = rc.Text("platform", 16);
        var userId = rc.Text("user_id", 128);
        if (!Rules.IsPlatform(platform) || !Rules.IsUserId(userId))
            throw new RequestRefused(ResultCodes.Failed_Param);
        if (!await _challenges.RedeemAsync(authCode))
            throw new RequestRefused(ResultCodes.Failed_Auth);
        return (platform, userId);
    }

    /// <summary>The account, after purging it if its deletion time has passed.</summary>
    async Task<AccountRow?> FindLiveAccountAsync(RequestContext rc, string platform, string userId)
    {
        var account = await _store.FindAccountAsync(rc.GameCode, platform, userId);
        if (account is { State: AccountState.PendingDeletion } && account.OutTime <= rc.NowSeconds)
        {
            foreach (var id in await _store.PurgeDueAccountsAsync(rc.NowSeconds))
                _boards.Hide(id);
            account = await _store.FindAccountAsync(rc.GameCode, platform, userId);
        }
        return account;
    }

    static JsonObject Restricted(AccountRow account) => account.State switch
    {
        AccountState.Banned => new() { ["result_code"] = ResultCodes.Failed_Ben, ["nickname"] = account.Nickname },
        _ => new()
        {
            ["result_code"] = ResultCodes.Failed_Out,
            ["request_time"] = account.RequestTime,
            ["out_time"] = account.OutTime,
        },
    };

    async Task<JsonObject> UserLogin(RequestContext rc)
    {
        var (platform, userId) = await AuthenticateAsync(rc);
        var account = await FindLiveAccountAsync(rc, platform, userId);
        bool created = false;
        if (account is null)
            (account, created) = await _store.CreateAccountAsync(rc.GameCode, platform, userId, rc.NowMs);
        if (account.State != AccountState.Active)
            return Restricted(account);
        var token = await _tokens.IssueAsync(account.Id);
        _log.LogInformation("Login of account {AccountId} ({Kind})", account.Id, created ? "new" : "returning");
        return new JsonObject
        {
            ["result_code"] = created ? ResultCodes.Success_Create : ResultCodes.Success,
            ["user_data"] = new JsonObject { ["user_token"] = token, ["nickname"] = account.Nickname },
        };
    }

    async Task<JsonObject> UserCancel(RequestContext rc)
    {
        var (platform, userId) = await AuthenticateAsync(rc);
        var account = await FindLiveAccountAsync(rc, platform, userId);
        switch (account?.State)
        {
            case null:
                return Code(ResultCodes.Failed_NoData);
            case AccountState.Banned:
                return Restricted(account);
            case AccountState.PendingDeletion:
                await _store.SetStateAsync(account.Id, AccountState.Active, 0, 0, rc.NowMs);
                await _boards.RestoreAsync(account.Id);
                _log.LogInformation("Deletion of account {AccountId} cancelled", account.Id);
                return Code(ResultCodes.Success);
            default:
                return Code(ResultCodes.Success); // nothing pending: already usable
        }
    }

    bool IsAcceptableNickname(string name) => Rules.Nickname().IsMatch(name) && !Rules.ContainsForbiddenWord(name, _options.ForbiddenWords);

    async Task<JsonObject> SetNickName(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var name = rc.Text("nickname", 64);
        if (!IsAcceptableNickname(name))
            return Code(ResultCodes.Failed_Filter);
        if (await _store.SetNicknameAsync(account.Id, name, rc.NowMs) == NicknameOutcome.Taken)
            return Code(ResultCodes.Failed_Filter);
        return Code(ResultCodes.Success);
    }

    Task<JsonObject> NickNameCheck(RequestContext rc)
    {
        var name = rc.Text("nickname", 64);
        return Task.FromResult(Code(IsAcceptableNickname(name) ? ResultCodes.Success : ResultCodes.Failed_Forbidden));
    }

    async Task<JsonObject> UserOut(RequestContext rc)
    {
        var account = rc.RequireAccount();
        int days = rc.Int("delay_day");
        if (days is < 1 or > Protocol.Rules.MaxDelayDays)
            return Code(ResultCodes.Failed_Param);
        long outTime = rc.NowSeconds + days * 86_400L;
        await _store.SetStateAsync(account.Id, AccountState.PendingDeletion, rc.NowSeconds, outTime, rc.NowMs);
        _boards.Hide(account.Id);
        _log.LogInformation("Account {AccountId} scheduled for deletion at {OutTime}", account.Id, outTime);
        return Code(ResultCodes.Success);
    }
}
