/*
 * Checks what a server reports when its SQLite file is damaged, and what operator commands write
 * to the log. The failure tests start a server, do something that works, break one table or index
 * through the test store, then read /health or the captured log lines. The operator test runs a
 * list of commands against each kind of store and inspects the line each one adds. Every test
 * starts its own server, so damage done in one does not reach another.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vexlo.Server.Hosting;
using Vexlo.Server.Operator;
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

/// <summary>An SQLite file that goes bad under a running server: health and the log say so, once per kind.</summary>
public class SqliteStoreFailureTests
{
    /// <summary>The database holds every account's player id, the login secret: no other user may read it.</summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_database_and_its_journal_are_for_their_owner_only()
    {
        await using var server = await StartAsync(StoreKinds.Sqlite);
        using var player = await server.LoggedIn("gPrivate00001", "Private");
        // Read and write bits only: mode 0600 leaves nothing under this mask, while 0640 leaves
        // GroupRead and fails.
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;
        var files = Directory.GetFiles(server.Store.Folder, "vexlo-server.db*");
        // Makes sure the journal is there while the server runs; without it the loop would pass
        // having looked at the database alone.
        Assert.Contains(files, f => f.EndsWith("-wal", StringComparison.Ordinal));
        foreach (var f in files) Assert.True((File.GetUnixFileMode(f) & others) == 0, $"{f}: {File.GetUnixFileMode(f)}");
    }

    [Fact]
    public async Task Health_is_503_once_the_quick_check_finds_the_file_damaged()
    {
        await using var server = await StartAsync(StoreKinds.Sqlite);
        using var me = await server.LoggedIn("gDamaged0001", "Damaged");
        Assert.Equal(1, (await me.GameDataSave("key_gold", "5#", "m")).Code);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        // Healthy before the damage, so the 503 further down can only come from what is broken in
        // between.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);

        // The audit's index is not touched by the health probe, so only the check can find it.
        await server.Store.BreakTableAsync("save_audit_at");
        // Called directly, so the test need not wait for the check to come round by itself.
        await server.App.Services.GetRequiredService<Maintenance>().CheckIntegrityAsync();

        var answer = await http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        Assert.Contains("integrity check", await answer.Content.ReadAsStringAsync());
        // A HEAD answer has no body, so its status alone has to carry the bad news.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/health"))).StatusCode);
    }

    [Fact]
    public async Task Health_is_503_when_the_file_no_longer_takes_a_write()
    {
        await using var server = await StartAsync(StoreKinds.Sqlite);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
        // The table the probe writes to is damaged: the write fails although no check has run since.
        await server.Store.BreakTableAsync("meta");
        var answer = await http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        // The wording tells this failure from the integrity check's, which also answers 503.
        Assert.Contains("does not take writes", await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_failing_store_logs_one_line_per_kind_and_minute_with_the_count_left_out()
    {
        var logs = new LogLines();
        await using var server = await StartAsync(StoreKinds.Sqlite, logs: logs);
        using var me = await server.LoggedIn("gFailing0001", "Failing");
        // This save works, so the -99 answers that follow are due to the broken table and not to
        // the login or the form.
        Assert.Equal(1, (await me.GameDataSave("key_gold", "5#", "m")).Code);
        await server.Store.BreakTableAsync("game_data");

        // Twenty saves at once, each refused with -99 to the player, yet they may leave just one
        // line in the log.
        var codes = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => me.GameDataSave("key_gold", $"{i}#", "m")));
        Assert.All(codes, a => Assert.Equal(-99, a.Code));
        // Reads the log afresh on each call, so it can be asked again after the clock has moved.
        List<LogLine> Failures() => logs.Of("Vexlo.Server").Where(l => l.Text.StartsWith("Store failure", StringComparison.Ordinal)).ToList();
        var first = Assert.Single(Failures());
        Assert.Equal(LogLevel.Error, first.Level);
        // SQLite's result code 11 is SQLITE_CORRUPT; the code is part of the kind by which
        // failures are grouped.
        Assert.Equal("sqlite error 11", first.Values["Kind"]);
        Assert.DoesNotContain("   at ", first.Text); // no stack trace

        // A minute later the next failure of that kind is logged again, counting the ones left unlogged.
        server.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(-99, (await me.GameDataSave("key_gold", "99#", "m")).Code);
        var failures = Failures();
        Assert.Equal(2, failures.Count);
        // Of the 20 earlier failures one was logged, which leaves 19; the failure that writes this
        // line is not among them.
        Assert.Equal(19, Convert.ToInt32(failures[1].Values["Unlogged"]));
        Assert.All(logs.All, l => Assert.DoesNotContain(me.userToken, l.Text));
    }
}

/// <summary>Every operator command leaves one structured line per change, naming accounts by store id only.</summary>
public class OperatorLogTests
{
    public static TheoryData<string> Stores => StoreKinds.Data();

    [Theory, MemberData(nameof(Stores))]
    public async Task Each_operator_action_logs_one_line_without_the_player_id(string store)
    {
        await using var server = await StartAsync(store);
        const string userId = "gOperated00000000001";
        using var me = await server.LoggedIn(userId, "Operated");
        var logs = new LogLines();
        // Attached after the login, so the log starts with the first command and the positions
        // checked at the end match the steps.
        server.OperatorLogging = logs;

        (string[] Args, string Expected)[] steps =
        [
            (["gift", "--gold", "250", "--user", userId], "Operator gift"),
            (["gift", "--gold", "10", "--all"], "Operator gift"),
            (["ban", userId], "Operator ban of account"),
            (["ban", userId], "Operator ban of account"), // already banned: still one line, "no change"
            (["unban", userId], "Operator unban of account"),
            (["rounds"], "Operator rounds of"),
            (["purge"], "Operator purge"),
            (["gift", "--gold", "5", "--gold", "6", "--all"], "Operator gift refused"),
            (["ban", "gNoSuchPlayer0000001"], "Operator ban refused"),
        ];
        // The order matters: the second ban finds the account already banned by the first, and the
        // unban needs a ban to lift.
        foreach (var (args, expected) in steps)
        {
            // This counts the whole log but is used to skip lines of one category, so it relies on
            // the commands logging under that category alone.
            int before = logs.All.Count;
            var (code, _) = await server.OperatorAsync(args);
            var lines = logs.Of(OperatorCommands.LogCategory).Skip(before).ToList();
            var line = Assert.Single(lines);
            Assert.StartsWith(expected, line.Text);
            Assert.Equal(code == 0 ? LogLevel.Information : LogLevel.Warning, line.Level);
            // Looks for the start of the id, so a shortened id would be caught as well.
            Assert.DoesNotContain("gOperated", line.Text);
            Assert.DoesNotContain("gNoSuchPlayer", line.Text);
            Assert.DoesNotContain(me.userToken, line.Text);
            // A refused ban has no account to name, so the id is asked for only on success. It
            // must be a long, the store's own number, not text.
            if (args[0] is "ban" or "unban" && code == 0)
                Assert.IsType<long>(line.Values["AccountId"]);
        }
        Assert.Contains("gold to account", logs.All[0].Text);
        // Index 3 is the second ban, which still writes its line.
        Assert.Contains("no change", logs.All[3].Text);
    }
}
