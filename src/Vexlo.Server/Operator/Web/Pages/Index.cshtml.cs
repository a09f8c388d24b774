using Microsoft.AspNetCore.Mvc.RazorPages;
using Vexlo.Server.Operator.Web.Status;

namespace Vexlo.Server.Operator.Web.Pages;

/// <summary>The status page: its figures come from <see cref="OperatorConsole.StatusDataPath"/>, which its script polls.</summary>
public sealed class StatusModel(GameSide game) : PageModel
{
    public string Game => game.Game;
    public bool Redis => game.Services.GetService<StackExchange.Redis.IConnectionMultiplexer>() is not null;
    public string DataPath => OperatorConsole.StatusDataPath;
    public int IntervalSeconds => StatusSampler.IntervalSeconds;
}
