using Microsoft.AspNetCore.Http.Features;
using Vexlo.Protocol;
using Vexlo.Server.Hosting;
using Vexlo.Server.Protocol;
using Answer = Vexlo.Protocol.GameServerData.ResultCode;

namespace Vexlo.Server.Endpoints;

public sealed partial class GameApi
{
    delegate Task<Answer> Handler(RequestContext rc);

    /// <summary>The rate-limit category of a group's paths.</summary>
    sealed record Limited(RateCategory Category);

    /// <summary>Marks the path whose body may exceed the usual request limit.</summary>
    sealed class LargeBody;

    /// <summary>
    /// One POST endpoint per path. Every path reads its form in the outer filter; the groups below it set the
    /// rate-limit category and, except for the two auth-code paths, check the login token.
    /// </summary>
    public void Map(IEndpointRouteBuilder app)
    {
        var forms = app.MapGroup("").AddEndpointFilter(ReadFormAsync);

        var login = forms.MapGroup("").WithMetadata(new Limited(RateCategory.Auth));
        Post(login, Paths.UserInfo, UserLogin);
        Post(login, Paths.UserCancel, UserCancel);

        var saves = forms.MapGroup("").WithMetadata(new Limited(RateCategory.Save)).AddEndpointFilter(RequireTokenAsync);
        Post(saves, Paths.UserNick, SetNickName);
        Post(saves, Paths.UserForbid, NickNameCheck);
        Post(saves, Paths.UserOut, UserOut);
        Post(saves, Paths.GameSave, GameDataSave);
        Post(saves, Paths.GameGet, GameDataGet);
        Post(saves, Paths.GameReward, GameReward);
        Post(saves, Paths.GameReceive, GameReceive);
        Post(saves, Paths.GameEvents, GameEvents);
        Post(saves, Paths.StageGet, StageGet);
        Post(saves, Paths.StageSaveAll, StageSaveAll).WithMetadata(new LargeBody());

        var boards = forms.MapGroup("").WithMetadata(new Limited(RateCategory.Leaderboard)).AddEndpointFilter(RequireTokenAsync);
        Post(boards, Paths.LeaderboardInfo, LeaderboardInfo);
        Post(boards, Paths.LeaderboardSave, LeaderboardSave);
        Post(boards, Paths.LeaderboardRange, LeaderboardRange);
        Post(boards, Paths.LeaderboardPreRange, LeaderboardPreRange);
        Post(boards, Paths.LeaderboardUserData, LeaderboardUserData);
    }

    static RouteHandlerBuilder Post(RouteGroupBuilder group, string path, Handler handler)
    {
        // The answer goes back through the form filter, which writes it.
        Func<HttpContext, Task<Answer>> endpoint = ctx => handler(ctx.Features.GetRequiredFeature<RequestContext>());
        return group.MapPost(path, endpoint);
    }
}
