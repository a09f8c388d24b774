/*
 * Backs the player search: the query is trimmed, cut to 200 characters and passed to the store
 * with a limit of 100, while an empty one skips the search.
 */
using Microsoft.AspNetCore.Mvc.RazorPages;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Operator.Web.Pages;

public sealed class PlayersModel(GameSide game) : PageModel
{
    public const int Limit = 100;

    public string Query { get; private set; } = "";
    public IReadOnlyList<AccountRow> Found { get; private set; } = [];

    public async Task OnGetAsync(string? q)
    {
        Query = (q ?? "").Trim();
        if (Query.Length > 200) Query = Query[..200];
        if (Query.Length > 0)
            Found = await game.Records.SearchAccountsAsync(game.Game, Query, Limit);
    }
}
