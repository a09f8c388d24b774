namespace Vexlo.Server.Storage;

public enum AccountState
{
    Active = 0,
    PendingDeletion = 1,
    Banned = 2,
}

public sealed record AccountRow(
    long Id, string GameCode, string Platform, string UserId, string Nickname,
    AccountState State, long RequestTime, long OutTime, string RankNick = "");

public sealed record TokenLookup(long LastUsedMs, AccountRow Account);

public sealed record EntryRow(
    string GameCode, string LbCode, int Round, long AccountId, int Score, long ReachedMs, string Name);

public sealed record GiftRow(string Code, int Gold, long? ExpiresMs);

public enum NicknameOutcome
{
    Saved,
    Taken,
}

/// <summary>Everything the server keeps. Times are milliseconds since 1970 unless named seconds.</summary>
public interface IGameStore : IAsyncDisposable
{
    string Kind { get; }
    Task MigrateAsync(CancellationToken ct = default);
    /// <summary>The schema version the store holds; 0 for a store no server has set up.</summary>
    Task<int> SchemaVersionAsync();
    Task<bool> PingAsync();
    /// <summary>Commits a small write; throws when the store cannot take one.</summary>
    Task ProbeWriteAsync();
    /// <summary>What the database's own consistency check finds wrong, or null.</summary>
    Task<string?> CheckIntegrityAsync();
    /// <summary>After a lost connection: drops the idle pooled ones, which died with it, so that the requests after the
    /// database comes back do not each find one of them broken.</summary>
    void DropIdleConnections()
    {
    }

    Task<string> GetOrAddMetaAsync(string key, string value);
    /// <summary>Sets the value only if it still is <paramref name="expected"/>; returns the value stored afterwards.</summary>
    Task<string?> SwapMetaAsync(string key, string expected, string value);

    /// <summary>Records the challenge as used; true when no one had used it before.</summary>
    Task<bool> UseChallengeAsync(string challenge, long issuedMs);
    /// <summary>Records the challenge as used and adds the token, both or neither; false when the challenge had been used.</summary>
    Task<bool> UseChallengeAddTokenAsync(string challenge, long issuedMs, string hash, long accountId, long nowMs);
    Task<int> DeleteChallengesBeforeAsync(long ms);

    Task<AccountRow?> FindAccountAsync(string gameCode, string platform, string userId);
    Task<IReadOnlyList<AccountRow>> FindAccountsByUserIdAsync(string gameCode, string userId);
    Task<AccountRow?> GetAccountAsync(long id);
    /// <summary>Creates the account unless another request just did; returns the stored row and whether this call created it.</summary>
    Task<(AccountRow Account, bool Created)> CreateAccountAsync(string gameCode, string platform, string userId, long nowMs);
    /// <summary>Changes the state; any state but active also revokes every login token of the account.</summary>
    Task SetStateAsync(long accountId, AccountState state, long requestTimeSeconds, long outTimeSeconds, long nowMs);
    /// <summary>Sets the nickname unless another account of the game holds it as nickname or ranking nickname (any letter case).</summary>
    Task<NicknameOutcome> SetNicknameAsync(long accountId, string nickname, long nowMs);
    /// <summary>Claims the ranking nickname unless another account of the game holds it as nickname or ranking nickname.</summary>
    Task<NicknameOutcome> SetRankNicknameAsync(long accountId, string name, long nowMs);

    Task AddTokenAsync(string hash, long accountId, long nowMs);
    Task<TokenLookup?> FindTokenAsync(string hash);
    Task TouchTokenAsync(string hash, long nowMs);
    Task DeleteTokenAsync(string hash);
    Task<int> DeleteIdleTokensAsync(long lastUsedBeforeMs);

    /// <summary>False when the key is new and the account already holds the most keys allowed.</summary>
    /// <remarks>The save's audit line is kept with at most <paramref name="auditLines"/> of the account's newest.</remarks>
    Task<bool> SaveGameDataAsync(long accountId, string key, string value, string? memo, long nowMs, int auditLines);
    Task<IReadOnlyList<KeyValuePair<string, string>>> GetGameDataAsync(long accountId, IReadOnlyList<string> keys);
    Task<int> DeleteAuditBeforeAsync(long ms);
    Task SaveStageRecordAsync(long accountId, string json, long nowMs);
    Task<string?> GetStageRecordAsync(long accountId);

    /// <summary>Sets score and name; the reach time moves only when the score changes. Null (nothing written) when the
    /// account is not active in the store; a rename of such an account writes nothing either.</summary>
    Task<EntryRow?> UpsertEntryAsync(string gameCode, string lbCode, int round, long accountId, int score, string name, long nowMs);
    Task<EntryRow?> RenameEntryAsync(string gameCode, string lbCode, int round, long accountId, string name, long nowMs);
    Task SetBoardNameAsync(string gameCode, string lbCode, long accountId, string name);
    Task<string?> GetBoardNameAsync(string gameCode, string lbCode, long accountId);
    /// <summary>Entries of one round whose accounts are active.</summary>
    Task LoadEntriesAsync(string gameCode, string lbCode, int round, Action<EntryRow> sink);
    Task<IReadOnlyList<EntryRow>> GetEntriesOfAccountAsync(long accountId);
    Task<IReadOnlyList<EntryRow>> EntriesUpdatedSinceAsync(long ms);
    Task<IReadOnlyList<(long Id, AccountState State)>> AccountsChangedSinceAsync(long ms);

    Task AddGiftAsync(long accountId, string code, int gold, long? expiresMs, long nowMs);
    Task<int> AddGiftToAllAsync(string gameCode, string code, int gold, long? expiresMs, long nowMs);
    Task<IReadOnlyList<GiftRow>> ListGiftsAsync(long accountId, long nowMs, int limit);
    /// <summary>Marks the gift claimed in one statement; null when it is unknown, expired or already claimed.</summary>
    Task<GiftRow?> ClaimGiftAsync(long accountId, string code, long nowMs);

    /// <summary>Deletes every account whose deletion time has come, with all its data; returns their ids.</summary>
    Task<IReadOnlyList<long>> PurgeDueAccountsAsync(long nowSeconds);
}
