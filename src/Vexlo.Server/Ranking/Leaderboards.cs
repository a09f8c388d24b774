using Microsoft.Extensions.Options;
using Vexlo.Server.Hosting;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Ranking;

/// <summary>
/// The boards of every known game: the current and the previous round of each, held in memory
/// as rank trees loaded from the store, and kept in step with every write this server makes; or, when Redis is
/// configured, as Redis sorted sets that every instance shares (<see cref="RedisBoards"/>).
/// </summary>
public sealed class Leaderboards(IGameStore store, RoundClock clock, IOptions<VexloOptions> options, TimeProvider time,
    RedisBoards? redis = null)
{
    public const string AllTime = "all";

    sealed class Board(string game, string code, bool weekly)
    {
        public readonly string Game = game;
        public readonly string Code = code;
        public readonly bool Weekly = weekly;
        public readonly object Gate = new();
        public readonly SemaphoreSlim Roll = new(1, 1);
        public int Round;
        public RankTree Current = new();
        public int PreviousRound;
        public RankTree Previous = new();
        /// <summary>Accounts this instance wrote or hid on this board, with the step at which it did (see ApplyFromStore).</summary>
        public readonly Dictionary<long, long> Touched = [];
    }

    // Counts this instance's board writes and store pulls, in the order they happened.
    long _step;

    bool Pulls => options.Value.Leaderboards.SyncFromStoreSeconds > 0 && redis is null;

    public const string RoundMarkKey = "round_mark";

    readonly Dictionary<(string Game, string Code), Board> _boards = [];
    long _originStart;
    RoundMark _mark = null!;
    readonly SemaphoreSlim _markGate = new(1, 1);

    public IReadOnlyCollection<string> Codes { get; } = [options.Value.Leaderboards.AllCode, options.Value.Leaderboards.WeekCode, options.Value.Leaderboards.InfiniteCode];

    public bool IsKnown(string code) => Codes.Contains(code);

    /// <summary>Loads the rounds in force from the store; called once at start-up.</summary>
    public async Task InitializeAsync()
    {
        var now = time.GetUtcNow();
        clock.SetOrigin(await store.GetOrAddMetaAsync("round_origin", clock.OriginFor(now)));
        _originStart = clock.OriginStartSeconds;
        _mark = await ReadMarkAsync(clock, store, now);
        await MarkAsync(now);
        var lb = options.Value.Leaderboards;
        foreach (var game in options.Value.GameCodes)
            foreach (var code in Codes)
            {
                var board = new Board(game, code, weekly: code != lb.AllCode);
                _boards[(game, code)] = board;
                int round = RoundAt(board).Round;
                board.Round = round;
                if (redis is not null)
                {
                    board.PreviousRound = board.Weekly ? round - 1 : 0;
                    try
                    {
                        await redis.EnsureFilledAsync(game, code, round);
                        if (board.Weekly && round > 1)
                            await redis.EnsureFilledAsync(game, code, round - 1);
                    }
                    catch (RedisUnavailableException e)
                    {
                        throw StartupFailure.Store($"Redis (ConnectionStrings:Redis) cannot be used: {e.Message}");
                    }
                    continue;
                }
                board.Current = await LoadAsync(board, round);
                if (board.Weekly && round > 1)
                {
                    board.PreviousRound = round - 1;
                    board.Previous = await LoadAsync(board, round - 1);
                }
            }
    }

    /// <summary>The weekly round recorded in the store (recorded first from the origin week), counted on to
    /// <paramref name="now"/>; nothing is written.</summary>
    public static async Task<RoundMark> ReadMarkAsync(RoundClock clock, IGameStore store, DateTimeOffset now)
    {
        var first = clock.FirstMark(now);
        var recorded = RoundMark.Parse(await store.GetOrAddMetaAsync(RoundMarkKey, first.Text));
        var mark = recorded is { } r ? clock.Mark(r.Round, r.Start, r.PreviousStart, r.End) : first;
        return clock.Advance(mark, now);
    }

    /// <summary>The weekly round in force; moving on to a new one records it in the store first, so that no
    /// restart or change of settings gives its number again.</summary>
    async ValueTask<RoundMark> MarkAsync(DateTimeOffset now)
    {
        var mark = Volatile.Read(ref _mark);
        if (now.ToUnixTimeSeconds() < mark.EndSeconds)
            return mark;
        await _markGate.WaitAsync();
        try
        {
            mark = _mark;
            var next = clock.Advance(mark, now);
            if (next.Round != mark.Round)
            {
                var stored = await store.SwapMetaAsync(RoundMarkKey, mark.Text, next.Text);
                // Another instance may have recorded the move first; its record wins.
                if (stored != next.Text && RoundMark.Parse(stored) is { } r && r.Round >= mark.Round)
                    next = clock.Advance(clock.Mark(r.Round, r.Start, r.PreviousStart, r.End), now);
                Volatile.Write(ref _mark, next);
            }
            return _mark;
        }
        finally
        {
            _markGate.Release();
        }
    }

    RoundInfo RoundAt(Board board)
        => board.Weekly ? Volatile.Read(ref _mark).Info : new RoundInfo(1, _originStart, int.MaxValue);

    Board Get(string game, string code) => _boards[(game, code)];

    async Task<RankTree> LoadAsync(Board board, int round)
    {
        var tree = new RankTree((uint)HashCode.Combine(board.Game, board.Code, round));
        await store.LoadEntriesAsync(board.Game, board.Code, round, e => tree.Set(e.AccountId, e.Score, e.ReachedMs, e.Name));
        return tree;
    }

    /// <summary>The board with its rounds moved on to the one in force at <paramref name="now"/>.</summary>
    async Task<Board> CurrentAsync(string game, string code, DateTimeOffset now)
    {
        var board = Get(game, code);
        int round = board.Weekly ? (await MarkAsync(now)).Round : 1;
        if (round <= Volatile.Read(ref board.Round))
            return board;
        await board.Roll.WaitAsync();
        try
        {
            if (round > board.Round && redis is not null)
            {
                // The new round starts empty in Redis and the one before stays as it was; older ones are read no more.
                if (board.Weekly && board.PreviousRound >= 1)
                    await redis.RetireAsync(board.Game, board.Code, board.PreviousRound, TimeSpan.FromDays(1));
                lock (board.Gate)
                {
                    board.PreviousRound = round - 1;
                    Volatile.Write(ref board.Round, round);
                }
            }
            else if (round > board.Round)
            {
                var previous = round == board.Round + 1 ? board.Current : await LoadAsync(board, round - 1);
                var current = await LoadAsync(board, round);
                lock (board.Gate)
                {
                    board.Previous = previous;
                    board.PreviousRound = round - 1;
                    board.Current = current;
                    Volatile.Write(ref board.Round, round);
                }
            }
        }
        finally
        {
            board.Roll.Release();
        }
        return board;
    }

    public async Task<RoundInfo> InfoAsync(string game, string code, DateTimeOffset now)
    {
        var board = await CurrentAsync(game, code, now);
        return RoundAt(board);
    }

    /// <summary>Posts a score for the round in force; the name is the given one, else the one already known. False
    /// (nothing written) when the account is no longer active in the store: banned or leaving, through any instance.</summary>
    public async Task<bool> PostAsync(AccountRow account, string code, int score, string? name, DateTimeOffset now)
    {
        var gate = AccountGate(account.Id);
        await gate.WaitAsync();
        try
        {
            await using var shared = redis is null ? null : await redis.LockAccountAsync(account.Id);
            return await PostLockedAsync(account, code, score, name, now);
        }
        finally
        {
            gate.Release();
        }
    }

    // One account's writes to the boards go one at a time, store then memory: two concurrent posts could otherwise
    // reach the store in one order and the board in the other, leaving the board with the score the store lost.
    // With Redis a lock there holds them across instances as well.
    readonly SemaphoreSlim[] _accountGates = Enumerable.Range(0, 4096).Select(_ => new SemaphoreSlim(1, 1)).ToArray();

    SemaphoreSlim AccountGate(long accountId) => _accountGates[(int)((ulong)accountId % (ulong)_accountGates.Length)];

    async Task<bool> PostLockedAsync(AccountRow account, string code, int score, string? name, DateTimeOffset now)
    {
        var board = await CurrentAsync(account.GameCode, code, now);
        int round = board.Round;
        if (name is null)
        {
            var existing = await ExistingNameAsync(board, round, account.Id);
            name = existing
                ?? await store.GetBoardNameAsync(account.GameCode, code, account.Id)
                ?? account.Nickname;
        }
        else
        {
            // The name already on the entry was kept for later posts when it was set; posting it again writes once.
            if (await ExistingNameAsync(board, round, account.Id) != name)
                await store.SetBoardNameAsync(account.GameCode, code, account.Id, name);
        }
        var row = await store.UpsertEntryAsync(account.GameCode, code, round, account.Id, score, name, now.ToUnixTimeMilliseconds());
        if (row is null)
            return false;
        await ApplyAsync(board, row);
        return true;
    }

    async ValueTask<string?> ExistingNameAsync(Board board, int round, long accountId)
    {
        if (redis is not null)
            return await redis.NameAsync(board.Game, board.Code, round, accountId);
        lock (board.Gate)
            return board.Round == round ? board.Current.Find(accountId)?.Name : null;
    }

    /// <summary>Sets the display name for later posts and on the entry of the round in force.</summary>
    public async Task RenameAsync(AccountRow account, string code, string name, DateTimeOffset now)
    {
        var board = await CurrentAsync(account.GameCode, code, now);
        var gate = AccountGate(account.Id);
        await gate.WaitAsync();
        try
        {
            await using var shared = redis is null ? null : await redis.LockAccountAsync(account.Id);
            await store.SetBoardNameAsync(account.GameCode, code, account.Id, name);
            var row = await store.RenameEntryAsync(account.GameCode, code, board.Round, account.Id, name, now.ToUnixTimeMilliseconds());
            if (row is not null)
                await ApplyAsync(board, row);
        }
        finally
        {
            gate.Release();
        }
    }

    async ValueTask ApplyAsync(Board board, EntryRow row)
    {
        if (redis is not null)
        {
            if (row.Round == board.Round || (row.Round == board.PreviousRound && board.Weekly))
                await redis.SetAsync(row);
            return;
        }
        Apply(board, row);
    }

    void Apply(Board board, EntryRow row)
    {
        lock (board.Gate)
        {
            if (Pulls)
                board.Touched[row.AccountId] = Interlocked.Increment(ref _step);
            Set(board, row);
        }
    }

    static void Set(Board board, EntryRow row)
    {
        if (row.Round == board.Round)
            board.Current.Set(row.AccountId, row.Score, row.ReachedMs, row.Name);
        else if (row.Round == board.PreviousRound && board.Weekly)
            board.Previous.Set(row.AccountId, row.Score, row.ReachedMs, row.Name);
    }

    /// <summary>Places start to end of the round in force (or the one before it) and the caller's own place.</summary>
    public Task<(List<RankEntry> Places, RankEntry? Mine)> RangeAsync(
        AccountRow account, string code, bool previous, int start, int end, DateTimeOffset now)
        => RangeAsync(account.GameCode, code, previous, start, end, account.Id, now);

    /// <summary>The same for any account of the game, or none (0), as the operator's console reads it; an empty
    /// range (end before start) gives only the account's place.</summary>
    public async Task<(List<RankEntry> Places, RankEntry? Mine)> RangeAsync(
        string game, string code, bool previous, int start, int end, long accountId, DateTimeOffset now)
    {
        var board = await CurrentAsync(game, code, now);
        if (redis is not null)
        {
            if (previous && (!board.Weekly || board.PreviousRound < 1))
                return ([], null);
            return await redis.RangeAsync(board.Game, board.Code, previous ? board.PreviousRound : board.Round, start, end, accountId);
        }
        var places = new List<RankEntry>(Math.Max(0, end - start + 1));
        RankEntry? mine;
        lock (board.Gate)
        {
            if (previous && (!board.Weekly || board.PreviousRound < 1))
                return (places, null);
            var tree = previous ? board.Previous : board.Current;
            tree.CopyRange(start, end - start + 1, places);
            mine = tree.Find(accountId);
        }
        return (places, mine);
    }

    /// <summary>Takes the account out of every loaded round (pending deletion, ban, purge).</summary>
    /// <remarks>Under the account's board lock: a post already past its store write finishes first and is taken
    /// out here; one that comes later finds the account inactive in the store and writes nothing.</remarks>
    public async Task HideAsync(long accountId)
    {
        var gate = AccountGate(accountId);
        await gate.WaitAsync();
        try
        {
            if (redis is not null)
            {
                await using var shared = await redis.LockAccountAsync(accountId);
                await redis.RemoveAsync(accountId, LoadedRounds());
                return;
            }
            foreach (var board in _boards.Values)
                lock (board.Gate)
                {
                    if (Pulls)
                        board.Touched[accountId] = Interlocked.Increment(ref _step);
                    board.Current.Remove(accountId);
                    board.Previous.Remove(accountId);
                }
        }
        finally
        {
            gate.Release();
        }
    }

    List<(string, string, int)> LoadedRounds()
    {
        var rounds = new List<(string, string, int)>();
        foreach (var board in _boards.Values)
        {
            rounds.Add((board.Game, board.Code, Volatile.Read(ref board.Round)));
            if (board.Weekly && board.PreviousRound >= 1)
                rounds.Add((board.Game, board.Code, board.PreviousRound));
        }
        return rounds;
    }

    /// <summary>Puts the account's stored entries of the loaded rounds back.</summary>
    public async Task RestoreAsync(long accountId)
    {
        var entries = await store.GetEntriesOfAccountAsync(accountId);
        foreach (var e in entries)
            if (_boards.TryGetValue((e.GameCode, e.LbCode), out var board))
                await ApplyAsync(board, e);
    }

    /// <summary>Marks the start of a pull from the store: pass the mark to <see cref="ApplyFromStore"/> with the rows
    /// read after it.</summary>
    public long BeginPull() => Interlocked.Increment(ref _step);

    /// <summary>Applies entries written by other instances (idempotent); with Redis every instance already shares them.</summary>
    /// <remarks>
    /// A row read by the pull may be older than what this instance acknowledged or hid since the pull began (a post
    /// that committed after the read): such an account's rows are skipped this time. The store holds the newer state,
    /// and the pulls' overlap brings it again, with anything another instance wrote, once the account is quiet here.
    /// A write applied before the mark was committed before the read, so the row read is that write or newer.
    /// </remarks>
    public void ApplyFromStore(IEnumerable<EntryRow> rows, long pullMark)
    {
        if (redis is not null)
            return;
        foreach (var e in rows)
            if (_boards.TryGetValue((e.GameCode, e.LbCode), out var board))
                lock (board.Gate)
                    if (!board.Touched.TryGetValue(e.AccountId, out var step) || step < pullMark)
                        Set(board, e);
        // Marks from before this pull cannot hold back a later one.
        foreach (var board in _boards.Values)
            lock (board.Gate)
                foreach (var (account, step) in board.Touched)
                    if (step < pullMark)
                        board.Touched.Remove(account);
    }

    /// <summary>Rounds of every board for the operator.</summary>
    public List<(string Game, string Code, RoundInfo Current, int Entries, int PreviousEntries)> Describe()
    {
        var list = new List<(string, string, RoundInfo, int, int)>();
        foreach (var board in _boards.Values)
            if (redis is not null)
                list.Add((board.Game, board.Code, RoundAt(board), (int)redis.Count(board.Game, board.Code, board.Round),
                    board.Weekly && board.PreviousRound >= 1 ? (int)redis.Count(board.Game, board.Code, board.PreviousRound) : 0));
            else
                lock (board.Gate)
                    list.Add((board.Game, board.Code, RoundAt(board), board.Current.Count, board.Previous.Count));
        return list;
    }
}
