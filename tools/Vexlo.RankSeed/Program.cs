// Development: fills the embedded server of a data folder with other players, so the ranking screens can be
// looked at in the window. Run it before the game starts on that folder:
//
//   dotnet run --project tools/Vexlo.RankSeed -- DATA_DIR [PLAYERS] [MY_LAST_ROUND_RANK]
//
// It makes the folder's games-service profile (the player the game will sign in as), starts the server on the
// folder's store with its clock a week back, posts the players' scores and the player's own to that round,
// then moves to now and posts this round's. The game's first login then sees a new weekly round: the round-end
// result of last week opens with the ranking's weekly tab.
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Vexlo;
using Vexlo.Desktop;
using Vexlo.Server.Hosting;
using Vexlo.Server.Ranking;
using Vexlo.Server.Storage;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Vexlo.RankSeed DATA_DIR [PLAYERS] [MY_LAST_ROUND_RANK]");
    return 2;
}
var dataDir = Path.GetFullPath(args[0]);
int players = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30;
int myRank = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 4;
Directory.CreateDirectory(dataDir);
// the games service's player ids are "g" and 48 lower-case hex digits
const string playerId = "g5eed5eed5eed5eed5eed5eed5eed5eed5eed5eed5eed5eed";
File.WriteAllText(Path.Combine(dataDir, DesktopGamesService.FileName), new JsonObject { ["player_id"] = playerId }.ToJsonString());

// the game's own settings (its auth key), from the program's source folder
var root = new DirectoryInfo(AppContext.BaseDirectory);
while (root != null && !File.Exists(Path.Combine(root.FullName, "src/Vexlo.Desktop/appsettings.json"))) root = root.Parent;
if (root == null)
{
    Console.Error.WriteLine("Vexlo.RankSeed: run it inside the repository (src/Vexlo.Desktop/appsettings.json not found)");
    return 1;
}
var config = new ConfigurationBuilder().AddJsonFile(Path.Combine(root.FullName, "src/Vexlo.Desktop/appsettings.json")).Build();
var game = config.AsEnumerable().ToDictionary(kv => kv.Key, kv => kv.Value);
var settings = EmbeddedServer.Settings(dataDir, game);
settings["Vexlo:GameCodes:0"] = "com.norvale.quillor";
settings["Vexlo:Leaderboards:AllCode"] = "510863vpg0";
settings["Vexlo:Leaderboards:WeekCode"] = "865688y7ga";
settings["Vexlo:Leaderboards:InfiniteCode"] = "966387upes";
var clock = new FakeTimeProvider(TimeProvider.System.GetUtcNow() - TimeSpan.FromDays(7));
var app = await ServerApp.StartAsync([], settings, clock);
var store = app.Services.GetRequiredService<IGameStore>();
var boards = app.Services.GetRequiredService<Leaderboards>();
string[] countries = ["KR", "US", "JP", "DE", "FR", "BR", "VN", "TR", "TH", "IN", "ID", "IT", "ES", "RU", "TW", "CN", ""];
string[] names = ["Mina", "Jack", "Yuki", "Lena", "Hugo", "Rafa", "Linh", "Emre", "Niran", "Arjun", "Putri", "Luca", "Sofia", "Ivan", "Wen", "Hao", "Sam"];

var me = (await store.CreateAccountAsync("com.norvale.quillor", "google", playerId, clock.GetUtcNow().ToUnixTimeMilliseconds())).Account;
// some progress of the player's, which the game downloads at its first login: the board opens on stage 5
long at = clock.GetUtcNow().ToUnixTimeMilliseconds();
await store.SaveStageRecordAsync(me.Id, "{\"1\": \"True,3,3\",\"2\": \"True,3,3\",\"3\": \"True,3,2\",\"4\": \"True,2,2\"}", at);
await store.SaveGameDataAsync(me.Id, "key_stage_number", "5#", "seed", at, 200);
await store.SaveGameDataAsync(me.Id, "key_open_stage_count", "5#", "seed", at, 200);
await store.SaveGameDataAsync(me.Id, "key_first_gold_reward", "true#", "seed", at, 200);
await store.SaveGameDataAsync(me.Id, "key_gold_server", "0,650#", "seed", at, 200);
var others = new List<AccountRow>();
for (int i = 0; i < players; i++)
    others.Add((await store.CreateAccountAsync("com.norvale.quillor", "google", "gSeededOther" + i.ToString("D12", System.Globalization.CultureInfo.InvariantCulture), clock.GetUtcNow().ToUnixTimeMilliseconds())).Account);

string Name(int i) => countries[i % countries.Length] is { Length: > 0 } c ? $"{c}_{names[i % names.Length]}{i + 1}" : names[i % names.Length] + (i + 1);

async Task Round(string code, Func<int, int> score, int? mine)
{
    int slot = 0;
    for (int i = 0; i < others.Count; i++)
    {
        if (mine == slot + 1) slot++;
        await boards.PostAsync(others[i], code, score(slot), Name(i), clock.GetUtcNow());
        slot++;
        clock.Advance(TimeSpan.FromSeconds(1));
    }
    if (mine is int r) await boards.PostAsync(me, code, score(r - 1), "KR_Me" + playerId[^4..], clock.GetUtcNow());
}

// last week: the round whose end the game will see
await Round("865688y7ga", p => 120 - p * 3, myRank);
await Round("966387upes", p => 24_000 - p * 650, myRank + 2);
clock.Advance(TimeSpan.FromDays(7));
// this week, and the all-time stars
await Round("865688y7ga", p => 60 - p * 2, players / 2);
await Round("966387upes", p => 18_000 - p * 500, null);
await Round("510863vpg0", p => 3000 - p * 70, players + 1);
await app.StopAsync();
await app.DisposeAsync();
Console.WriteLine($"seeded {players} players in {dataDir} (the player signs in as {playerId})");
return 0;
