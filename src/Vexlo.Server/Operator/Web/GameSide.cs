using System.Globalization;
using Microsoft.Extensions.Options;
using Vexlo.Server.Endpoints;
using Vexlo.Server.Hosting;
using Vexlo.Server.Ranking;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Operator.Web;

/// <summary>
/// The game server's own services as the console's pages use them, and the console's actions on a player. An
/// action changes the store and this instance's caches at once, as the game API's own changes do; other instances
/// see it within their sync interval. Each action leaves one line in the operator's log with the console as its
/// source, the account by its number (never the player id, which is a login secret).
/// </summary>
public sealed class GameSide
{
    public GameSide(IServiceProvider game, ConsoleOptions options)
    {
        Services = game;
        Options = game.GetRequiredService<IOptions<VexloOptions>>().Value;
        Store = game.GetRequiredService<IGameStore>();
        Records = (IAccountRecords)Store;
        Events = (IEventStore)Store;
        Boards = game.GetRequiredService<Leaderboards>();
        Clock = game.GetRequiredService<TimeProvider>();
        Audit = game.GetRequiredService<ILoggerFactory>().CreateLogger(OperatorCommands.LogCategory);
        OperatorKey = options.OperatorKey;
        _maintenance = game.GetRequiredService<Maintenance>();
    }

    readonly Maintenance _maintenance;

    public IServiceProvider Services { get; }
    public VexloOptions Options { get; }
    public IGameStore Store { get; }
    public IAccountRecords Records { get; }
    public IEventStore Events { get; }
    public Leaderboards Boards { get; }
    /// <summary>The game's clock: the one the game API's rules run on.</summary>
    public TimeProvider Clock { get; }
    public ILogger Audit { get; }
    public string OperatorKey { get; }

    /// <summary>The game code the console shows: the first one configured.</summary>
    public string Game => Options.GameCodes.FirstOrDefault() ?? "";

    public const string Source = "console";

    long NowMs => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The account of this game, or null.</summary>
    public async Task<AccountRow?> AccountAsync(long id)
        => await Store.GetAccountAsync(id) is { } a && Options.GameCodes.Contains(a.GameCode) ? a : null;

    /// <summary>Bans or lifts a ban; what it did, for the operator.</summary>
    public async Task<string> SetBannedAsync(AccountRow a, bool ban)
    {
        var command = ban ? "ban" : "unban";
        if (ban == (a.State == AccountState.Banned))
        {
            Audit.LogInformation("Operator {Command} of account {AccountId}: {Outcome} (source {Source})", command, a.Id, "no change", Source);
            return ban ? "Already banned." : "Not banned.";
        }
        var state = OperatorCommands.StateAfter(a, ban);
        await ChangeStateAsync(a, state, a.RequestTime, a.OutTime);
        Audit.LogInformation("Operator {Command} of account {AccountId}: {Outcome} (source {Source})", command, a.Id,
            OperatorCommands.BanOutcome(state), Source);
        return state switch
        {
            AccountState.Banned => "Banned: the player's logins are revoked and their entries leave the boards.",
            AccountState.PendingDeletion => "Ban lifted; the account waits for its deletion again.",
            _ => "Ban lifted; the player can sign in again.",
        };
    }

    /// <summary>Cancels a pending deletion the player asked for; a banned account stays banned.</summary>
    public async Task<string> CancelDeletionAsync(AccountRow a)
    {
        if (a.OutTime <= 0)
        {
            Audit.LogInformation("Operator {Command} of account {AccountId}: {Outcome} (source {Source})", "cancel-deletion", a.Id, "no change", Source);
            return "No deletion is pending.";
        }
        var state = a.State == AccountState.Banned ? AccountState.Banned : AccountState.Active;
        await ChangeStateAsync(a, state, 0, 0);
        Audit.LogInformation("Operator {Command} of account {AccountId}: {Outcome} (source {Source})", "cancel-deletion", a.Id,
            state == AccountState.Banned ? "deletion cancelled, still banned" : "deletion cancelled, active", Source);
        return state == AccountState.Banned ? "Deletion cancelled; the account stays banned." : "Deletion cancelled; the account is active again.";
    }

    async Task ChangeStateAsync(AccountRow a, AccountState state, long requestTime, long outTime)
    {
        await Store.SetStateAsync(a.Id, state, requestTime, outTime, NowMs);
        await _maintenance.ApplyStateAsync(a.Id, state);
    }

    /// <summary>The most gold one gift may carry, as the operator's command allows.</summary>
    public const int MaxGiftGold = 10_000_000;

    public async Task<string> GiftAsync(AccountRow a, int gold, int? expiresDays)
    {
        var code = GameApi.NewGiftCode();
        long now = NowMs;
        long? expires = expiresDays is { } d ? now + d * 86_400_000L : null;
        await Store.AddGiftAsync(a.Id, code, gold, expires, now);
        Audit.LogInformation("Operator gift {GiftCode} of {Gold} gold to account {AccountId}, expiring at {ExpiresMs} (source {Source})",
            code, gold, a.Id, expires, Source);
        return string.Create(CultureInfo.InvariantCulture, $"Gift {code} of {gold} gold sent; the player receives it at their next gift check.");
    }

    /// <summary>Notes a read of everything held on a player (a privacy request) in the operator's log.</summary>
    public void ExportedLog(long accountId)
        => Audit.LogInformation("Operator export of account {AccountId}: {Outcome} (source {Source})", accountId, "exported", Source);
}
