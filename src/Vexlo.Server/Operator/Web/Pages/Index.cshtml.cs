using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Vexlo.Server.Operator.Web.Pages;

public sealed class StatusModel(GameSide game) : PageModel
{
    public string Game => game.Game;
    public string StoreKind => game.Store.Kind;
    public bool StoreHealthy { get; private set; }

    public async Task OnGetAsync() => StoreHealthy = await game.Store.PingAsync();
}
