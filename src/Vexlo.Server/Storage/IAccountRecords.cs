namespace Vexlo.Server.Storage;

public sealed record AccountStamps(long CreatedMs, long StateChangedMs);

public sealed record TokenStamp(long CreatedMs, long LastUsedMs);

public sealed record StoredValueRow(string Key, string Value, long UpdatedMs);

public sealed record SaveAuditRow(string Key, string Memo, int ValueLength, long AtMs);

public sealed record GiftRecord(string Code, int Gold, long CreatedMs, long? ExpiresMs, long? ClaimedMs);

public sealed record PlayReportRow(long AtMs, long ReceivedMs, string Service, string Name, string Parameters);

/// <summary>Everything the store holds on one account, for the operator's console: its view, search and export.
/// Slow reads are fine here; none of them is on the game API's path.</summary>
public interface IAccountRecords
{
    /// <summary>Accounts of the game whose number or player id is the text, or whose nickname or ranking nickname
    /// contains it (any letter case); by account number, at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<AccountRow>> SearchAccountsAsync(string gameCode, string text, int limit);
    Task<AccountStamps?> StampsOfAsync(long accountId);
    /// <summary>When each login token was made and last used; never the tokens themselves.</summary>
    Task<IReadOnlyList<TokenStamp>> TokensOfAsync(long accountId);
    Task<IReadOnlyList<StoredValueRow>> StoredValuesOfAsync(long accountId);
    /// <summary>The stage record and when it was written, or null.</summary>
    Task<(string Data, long UpdatedMs)?> StageRecordRowAsync(long accountId);
    Task<IReadOnlyList<SaveAuditRow>> SaveAuditOfAsync(long accountId);
    Task<IReadOnlyList<(string LbCode, string Name)>> BoardNamesOfAsync(long accountId);
    Task<IReadOnlyList<GiftRecord>> GiftsOfAsync(long accountId);
    Task ReadPlayReportsOfAsync(long accountId, Action<PlayReportRow> sink);
    /// <summary>The best entries of one round, best first (higher score, then the earlier to reach it), of active accounts.</summary>
    Task<IReadOnlyList<EntryRow>> TopEntriesAsync(string gameCode, string lbCode, int round, int limit);
    /// <summary>The rounds of a board the store holds entries for, newest first, with their entry counts.</summary>
    Task<IReadOnlyList<(int Round, int Entries)>> RoundsOfAsync(string gameCode, string lbCode);
    /// <summary>Entries of one round, of active accounts, whose account number is the text or whose name contains it
    /// (any letter case), each with its place in the order of <see cref="TopEntriesAsync"/>; best first, at most
    /// <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<(int Place, EntryRow Entry)>> FindEntriesAsync(string gameCode, string lbCode, int round, string text, int limit);
}
