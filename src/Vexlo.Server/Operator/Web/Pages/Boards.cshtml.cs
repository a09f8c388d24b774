using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Vexlo.Server.Ranking;

namespace Vexlo.Server.Operator.Web.Pages;

/// <summary>One place on a board as the console lists it.</summary>
public sealed record BoardPlace(int Place, long AccountId, string Name, int Score, long ReachedMs);

/// <summary>
/// A board's round: the one in force as the game's players see it (the server's own boards, in Redis when it is
/// used), or an earlier one of a weekly board as the store keeps it; its best places and one player's place.
/// </summary>
public sealed class BoardsModel(GameSide game) : PageModel
{
    public const int Shown = 100;
    public const int MostFound = 20;

    public IReadOnlyList<(string Code, string Label)> Boards { get; private set; } = [];
    public string Code { get; private set; } = "";
    public string Label { get; private set; } = "";
    /// <summary>Whether the board starts a new round each week (all but the all-time one).</summary>
    public bool Weekly { get; private set; }
    public RoundInfo InForce { get; private set; }
    public int InForceEntries { get; private set; }
    public int Round { get; private set; }
    public bool IsInForce => Round == InForce.Round;
    public IReadOnlyList<BoardPlace> Top { get; private set; } = [];
    /// <summary>Rounds the store holds entries for, newest first; the one in force among them when it has any.</summary>
    public IReadOnlyList<(int Round, int Entries)> Rounds { get; private set; } = [];

    public string Find { get; private set; } = "";
    public IReadOnlyList<BoardPlace> Found { get; private set; } = [];
    public string? Problem { get; private set; }

    public bool IsFound(long accountId) => Found.Any(f => f.AccountId == accountId);

    public string Href(string code, int? round = null, string? find = null)
    {
        var query = new List<string> { "board=" + Uri.EscapeDataString(code) };
        if (round is { } r) query.Add(string.Create(CultureInfo.InvariantCulture, $"round={r}"));
        if (!string.IsNullOrEmpty(find)) query.Add("find=" + Uri.EscapeDataString(find));
        return "/boards?" + string.Join("&", query);
    }

    public async Task<IActionResult> OnGetAsync(string? board, int? round, string? find)
    {
        var codes = game.Boards.Codes;
        Boards = [.. codes.Select(c => (c, BoardNames.Label(game.Options, c)))];
        Code = string.IsNullOrEmpty(board) ? codes.First() : board;
        if (!game.Boards.IsKnown(Code))
        {
            Problem = $"There is no board “{Code}”. Choose one of the tabs above.";
            Code = "";
            Response.StatusCode = StatusCodes.Status404NotFound;
            return Page();
        }
        Label = BoardNames.Label(game.Options, Code);
        Weekly = Code != game.Options.Leaderboards.AllCode;
        var now = game.Clock.GetUtcNow();
        InForce = await game.Boards.InfoAsync(game.Game, Code, now);
        InForceEntries = game.Boards.Describe().FirstOrDefault(d => d.Game == game.Game && d.Code == Code).Entries;
        Round = round ?? InForce.Round;
        if (Weekly) Rounds = await game.Records.RoundsOfAsync(game.Game, Code);
        if (Round < 1 || Round > InForce.Round)
        {
            Problem = Weekly
                ? string.Create(CultureInfo.InvariantCulture, $"The {Label} board has no round {Round}; here is its round in force.")
                : "The all-time board has one round only; here it is.";
            Response.StatusCode = StatusCodes.Status404NotFound;
            Round = InForce.Round;
            find = null;
        }

        if (IsInForce)
        {
            var (places, _) = await game.Boards.RangeAsync(game.Game, Code, previous: false, 1, Shown, 0, now);
            Top = [.. places.Select(Of)];
        }
        else
        {
            var entries = await game.Records.TopEntriesAsync(game.Game, Code, Round, Shown);
            Top = [.. entries.Select((e, i) => new BoardPlace(i + 1, e.AccountId, e.Name, e.Score, e.ReachedMs))];
        }

        Find = (find ?? "").Trim();
        if (Find.Length > 64) Find = Find[..64];
        // the account of that number first, if the text is one, then the names that hold it, best first
        if (Find.Length > 0) Found = [.. (await FindAsync(now)).OrderBy(f => IsNumbered(f) ? 0 : 1).ThenBy(f => f.Place)];
        return Page();
    }

    static BoardPlace Of(RankEntry e) => new(e.Rank, e.AccountId, e.Name, e.Score, e.ReachedMs);

    async Task<IReadOnlyList<BoardPlace>> FindAsync(DateTimeOffset now)
    {
        var matches = await game.Records.FindEntriesAsync(game.Game, Code, Round, Find, MostFound);
        if (!IsInForce)
            return [.. matches.Select(m => new BoardPlace(m.Place, m.Entry.AccountId, m.Entry.Name, m.Entry.Score, m.Entry.ReachedMs))];
        // The round in force is read where the players' own answers come from; the store tells which accounts to ask.
        var accounts = matches.Select(m => m.Entry.AccountId).ToList();
        if (long.TryParse(Find, NumberStyles.None, CultureInfo.InvariantCulture, out long number) && !accounts.Contains(number))
            accounts.Add(number);
        var found = new List<BoardPlace>();
        foreach (var account in accounts)
        {
            var (_, mine) = await game.Boards.RangeAsync(game.Game, Code, previous: false, 1, 0, account, now);
            if (mine is { } m) found.Add(Of(m));
        }
        return found;
    }

    /// <summary>The account of the number given, when it is one of those found.</summary>
    public bool IsNumbered(BoardPlace place)
        => long.TryParse(Find, NumberStyles.None, CultureInfo.InvariantCulture, out long number) && place.AccountId == number;

    /// <summary>How long until a time, in days and hours.</summary>
    public string Until(long seconds)
    {
        var left = TimeSpan.FromSeconds(Math.Max(0, seconds - game.Clock.GetUtcNow().ToUnixTimeSeconds()));
        return left.TotalDays >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalDays} d {left.Hours} h")
            : string.Create(CultureInfo.InvariantCulture, $"{left.Hours} h {left.Minutes} min");
    }
}
