/*
 * Shows one account to the operator and runs the operator's actions on it. A GET goes through
 * LoadAsync, which fills the properties the page renders. A POST goes through ActAsync, which
 * performs the action and redirects to the GET, so its outcome text crosses to the next request as
 * temp data in Done. Gift input that fails its checks goes through RefuseAsync instead, which
 * loads and renders the page in the same response.
 */
using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Operator.Web.Pages;

public sealed class PlayerModel(GameSide game) : PageModel
{
    /// <summary>
    /// Null until LoadAsync has returned true, so the page may be rendered only after that.
    /// </summary>
    public AccountRow Account { get; private set; } = null!;
    public AccountStamps? Stamps { get; private set; }
    public IReadOnlyList<TokenStamp> Tokens { get; private set; } = [];
    public IReadOnlyList<StoredValueRow> Values { get; private set; } = [];
    public StageSummary? Stages { get; private set; }
    /// <summary>The two balances of the last cloud save, paid and free, or null when none was saved.</summary>
    public (long Paid, long Free)? Gold { get; private set; }
    public long StagesUpdatedMs { get; private set; }
    /// <summary>
    /// Place and Score are null on a board where the account has no entry in the round in force.
    /// </summary>
    public IReadOnlyList<(string Code, string Label, int Round, int? Place, int? Score)> Places { get; private set; } = [];
    public IReadOnlyList<EntryRow> Entries { get; private set; } = [];
    public IReadOnlyList<GiftRecord> Gifts { get; private set; } = [];

    [TempData]
    public string? Done { get; set; }
    public string? Problem { get; private set; }

    public string BoardLabel(string code) => BoardNames.Label(game.Options, code);

    public async Task<IActionResult> OnGetAsync(long id)
        => await LoadAsync(id) ? Page() : NotFound();

    public Task<IActionResult> OnPostBanAsync(long id) => ActAsync(id, a => game.SetBannedAsync(a, true));

    public Task<IActionResult> OnPostUnbanAsync(long id) => ActAsync(id, a => game.SetBannedAsync(a, false));

    public Task<IActionResult> OnPostCancelDeletionAsync(long id) => ActAsync(id, game.CancelDeletionAsync);

    public async Task<IActionResult> OnPostGiftAsync(long id, string? gold, string? days)
    {
        // NumberStyles.None takes digits alone, so "+5", "1,000" and " 5" are refused, as are a
        // missing value and one too large for an int.
        if (!int.TryParse(gold, NumberStyles.None, CultureInfo.InvariantCulture, out int g) || g < 1 || g > GameSide.MaxGiftGold)
            return await RefuseAsync(id, string.Create(CultureInfo.InvariantCulture, $"The gift's gold must be a whole number from 1 to {GameSide.MaxGiftGold:N0}."));
        // Stays null when the field is blank, which GiftAsync turns into a gift without an expiry.
        int? d = null;
        if (!string.IsNullOrWhiteSpace(days))
        {
            if (!int.TryParse(days, NumberStyles.None, CultureInfo.InvariantCulture, out int dd) || dd < 1 || dd > 3650)
                return await RefuseAsync(id, "Days to claim must be a whole number from 1 to 3650, or empty for a gift that does not expire.");
            d = dd;
        }
        return await ActAsync(id, a => game.GiftAsync(a, g, d));
    }

    /// <summary>
    /// Looks the account up anew for each post, so the action decides on its current state. Because
    /// of the redirect, reloading the resulting page repeats the GET and not the action.
    /// </summary>
    async Task<IActionResult> ActAsync(long id, Func<AccountRow, Task<string>> action)
    {
        var account = await game.AccountAsync(id);
        if (account is null) return NotFound();
        Done = await action(account);
        return RedirectToPage("/Players/Player", new { id });
    }

    async Task<IActionResult> RefuseAsync(long id, string problem)
    {
        if (!await LoadAsync(id)) return NotFound();
        Problem = problem;
        Response.StatusCode = StatusCodes.Status400BadRequest;
        return Page();
    }

    /// <summary>The cloud save's gold: "paid,free", with the "#" every client value travels with.</summary>
    const string GoldKey = "key_gold_server";

    /// <summary>
    /// Drops each "#" and expects exactly two numbers: "#120,30" gives (120, 30), while null, "120"
    /// or "120,x" gives null.
    /// </summary>
    static (long, long)? GoldOf(string? text)
    {
        var parts = (text ?? "").Replace("#", "", StringComparison.Ordinal).Split(',');
        return parts.Length == 2 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var paid)
            && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var free) ? (paid, free) : null;
    }

    /// <summary>
    /// Returns false before setting a property when the account is unknown or belongs to a game
    /// that is not configured; callers answer that with 404.
    /// </summary>
    async Task<bool> LoadAsync(long id)
    {
        var account = await game.AccountAsync(id);
        if (account is null) return false;
        Account = account;
        Stamps = await game.Records.StampsOfAsync(id);
        Tokens = await game.Records.TokensOfAsync(id);
        Values = await game.Records.StoredValuesOfAsync(id);
        Gold = GoldOf(Values.FirstOrDefault(v => v.Key == GoldKey)?.Value);
        // Without a stage record, Stages stays null and StagesUpdatedMs stays 0.
        if (await game.Records.StageRecordRowAsync(id) is { } record)
        {
            Stages = StageSummary.Of(record.Data);
            StagesUpdatedMs = record.UpdatedMs;
        }
        Entries = await game.Store.GetEntriesOfAccountAsync(id);
        Gifts = await game.Records.GiftsOfAsync(id);
        // One reading of the clock serves all boards, so a round change during the loop cannot mix
        // two moments.
        var now = game.Clock.GetUtcNow();
        var places = new List<(string, string, int, int?, int?)>();
        foreach (var code in game.Boards.Codes)
        {
            var info = await game.Boards.InfoAsync(account.GameCode, code, now);
            // The account's own place is what is wanted here; the listed range is discarded.
            var (_, mine) = await game.Boards.RangeAsync(account, code, previous: false, 1, 1, now);
            places.Add((code, BoardLabel(code), info.Round, mine?.Rank, mine?.Score));
        }
        Places = places;
        return true;
    }
}
