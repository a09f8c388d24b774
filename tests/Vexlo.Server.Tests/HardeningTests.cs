/*
 * Checks how the server copes with costly or repeated requests, with deletions, bans and mistyped
 * operator commands, and with a store it cannot write to. Nearly every test starts its own server,
 * drives it through a game client, a raw socket or an operator command, and then compares result
 * codes with counts read straight from the store. Waiting times of seconds to days pass by moving
 * the server's clock with Advance. Theories that take their cases from StoreKinds repeat the same
 * steps on different stores, so the expected numbers must not depend on the database.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Vexlo.Server.Hosting;
using Vexlo.Server.Operator;
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

/// <summary>Bodies, connections and costs a hostile client could impose.</summary>
public class AbuseTests
{
    public static TheoryData<string> Stores => StoreKinds.Data();

    /// <summary>
    /// These connections come from the loopback address that the game clients use too, so a raw
    /// socket and a logged-in player draw on the same per-address limits.
    /// </summary>
    static Task<Socket> ConnectAsync(TestServer server) => RawHttp.ConnectAsync(server.BaseAddress.Port);

    static byte[] Head(int contentLength, string fields) => RawHttp.Head("/stage/saveall", contentLength, fields);

    /// <summary>The answer the server sent, or null when it closed the connection without one.</summary>
    static Task<string?> ReadAnswerAsync(Socket s) => RawHttp.ReadToCloseAsync(s, 20);

    /// <summary>
    /// Announces 1,000,000 bytes but sends about 72,000 with an unknown token at the front. Getting
    /// -21 shows that the token is checked from the part already received; a server that waited for
    /// the whole body would never answer.
    /// </summary>
    [Fact]
    public async Task A_large_body_with_a_made_up_token_is_answered_before_it_is_read()
    {
        await using var server = await StartAsync(StoreKinds.Sqlite);
        using var s = await ConnectAsync(server);
        var fields = $"game_code={GameCode}&user_token=AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA&stage_data=";
        await s.SendAsync(Head(1_000_000, fields));
        await s.SendAsync(new byte[70 * 1024].Select(_ => (byte)'7').ToArray());
        // Most of the announced megabyte is never sent; the answer comes anyway.
        var answer = await ReadAnswerAsync(s);
        Assert.NotNull(answer);
        Assert.Contains("\"result_code\":-21", answer);
    }

    /// <summary>
    /// Parks a large body in the address's one slot, shows that a second large body is refused
    /// while small ones pass, and then lets the stall time run out and checks that the slot is free
    /// again.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task A_body_that_stops_arriving_is_dropped_after_the_stall_time_and_frees_its_slot(string store)
    {
        await using var server = await StartAsync(store, new Dictionary<string, string?> { ["Vexlo:Limits:LargeBodiesPerAddress"] = "1" });
        using var me = await server.LoggedIn("gStaller0001", "Staller");
        using var s = await ConnectAsync(server);
        var fields = $"game_code={GameCode}&user_token={me.userToken}&stage_data=";
        await s.SendAsync(Head(1_000_000, fields));
        await s.SendAsync(Enumerable.Repeat((byte)'7', 80 * 1024).ToArray());
        // Sent is not yet read: until the server holds the parked body's slot, another large body could take it first.
        var limits = server.App.Services.GetRequiredService<ConnectionLimits>();
        await Helpers.Eventually(() => Task.FromResult(limits.LargeBodiesOf(IPAddress.Loopback) == 1), "the parked body to hold the address's slot");
        // While it is parked, a second large body from the same address is turned away.
        Assert.Equal(-91, (await me.StageSaveAll(BigRecord())).Code);
        Assert.Equal(1, (await me.StageSaveAll("{\"1\": \"True,3,3\"}")).Code); // small bodies still pass
        var answer = ReadAnswerAsync(s);
        // The stall time runs on the server's clock, so it is moved on six seconds per poll and
        // not waited for. Repeating the step also covers a stall timer that was set after an
        // earlier advance.
        await Helpers.Eventually(() =>
        {
            server.Advance(TimeSpan.FromSeconds(6));
            return Task.FromResult(answer.IsCompleted);
        }, "the stalled body to be dropped");
        // A stalled body is dropped without an answer, unlike the refusals above, which carry a
        // result code.
        Assert.Null(await answer);
        Assert.Equal(0, limits.LargeBodiesOf(IPAddress.Loopback));
        Assert.Equal(1, (await me.StageSaveAll(BigRecord())).Code);
    }

    /// <summary>
    /// Makes 4,000 stages, 74,894 characters before encoding, so that the save needs a large-body
    /// slot. The one-stage record used above is the small counterpart.
    /// </summary>
    static string BigRecord() => "{" + string.Join(",", Enumerable.Range(1, 4000).Select(i => $"\"{i}\": \"True,3,3\"")) + "}";

    [Fact]
    public async Task Connections_from_one_address_are_capped()
    {
        await using var server = await StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?> { ["Vexlo:Limits:ConnectionsPerAddress"] = "3" });
        var held = new List<Socket>();
        for (int i = 0; i < 3; i++)
            held.Add(await ConnectAsync(server));
        // A connect can complete before the server has accepted and counted it. The pause lets the
        // three held connections be counted first, so that the fourth is the one over the cap.
        await Task.Delay(100);
        // closed unread: the close may come so soon that the connect itself is reset
        try
        {
            using var fourth = await ConnectAsync(server);
            Assert.Null(await ReadAnswerAsync(fourth));
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
        }
        // Closing one held connection must free its place. The server notices the close a little
        // later, so the request is retried until it is answered.
        held[0].Dispose();
        await Helpers.Eventually(async () =>
        {
            // A new client per attempt means a new connection per attempt, which is disposed at
            // once and so does not fill the freed place itself.
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            try
            {
                return (await http.GetAsync("/health")).IsSuccessStatusCode;
            }
            catch (HttpRequestException)
            {
                return false;
            }
        }, "a freed connection slot");
        foreach (var s in held)
            s.Dispose();
    }

    /// <summary>
    /// The limit is per account: 25 saves by one player, with memos 0 to 24, leave ten lines, and
    /// the other player's single older line survives beside them, which makes 11.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task The_save_audit_keeps_only_an_accounts_newest_lines(string store)
    {
        await using var server = await StartAsync(store, new Dictionary<string, string?> { ["Vexlo:Maintenance:AuditLinesPerAccount"] = "10" });
        using var me = await server.LoggedIn("gAuditee0001", "Auditee");
        using var other = await server.LoggedIn("gAuditee0002", "Other");
        Assert.Equal(1, (await other.GameDataSave("key_gold", "1#")).Code);
        for (int i = 0; i < 25; i++)
            Assert.Equal(1, (await me.GameDataSave("key_gold", $"{i}#", $"memo {i}")).Code);
        Assert.Equal(11, await server.Store.ScalarAsync("SELECT COUNT(*) FROM save_audit"));
        Assert.Equal(10, await server.Store.ScalarAsync("SELECT COUNT(*) FROM save_audit WHERE memo >= 'memo 15' OR memo LIKE 'memo 2_'"));
    }

    /// <summary>
    /// Stores 4,500 used challenges at once, aged from 1,000 to 5,499 ms, and one with the current
    /// time. Deleting those older than 500 ms must take the whole lot in a single call and leave
    /// the recent one.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task Used_challenges_are_dropped_once_stale_however_many_there_are(string store)
    {
        await using var server = await StartAsync(store);
        var challenges = server.App.Services.GetRequiredService<Storage.IGameStore>();
        long now = server.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var used = await Task.WhenAll(Enumerable.Range(0, 4500).Select(i => challenges.UseChallengeAsync($"{i}.old", now - 1000 - i)));
        Assert.All(used, Assert.True);
        Assert.True(await challenges.UseChallengeAsync("1.recent", now));
        Assert.Equal(4500, await challenges.DeleteChallengesBeforeAsync(now - 500));
        Assert.Equal(1, await server.Store.ScalarAsync("SELECT COUNT(*) FROM challenges"));
        // A second use gives false. If the cleanup had removed this entry too, the same challenge
        // would be accepted twice.
        Assert.False(await challenges.UseChallengeAsync("1.recent", now)); // still remembered as used
    }

    /// <summary>
    /// Crosses the stores with two limits, 16 and 40, so that the trimming is tried at more than
    /// one size.
    /// </summary>
    public static IEnumerable<object[]> AuditLimits() => StoreKinds.Cross([[16], [40]]);

    [Theory, MemberData(nameof(AuditLimits))]
    public async Task The_save_audit_never_holds_more_than_its_limit_and_keeps_the_newest(string store, int limit)
    {
        await using var server = await StartAsync(store, new Dictionary<string, string?> { ["Vexlo:Maintenance:AuditLinesPerAccount"] = $"{limit}" });
        using var me = await server.LoggedIn("gAuditee0003", "Auditee");
        for (int i = 0; i < 3 * limit; i++)
        {
            Assert.Equal(1, (await me.GameDataSave("key_gold", $"{i}#", $"{i}")).Code);
            long lines = await server.Store.ScalarAsync("SELECT COUNT(*) FROM save_audit");
            // Trimming may go below the limit by up to an eighth, so it need not run on each save:
            // for a limit of 16 the count stays between 14 and 16, and for 40 between 35 and 40.
            // Until that many saves have been made, none may be missing.
            Assert.InRange(lines, Math.Min(i + 1, limit * 7 / 8), limit);
            // What is kept is a run of the newest lines.
            Assert.Equal(i - lines + 1, await server.Store.ScalarAsync("SELECT MIN(CAST(memo AS INTEGER)) FROM save_audit"));
        }
    }

    /// <summary>
    /// Fills the account to two keys below the cap, then sends 12 new keys at once. Exactly two may
    /// succeed; if the count and the insert could interleave between requests, more would slip in.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task The_key_cap_holds_under_concurrent_new_keys(string store)
    {
        await using var server = await StartAsync(store);
        using var me = await server.LoggedIn("gHoarder0002", "Hoarder");
        for (int i = 0; i < Storage.SqlGameStore.MaxKeysPerAccount - 2; i++)
            Assert.Equal(1, (await me.GameDataSave($"key_k{i}", "x")).Code);
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => me.GameDataSave($"key_race{i}", "x")));
        Assert.Equal(2, answers.Count(a => a.Code == 1));
        Assert.Equal(Storage.SqlGameStore.MaxKeysPerAccount, await server.Store.ScalarAsync("SELECT COUNT(*) FROM game_data"));
    }

    /// <summary>
    /// Stage numbers must be matched as whole JSON keys. The record has uneven spacing and spells
    /// 12 as escaped characters, yet each stage is found.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task One_stage_is_answered_from_a_record_in_any_spelling(string store)
    {
        await using var server = await StartAsync(store);
        using var me = await server.LoggedIn("gSpeller0001", "Speller");
        Assert.Equal(1, (await me.StageSaveAll("{\"1\":\"True,3,1\",  \"11\" :  \"False,0,0\",\"\\u0031\\u0032\": \"True,2,2\"}")).Code);
        foreach (var (stage, value) in new[] { ("1", "True,3,1"), ("11", "False,0,0"), ("12", "True,2,2") })
            Assert.Equal(value, (await me.StageGet(stage)).Obj("stage_data")[stage]!.GetValue<string>());
        // Stage 2 is not in the record, although the digit appears within the key 12 and in a
        // value. A plain text search would find it there.
        Assert.Empty((await me.StageGet("2")).Obj("stage_data"));
        Assert.Equal(1, (await me.StageSaveAll("{\"7\": \"True,1,0\",\"70\": \"True,2,0\"}")).Code);
        Assert.Equal("True,1,0", (await me.StageGet("7")).Obj("stage_data")["7"]!.GetValue<string>());
        // Saving the whole record replaces the old one, so stage 1 is gone after the second save.
        Assert.Empty((await me.StageGet("1")).Obj("stage_data"));
    }

    /// <summary>
    /// A login answers 2 when it creates the account and 1 when the account exists. Two new
    /// accounts use up the address's allowance, the third gets -91, and an hour later the same
    /// login goes through.
    /// </summary>
    [Fact]
    public async Task One_address_makes_only_so_many_new_accounts()
    {
        await using var server = await StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?> { ["Vexlo:RateLimits:NewAccountsPerAddress"] = "2" });
        using var a = await server.LoggedIn("gNewcomer001");
        using var b = await server.LoggedIn("gNewcomer002");
        using var c = server.Client("gNewcomer003");
        Assert.Equal(-91, (await c.UserLogin()).Code);
        Assert.Equal(1, (await a.UserLogin()).Code); // returning accounts are not new
        server.Advance(TimeSpan.FromHours(1));
        Assert.Equal(2, (await c.UserLogin()).Code);
    }
}

public class DeletionAndBanTests
{
    public static TheoryData<string> Stores => StoreKinds.Data();

    /// <summary>
    /// One player asks for deletion in 30 days and is banned and unbanned; the other asks for 10
    /// days and stays banned. The ban must neither cancel the first deletion nor hold up the
    /// second.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task A_ban_and_unban_keep_a_pending_deletion_and_a_banned_account_is_purged_when_due(string store)
    {
        await using var server = await StartAsync(store);
        using var leaver = await server.LoggedIn("gLeaver00002", "Leaver");
        using var banned = await server.LoggedIn("gLeaver00003", "Banned");
        Assert.Equal(1, (await leaver.UserOut(30)).Code);
        Assert.Equal(1, (await banned.UserOut(10)).Code);
        Assert.Equal(0, (await server.OperatorAsync("ban", "gLeaver00002")).Code);
        Assert.Equal(0, (await server.OperatorAsync("unban", "gLeaver00002")).Code);
        Assert.Equal(0, (await server.OperatorAsync("ban", "gLeaver00003")).Code);
        Assert.Equal(-19, (await leaver.UserLogin()).Code); // still leaving
        Assert.Equal(-11, (await banned.UserLogin()).Code);

        // After 11 days the 10-day deletion is due and the 30-day one is not, so the purge removes
        // the banned account alone.
        server.Advance(TimeSpan.FromDays(11));
        Assert.Equal(0, (await server.OperatorAsync("purge")).Code);
        Assert.Equal(0, await server.Store.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE user_id = 'gLeaver00003'"));
        Assert.Equal(2, (await banned.UserLogin()).Code); // a fresh account
        // This makes 31 days in all, past the 30 asked for. No purge command runs now: the login
        // itself finds the deletion due, removes the old account and answers 2 for a new one.
        server.Advance(TimeSpan.FromDays(20));
        Assert.Equal(2, (await leaver.UserLogin()).Code); // purged on its login when due
    }
}

public class OperatorArgumentTests
{
    /// <summary>
    /// Covers a repeated option with a value, a repeated flag, an argument to a command that takes
    /// none, and a second user id. Each must end with exit code 2 and a message that names the
    /// mistake, so that a mistyped gift or ban is not carried out on a guess.
    /// </summary>
    [Theory]
    [InlineData(new[] { "gift", "--gold", "5", "--gold", "6", "--all" }, "more than once")]
    [InlineData(new[] { "gift", "--gold", "5", "--all", "--all" }, "more than once")]
    [InlineData(new[] { "rounds", "extra" }, "unexpected argument 'extra'")]
    [InlineData(new[] { "ban", "gA000000001", "gB000000001" }, "expected a user id")]
    public async Task Repeated_options_and_extra_arguments_are_errors(string[] args, string message)
    {
        await using var server = await StartAsync(StoreKinds.Sqlite);
        var (code, output) = await server.OperatorAsync(args);
        Assert.Equal(2, code);
        Assert.Contains(message, output);
    }

    /// <summary>
    /// The three kinds are a data folder that is missing, a folder that exists without a database
    /// file, and a Postgres database that does not exist. Without a Postgres connection that case
    /// returns early and counts as passed.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("file")]
    [InlineData("postgres")]
    public async Task A_store_that_does_not_exist_is_an_error_and_is_not_created(string kind)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vexlo-server-tests", Guid.NewGuid().ToString("N"));
        var settings = new Dictionary<string, string?> { ["Vexlo:DataDir"] = Path.Combine(folder, "missing") };
        if (kind == "file")
            Directory.CreateDirectory(Path.Combine(folder, "missing"));
        if (kind == "postgres")
        {
            if (StoreKinds.PostgresConnection is null)
                return;
            settings["ConnectionStrings:Postgres"] = new Npgsql.NpgsqlConnectionStringBuilder(StoreKinds.PostgresConnection) { Database = "vexlo_no_such_db" }.ToString();
        }
        var output = new StringWriter();
        // The command is run directly with its own settings and not through a test server, which
        // would bring a working store with it.
        Assert.Equal(2, await OperatorCommands.RunAsync(["rounds"], output, overrides: settings));
        Assert.StartsWith("error: ", output.ToString());
        Assert.False(File.Exists(Path.Combine(folder, "missing", "vexlo-server.db")));
        // The folder may exist afterwards only where the test made it, so a command aimed at a
        // wrong path leaves nothing behind that looks like a store.
        Assert.Equal(kind == "file", Directory.Exists(Path.Combine(folder, "missing")));
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
    }
}

public class HealthTests
{
    public static TheoryData<string> Stores => StoreKinds.Data();

    /// <summary>
    /// HEAD is tried beside GET because some health checkers send it, and a route mapped for GET
    /// alone would not answer it with 200.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task Health_answers_get_and_head(string store)
    {
        await using var server = await StartAsync(store);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/health"))).StatusCode);
    }

    /// <summary>
    /// Takes the write rights from the database user, so that reads work and writes fail. Health
    /// must then report 503 for GET and HEAD, which shows that its check covers writing and not
    /// just reading.
    /// </summary>
    [PostgresFact]
    public async Task Health_is_503_while_the_store_refuses_writes_though_it_still_reads()
    {
        await using var server = await StartAsync(StoreKinds.Postgres);
        using var me = await server.LoggedIn("gHealthy0001", "Healthy");
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var schema = server.Store.Schema!;
        await server.Store.ScalarAsync($"REVOKE INSERT, UPDATE, DELETE ON ALL TABLES IN SCHEMA {schema} FROM CURRENT_USER");
        try
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("/health")).StatusCode);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/health"))).StatusCode);
            // A save fails with -99 while a read still succeeds, so the 503 is due to the refused
            // writes and not to a lost connection.
            Assert.Equal(-99, (await me.GameDataSave("key_gold", "1#")).Code);
            Assert.Equal(1, (await me.GameDataGet("key_gold")).Code);
        }
        finally
        {
            // The rights are given back even when an assertion fails. The last request then shows
            // that health recovers without a restart of the server.
            await server.Store.ScalarAsync($"GRANT INSERT, UPDATE, DELETE ON ALL TABLES IN SCHEMA {schema} TO CURRENT_USER");
        }
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
    }
}
