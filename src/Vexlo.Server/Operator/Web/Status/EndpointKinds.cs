using Vexlo.Protocol;

namespace Vexlo.Server.Operator.Web.Status;

/// <summary>The game API's routes in the few kinds the status page tells apart.</summary>
public static class EndpointKinds
{
    public const int Login = 0;
    public const int SaveLoad = 1;
    public const int Leaderboard = 2;
    public const int Events = 3;
    public const int Time = 4;
    public const int Other = 5;
    public const int Count = 6;

    public static string Name(int kind) => kind switch
    {
        Login => "login",
        SaveLoad => "save/load",
        Leaderboard => "leaderboard",
        Events => "events",
        Time => "time",
        _ => "other",
    };

    /// <summary>The kind of a request by its matched route (ASP.NET's http.route); null for one no route took.</summary>
    public static int Of(string? route) => route switch
    {
        Paths.UserInfo or Paths.UserCancel => Login,
        Paths.GameSave or Paths.GameGet or Paths.StageGet or Paths.StageSaveAll => SaveLoad,
        Paths.LeaderboardInfo or Paths.LeaderboardSave or Paths.LeaderboardRange or Paths.LeaderboardPreRange
            or Paths.LeaderboardUserData => Leaderboard,
        Paths.GameEvents => Events,
        "/time" => Time,
        // nicknames, deletion requests, gifts, /health, and requests no route took
        _ => Other,
    };
}
