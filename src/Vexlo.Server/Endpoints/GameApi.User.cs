/*
 * Logs players in, schedules or cancels the deletion of an account, and sets or checks nicknames.
 * UserLogin and UserCancel identify the player by a one-time auth code with platform and user id,
 * while the other handlers run behind the token filter. CheckAuthAsync only checks the code; using
 * it up is a separate step that must succeed before a token is given or a deletion cancelled. Both
 * look the account up through FindLiveAccountAsync, which first purges it if its time is over.
 */
using Vexlo.Protocol;
using Vexlo.Server.Auth;
using Vexlo.Server.Protocol;
using Vexlo.Server.Storage;
using Answer = Vexlo.Protocol.GameServerData.ResultCode;

namespace Vexlo.Server.Endpoints;

public sealed partial class GameApi
{
    /// <summary>Fields of the two auth-code requests, checked and the code redeemed.</summary>
    async Task<(string Platform, string UserId)> AuthenticateAsync(RequestContext rc)
    {
        var (platform, userId, ticket) = await CheckAuthAsync(rc);
        if (!await _challenges.UseAsync(ticket))
            throw UsedAuth(rc);
        return (platform, userId);
    }

    /// <summary>Fields of the two auth-code requests, checked; the challenge is still to be used up.</summary>
    async Task<(string Platform, string UserId, Challenges.Ticket Ticket)> CheckAuthAsync(RequestContext rc)
    {
        var authCode = rc.Text(Fields.AuthCode, 512);
        var platform = rc.Text(Fields.Platform, 16);
        var userId = rc.Text(Fields.UserId, 128);
        if (!Rules.IsPlatform(platform) || !Rules.IsUserId(userId))
            throw new RequestRefused(ResultCode.Failed_Param);
        return await _challenges.CheckAsync(authCode) is { } ticket ? (platform, userId, ticket) : throw UsedAuth(rc);
    }

    /// <summary>
    /// Unknown, used and expired codes get the same refusal, so the client can't tell them apart.
    /// Refused logs and counts at once, so call this only to throw the result.
    /// </summary>
    RequestRefused UsedAuth(RequestContext rc) => Refused(rc, ResultCode.Failed_Auth, "auth code unknown, used or expired");

    /// <summary>The account, after purging it if its deletion time has passed.</summary>
    async Task<AccountRow?> FindLiveAccountAsync(RequestContext rc, string platform, string userId)
    {
        var account = await _store.FindAccountAsync(rc.GameCode, platform, userId);
        // An OutTime of 0 means no end is set, so such a ban does not start a purge. The time
        // counts as passed from that very second: OutTime 1000 is due at NowSeconds 1000.
        if (account is { State: AccountState.PendingDeletion or AccountState.Banned, OutTime: > 0 } && account.OutTime <= rc.NowSeconds)
        {
            // The purge is given only the time, so it can return other due accounts as well; each
            // returned one is taken off the boards.
            foreach (var id in await _store.PurgeDueAccountsAsync(rc.NowSeconds))
                await _boards.HideAsync(id);
            // Read again, since the row in hand is now out of date; null lets a login create a new
            // account.
            account = await _store.FindAccountAsync(rc.GameCode, platform, userId);
        }
        return account;
    }

    static Answer Restricted(AccountRow account) => account.State switch
    {
        AccountState.Banned => new GameServerData.Banned { Code = ResultCode.Failed_Ben, nickname = account.Nickname },
        _ => new GameServerData.Leaving
        {
            Code = ResultCode.Failed_Out,
            request_time = account.RequestTime,
            out_time = account.OutTime,
        },
    };

    async Task<Answer> UserLogin(RequestContext rc)
    {
        // The code is not used up yet: for an active account that happens together with writing
        // the token, otherwise in a step of its own below.
        var (platform, userId, ticket) = await CheckAuthAsync(rc);
        var account = await FindLiveAccountAsync(rc, platform, userId);
        if (account is { State: AccountState.Active })
        {
            // A returning player: the challenge is used up with the token's write.
            var issued = await _tokens.IssueAsync(account.Id, ticket) ?? throw UsedAuth(rc);
            // Debug: a line per successful request would be most of the log, written on the busiest path.
            _log.LogDebug("Login of account {AccountId} ({Kind})", account.Id, "returning");
            return LoggedIn(account, issued, created: false);
        }
        // Used up before an account is created or a restriction told, so that a code sent twice
        // gets no further than this.
        if (!await _challenges.UseAsync(ticket))
            throw UsedAuth(rc);
        bool created = false;
        if (account is null)
        {
            // Accounts cost storage; one address makes only so many.
            if (!await _limiter.AllowNewAccountAsync(rc.Address))
                throw Refused(rc, ResultCode.Failed_Call, "new account limit");
            (account, created) = await _store.CreateAccountAsync(rc.GameCode, platform, userId, rc.NowMs);
        }
        // Tested after creation too, as CreateAccountAsync can return an account that it did not
        // create (created is false).
        if (account.State != AccountState.Active)
        {
            _tokens.Forget(account.Id);
            return Restricted(account);
        }
        var token = await _tokens.IssueAsync(account.Id);
        // A new account is worth a line (and their rate is limited per address); a returning login is not.
        _log.Log(created ? LogLevel.Information : LogLevel.Debug, "Login of account {AccountId} ({Kind})", account.Id, created ? "new" : "returning");
        return LoggedIn(account, token, created);
    }

    static GameServerData.UserInfo LoggedIn(AccountRow account, string token, bool created) => new()
    {
        Code = created ? ResultCode.Success_Create : ResultCode.Success,
        user_data = new() { user_token = token, nickname = account.Nickname },
    };

    async Task<Answer> UserCancel(RequestContext rc)
    {
        var (platform, userId) = await AuthenticateAsync(rc);
        var account = await FindLiveAccountAsync(rc, platform, userId);
        switch (account?.State)
        {
            // No such account, or FindLiveAccountAsync has just purged it: a cancel that comes too
            // late ends here, with its auth code used up.
            case null:
                return Code(ResultCode.Failed_NoData);
            case AccountState.Banned:
                return Restricted(account);
            case AccountState.PendingDeletion:
                // The zeros clear the request and deletion times, so the account is no longer due;
                // RestoreAsync then undoes the HideAsync of UserOut.
                await _store.SetStateAsync(account.Id, AccountState.Active, 0, 0, rc.NowMs);
                await _boards.RestoreAsync(account.Id);
                _log.LogInformation("Deletion of account {AccountId} cancelled", account.Id);
                return Code(ResultCode.Success);
            default:
                return Code(ResultCode.Success); // nothing pending: already usable
        }
    }

    bool IsAcceptableNickname(string name) => Rules.Nickname().IsMatch(name) && !Rules.ContainsForbiddenWord(name, _options.ForbiddenWords);

    async Task<Answer> SetNickName(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var name = rc.Text(Fields.Nickname, 64);
        if (!IsAcceptableNickname(name))
            return Code(ResultCode.Failed_Filter);
        if (await _store.SetNicknameAsync(account.Id, name, rc.NowMs) == NicknameOutcome.Taken)
            return Code(ResultCode.Failed_Filter);
        _tokens.Forget(account.Id);
        return Code(ResultCode.Success);
    }

    /// <summary>
    /// Tests only shape and words, not whether another account holds the name, so SetNickName can
    /// still refuse a name accepted here.
    /// </summary>
    Task<Answer> NickNameCheck(RequestContext rc)
    {
        var name = rc.Text(Fields.Nickname, 64);
        return Task.FromResult(Code(IsAcceptableNickname(name) ? ResultCode.Success : ResultCode.Failed_Forbidden));
    }

    async Task<Answer> UserOut(RequestContext rc)
    {
        var account = rc.RequireAccount();
        int days = rc.Int(Fields.DelayDay);
        if (days is < 1 or > Protocol.Rules.MaxDelayDays)
            return Code(ResultCode.Failed_Param);
        // In seconds, multiplied as long: 7 days add 604,800.
        long outTime = rc.NowSeconds + days * 86_400L;
        await _store.SetStateAsync(account.Id, AccountState.PendingDeletion, rc.NowSeconds, outTime, rc.NowMs);
        // Forgotten only after the write, so that the next lookup of the token can find the new
        // state.
        _tokens.Forget(account.Id);
        await _boards.HideAsync(account.Id);
        _log.LogInformation("Account {AccountId} scheduled for deletion at {OutTime}", account.Id, outTime);
        return Code(ResultCode.Success);
    }
}
