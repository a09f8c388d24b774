/*
 * Holds the server's routes and JSON answers against the protocol types that the client reads. One
 * test starts a server and compares its POST routes with the constants of Paths; the others need
 * no server and pass values through WireJson and back into the client's types. The expected JSON
 * is compared as exact text, so the order of the properties counts as well as their values.
 */
using System.Reflection;
using System.Text.Json;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Norvale;
using Vexlo.Protocol;
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

/// <summary>The client and the server speak the one protocol: same paths, same codes, same answer shapes.</summary>
public class ProtocolTests
{
    [Fact]
    public async Task The_server_maps_every_protocol_path_as_one_POST_endpoint_and_no_other()
    {
        await using var server = await StartAsync(StoreKinds.Sqlite);
        var posts = server.App.Services.GetRequiredService<EndpointDataSource>().Endpoints
            .OfType<RouteEndpoint>()
            .Where(e => e.Metadata.GetMetadata<IHttpMethodMetadata>()?.HttpMethods.Contains("POST") == true)
            .Select(e => e.RoutePattern.RawText)
            .ToList();
        // IsLiteral keeps the const fields only, and a static field is read with a null target.
        var paths = typeof(Paths).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (string?)f.GetValue(null))
            .ToList();

        // Both sides are sorted because neither order matters, but duplicates stay in, so a path
        // mapped twice fails as surely as a missing one.
        Assert.Equal(paths.Order(StringComparer.Ordinal), posts.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_code_the_server_writes_reads_back_as_the_same_member_on_the_client()
    {
        foreach (var code in Enum.GetValues<ResultCode>())
            Assert.Equal(code, new ResponseData(WireJson.Write(new GameServerData.ResultCode { Code = code })).result);
    }

    [Fact]
    public void Answers_are_written_code_first_and_an_unranked_place_as_an_empty_object()
    {
        var range = new GameServerData.RangkingList
        {
            Code = ResultCode.Success,
            rank_data = new() { rank_list = [new() { rank = 1, score = 0, user_data = "KR_Top" }], rank_info = new() },
        };
        // The listed entry keeps its score of 0 while the unset rank_info shrinks to {}, so a zero
        // score in a list still reaches the client.
        const string wire = """{"result_code":1,"rank_data":{"rank_list":[{"rank":1,"score":0,"user_data":"KR_Top"}],"rank_info":{}}}""";
        Assert.Equal(wire, WireJson.Write(range));

        var read = JsonSerializer.Deserialize<GameServerData.MyRangking>(wire, WireJson.Options)!;
        // The empty object reads back as rank 0, which is how the client sees that it has no
        // place.
        Assert.Equal(0, read.rank_data.rank_info.rank);
        Assert.Equal((1, 0, "KR_Top"), (read.rank_data.rank_list[0].rank, read.rank_data.rank_list[0].score, read.rank_data.rank_list[0].user_data));

        var login = new GameServerData.UserInfo { Code = ResultCode.Success_Create, user_data = new() { user_token = "t0k", nickname = "" } };
        Assert.Equal("""{"result_code":2,"user_data":{"user_token":"t0k","nickname":""}}""", WireJson.Write(login));
    }
}
