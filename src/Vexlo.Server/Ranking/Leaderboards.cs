using Microsoft.Extensions.Options;
using Vexlo.Server.Hosting;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Ranking;

/// <summary>
/// The boards of every known game: the current and the previous round of each, held in memory
/// as rank trees loaded from the store, and kept in step with every write this server makes.
/// </summary>
public sealed class Leaderboards(IGameStore store, RoundClock clock, IOptions<VexloOptions> options, TimeProvider time)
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
    }

    readonly Dictionary<(string Game, string Code), Board> _boards = [];
    long _originStart;

    public IReadOnlyCollection<string> Codes { get; } = [options.Value.Leaderboards.AllCode, options.Value.Leaderboards.WeekCode, options.Value.Leaderboards.InfiniteCode];

    public bool IsKnown(string code) => Codes.Contains(code);

    /// <summary>Loads the rounds in force from the store; called once at start-up.</summary>
    public async Task InitializeAsync()
    {
        var now = time.GetUtcNow();
        clock.SetOrigin(await store.GetOrAddMetaAsync("round_origin", clock.OriginFor(now)));
        _originStart = clock.OriginStartSeconds;
        var lb = options.Value.Leaderboards;
        foreach (var game in options.Value.GameCodes)
            foreach (var code in Codes)
            {
                var board = new Board(game, code, weekly: code != lb.AllCode);
                _boards[(game, code)] = board;
                int round = RoundAt(board, now).Round;
                board.Round = round;
                board.Current = await LoadAsync(board, round);
                if (board.Weekly && round > 1)
                {
                    board.PreviousRound = round - 1;
                    board.Previous = await LoadAsync(board, round - 1);
                }
            }
    }

    public RoundInfo RoundAt(string game, string code, DateTimeOffset now) => RoundAt(Get(game, code), now);

    RoundInfo RoundAt(Board board, DateTimeOffset now)
        => board.Weekly ? clock.At(now) : new RoundInfo(1, _originStart, int.MaxValue);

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
        int round = RoundAt(board, now).Round;
        if (round <= Volatile.Read(ref board.Round))
            return board;
        await board.Roll.WaitAsync();
        try
        {
            if (round > board.Round)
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
        return RoundAt(board, now);
    }

    /// <summary>Posts a score for the round in force; the name is the given one, else the one already known.</summary>
    public async Task PostAsync(AccountRow account, string code, int score, string? name, DateTimeOffset now)
    {
        var board = await CurrentAsync(account.GameCode, code, now);
        int round = board.Round;
        if (name is null)
        {
            RankEntry? existing;
            lock (board.Gate)
                existing = board.Round == round ? board.Current.Find(account.Id) : null;
            name = existing?.Name
                ?? await store.GetBoardNameAsync(account.GameCode, code, account.Id)
                ?? account.Nickname;
        }
        else
            await store.SetBoardNameAsync(account.GameCode, code, account.Id, name);
        var row = await store.UpsertEntryAsync(account.GameCode, code, round, account.Id, score, name, now.ToUnixTimeMilliseconds());
        Apply(board, row);
    }

    /// <summary>Sets the display name for later posts and on the entry of the round in force.</summary>
    public async Task RenameAsync(AccountRow account, string code, string name, DateTimeOffset now)
    {
        var board = await CurrentAsync(account.GameCode, code, now);
        await store.SetBoardNameAsync(account.GameCode, code, account.Id, name);
        var row = await store.RenameEntryAsync(account.GameCode, code, board.Round, account.Id, name, now.ToUnixTimeMilliseconds());
        if (row is not null)
            Apply(board, row);
    }

    void Apply(Board board, EntryRow row)
    {
        lock (board.Gate)
        {
            if (row.Round == board.Round)
                board.Current.Set(row.AccountId, row.Score, row.ReachedMs, row.Name);
            else if (row.Round == board.PreviousRound && board.Weekly)
                board.Previous.Set(row.AccountId, row.Score, row.ReachedMs, row.Name);
        }
    }

    /// <summary>Places start to end of the round in force (or the one before it) and the caller's own place.</summary>
    public async Task<(List<RankEntry> Places, RankEntry? Mine)> RangeAsync(
        AccountRow account, string code, bool previous, int start, int end, DateTimeOffset now)
    {
        var board = await CurrentAsync(account.GameCode, code, now);
        var places = new List<RankEntry>(end - start + 1);
        RankEntry? mine;
        lock (board.Gate)
        {
            if (previous && (!board.Weekly || board.PreviousRound < 1))
                return (places, null);
            var tree = previous ? board.Previous : board.Current;
            tree.CopyRange(start, end - start + 1, places);
            mine = tree.Find(account.Id);
        }
        return (places, mine);
    }

    /// <summary>Takes the account out of every loaded round (pending deletion, ban, purge).</summary>
    public void Hide(long accountId)
    {
        foreach (var board in _boards.Values)
            lock (board.Gate)
            {
                board.Current.Remove(accountId);
                board.Previous.Remove(accountId);
            }
    }

    /// <summary>Puts the account's stored entries of the loaded rounds back.</summary>
    public async Task RestoreAsync(long accountId)
    {
        var entries = await store.GetEntriesOfAccountAsync(accountId);
        foreach (var e in entries)
            if (_boards.TryGetValue((e.GameCode, e.LbCode), out var board))
                Apply(board, e);
    }

    /// <summary>Applies entries written by other instances (idempotent).</summary>
    public void ApplyFromStore(IEnumerable<EntryRow> rows)
    {
        foreach (var e in rows)
            if (_boards.TryGetValue((e.GameCode, e.LbCode), out var board))
                Apply(board, e);
    }

    /// <summary>Rounds of every board for the operator.</summary>
    public List<(string Game, string Code, RoundInfo Current, int Entries, int PreviousEntries)> Describe(DateTimeOffset now)
    {
        var list = new List<(string, string, RoundInfo, int, int)>();
        foreach (var board in _boards.Values)
            lock (board.Gate)
                list.Add((board.Game, board.Code, RoundAt(board, now), board.Current.Count, board.Previous.Count));
        return list;
    }
}
