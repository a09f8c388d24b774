using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Vexlo.Server.Storage;
using Vexlo.Server.Tests.Support;

namespace Vexlo.Server.Tests.Online;

/// <summary>Set-up shared by the tests of whole games against the server.</summary>
static class OnlineFixture
{
    /// <summary>A games-service profile in a fresh data folder: the folder and its player id.</summary>
    public static (string Folder, string PlayerId) Profile(string? playerId = null)
    {
        var folder = Directory.CreateTempSubdirectory("vexlo-device-").FullName;
        playerId ??= "g" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        File.WriteAllText(Path.Combine(folder, DesktopGamesService.FileName), new JsonObject { ["player_id"] = playerId }.ToJsonString());
        return (folder, playerId);
    }

    /// <summary>A second machine signed in to the same games-service account.</summary>
    public static string SameAccount(string folder)
    {
        var other = Directory.CreateTempSubdirectory("vexlo-device-").FullName;
        File.Copy(Path.Combine(folder, DesktopGamesService.FileName), Path.Combine(other, DesktopGamesService.FileName));
        return other;
    }

    static IGameStore Store(TestServer server) => (IGameStore)server.App.Services.GetService(typeof(IGameStore))!;

    public static async Task<long?> AccountId(TestServer server, string playerId)
        => (await Store(server).FindAccountAsync(TestServer.GameCode, "google", playerId))?.Id;

    /// <summary>What the server holds for the account: its client keys (without the "#") and its stage record.</summary>
    public static async Task<(Dictionary<string, string> Keys, string? Stages)> Held(TestServer server, string playerId, params string[] keys)
    {
        var id = await AccountId(server, playerId);
        if (id == null) return ([], null);
        var store = Store(server);
        var values = (await store.GetGameDataAsync(id.Value, keys)).ToDictionary(kv => kv.Key, kv => kv.Value.TrimEnd('#'));
        return (values, await store.GetStageRecordAsync(id.Value));
    }

    /// <summary>Boots the device and waits for the board after its login has ended.</summary>
    public static async Task BootToBoard(GameDevice device)
    {
        await device.Start();
        await device.Until(device.BoardShown, "the board after the boot");
    }

    public static bool LoggedIn() => GameDataManager.Instance.LoginStatus;
}
