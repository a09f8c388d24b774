/*
 * Tests the operator console from both ends: Selenium works the pages, and game clients on the
 * same server show whether a click changed what the player gets. StartAsync supplies the server
 * and the console's address, SignIn and OpenPlayer bring the browser to a player's page, and each
 * test goes on from there. The last test seeds three players, plays a minute of traffic and opens
 * one page per case to look for browser errors. The browser comes from the shared class fixture,
 * while each case has a server of its own. Pages change after a click, so the tests wait for an
 * expected text before they assert.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using OpenQA.Selenium;
using Vexlo.Server.Operator.Web;
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

/// <summary>
/// The operator console in a real browser, used as an operator uses it: typing into what the pages show and clicking
/// their buttons and links, while players play through the game API. Needs Debian's chromium and chromium-driver;
/// with <see cref="Browser.ShotsVariable"/> set, the page table also writes a picture of each page.
/// </summary>
public sealed partial class ConsoleBrowserTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    /// <summary>
    /// Configured on the server in StartAsync and typed in by SignIn. Its spaces, comma and
    /// apostrophe must survive the form unchanged.
    /// </summary>
    const string Key = "the operator's key, typed";

    /// <summary>
    /// The caller owns the returned server and has to dispose of it. Port 0 lets the system pick a
    /// free port, so the address is read from the console once it runs. Its trailing slash is cut
    /// because the tests append paths that begin with one.
    /// </summary>
    static async Task<(TestServer Server, string Console)> StartAsync()
    {
        // The class name is needed here: unqualified, StartAsync would mean this very method.
        var server = await TestServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?>
        {
            ["Vexlo:Console:OperatorKey"] = Key,
            ["Vexlo:Console:Url"] = "http://127.0.0.1:0",
        });
        return (server, server.App.Services.GetRequiredService<OperatorConsole>().Address!.TrimEnd('/'));
    }

    /// <summary>
    /// Waits until the heading has text, so a page that is still loading is not read as empty.
    /// </summary>
    static string Heading(Browser b) => b.TextOf(By.TagName("h1"), t => t.Length > 0, "a heading");

    static void SignIn(Browser b, string console)
    {
        b.Go(console + "/signin");
        b.Type(By.Id("key"), Key);
        b.Click(By.CssSelector(".signin button[type=submit]"));
        // Waiting for the Status page makes sure the session exists before the caller clicks on.
        b.TextOf(By.TagName("h1"), t => t == "Status", "the Status page after signing in");
    }

    /// <summary>Searches from the Players page and opens the one result's page; its account number.</summary>
    static long OpenPlayer(Browser b, string typed, string nickname)
    {
        // Goes through the navigation, which is there only after sign-in, so SignIn has to come
        // first.
        b.Click(By.CssSelector("nav a[href='/players']"));
        b.Type(By.Id("q"), typed);
        b.Click(By.CssSelector("form.search button[type=submit]"));
        // Returning null means "not yet" to Until, so a table without rows keeps it waiting.
        var rows = b.Until(d => d.FindElements(By.CssSelector("table tbody tr")) is { Count: > 0 } r ? r : null,
            $"results for '{typed}'");
        // The typed text must fit exactly one of the players the test created; a second match
        // fails here.
        var row = Assert.Single(rows);
        Assert.Contains(nickname, row.Text, StringComparison.Ordinal);
        row.FindElement(By.CssSelector("a[href^='/players/']")).Click();
        // The heading carries the account's state after the nickname, so only its start is
        // compared.
        b.TextOf(By.TagName("h1"), t => t.StartsWith(nickname, StringComparison.Ordinal), $"the page of {nickname}");
        // The last part of the path is the account number: /players/42 gives 42.
        return long.Parse(b.PagePath.Split('/')[^1], CultureInfo.InvariantCulture);
    }

    [SkippableFact]
    public async Task A_wrong_key_is_refused_without_a_session_and_the_right_one_opens_the_status_page()
    {
        // The browser is opened before the server is started, so a skip or failure at this point
        // leaves no server behind.
        var b = fixture.Open();
        var (server, console) = await StartAsync();
        // A deconstructed tuple cannot be declared with await using, so the server gets this
        // second name just to be disposed of when the test ends.
        await using var _ = server;

        b.Go(console + "/");
        b.TextOf(By.TagName("h1"), t => t == "Sign in", "the sign-in page in front of the Status page");
        b.Type(By.Id("key"), "not the key");
        b.Click(By.CssSelector(".signin button[type=submit]"));
        Assert.Equal("Sign-in refused: that is not this server's operator key.",
            b.TextOf(By.CssSelector(".notice.error[role=alert]"), t => t.Length > 0, "the refusal"));
        Assert.False(b.HasCookie(OperatorConsole.CookieName));

        // Without a session a deeper page leads to /signin as well, and the navigation is not
        // shown there.
        b.Go(console + "/players");
        Assert.Equal("/signin", b.PagePath);
        Assert.Equal("Sign in", Heading(b));
        Assert.Empty(b.Driver.FindElements(By.CssSelector("nav")));

        SignIn(b, console);
        Assert.Equal("/", b.PagePath);
        Assert.True(b.HasCookie(OperatorConsole.CookieName));
    }

    [SkippableFact]
    public async Task A_player_found_by_part_of_the_nickname_is_banned_from_the_game_and_let_back_in()
    {
        var b = fixture.Open();
        var (server, console) = await StartAsync();
        await using var _ = server;
        using var player = await server.LoggedIn("gBrowserBan01", "Marigold");
        // The bystander shows that a ban touches one account only: this player's save must still
        // succeed after it.
        using var bystander = await server.LoggedIn("gBrowserBan02", "Thistle");
        Assert.Equal(1, (await player.GameDataSave("key_gold_server", "120,0#")).Code);

        SignIn(b, console);
        // The typed part comes from the middle of Marigold and does not occur in Thistle.
        OpenPlayer(b, "rigo", "Marigold");
        // The heading reads nickname, then state, so cutting off the nickname leaves the state
        // alone.
        Assert.Equal("active", Heading(b)["Marigold".Length..].Trim());

        b.Click(By.Id("ban"));
        // The new state is awaited first; reading the notice right after the click could still hit
        // the page from before.
        b.TextOf(By.CssSelector("h1 .state"), t => t == "banned", "the page to say banned");
        Assert.StartsWith("Banned", b.Shown(By.CssSelector(".notice.done[role=status]")).Text, StringComparison.Ordinal);
        // the ban revokes the player's logins: the token in hand is refused, and so is a new login
        Assert.Equal(-21, (await player.GameDataSave("key_gold_server", "130,0#")).Code);
        Assert.Equal(-11, (await player.UserLogin()).Code);
        Assert.Equal(1, (await bystander.GameDataSave("key_gold_server", "5,0#")).Code);

        b.Click(By.Id("unban"));
        b.TextOf(By.CssSelector("h1 .state"), t => t == "active", "the page to say active again");
        Assert.StartsWith("Ban lifted", b.Shown(By.CssSelector(".notice.done[role=status]")).Text, StringComparison.Ordinal);
        // The login has to come before the save, since the token from before the ban was revoked.
        Assert.Equal(1, (await player.UserLogin()).Code);
        Assert.Equal(1, (await player.GameDataSave("key_gold_server", "130,0#")).Code);
        // The unban button belongs to a banned account and must be gone from the page of an active
        // one.
        Assert.Empty(b.Driver.FindElements(By.Id("unban")));
    }

    [SkippableFact]
    public async Task The_export_link_downloads_the_account_with_its_nickname_and_stored_values()
    {
        var b = fixture.Open();
        var (server, console) = await StartAsync();
        await using var _ = server;
        using var player = await server.LoggedIn("gBrowserOut01", "Juniper");
        Assert.Equal(1, (await player.GameDataSave("key_gold_server", "4321,0#")).Code);

        SignIn(b, console);
        long id = OpenPlayer(b, "junip", "Juniper");
        // The stored value "4321,0#" holds paid and free gold separated by a comma; the page shows
        // their sum and then both parts.
        Assert.Contains("4,321 (4,321 paid, 0 free)", b.Shown(By.CssSelector("main dl")).Text, StringComparison.Ordinal);
        b.Click(By.Id("export"));
        // The file name contains the account number, formatted without regard to the machine's
        // culture so that it has no separators.
        var file = b.Downloaded(string.Create(CultureInfo.InvariantCulture, $"vexlo-account-{id}.json"));

        using var export = JsonDocument.Parse(await File.ReadAllTextAsync(file));
        var account = export.RootElement.GetProperty("account");
        Assert.Equal(id, account.GetProperty("account_number").GetInt64());
        Assert.Equal("Juniper", account.GetProperty("nickname").GetString());
        // ToDictionary throws on a repeated key, so this also requires each stored key to be
        // exported once.
        var stored = export.RootElement.GetProperty("stored_values").EnumerateArray()
            .ToDictionary(v => v.GetProperty("key").GetString()!, v => v.GetProperty("value").GetString());
        Assert.Equal("4321,0#", stored["key_gold_server"]);
        // the download leaves the operator on the player's page
        Assert.StartsWith("Juniper", Heading(b), StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task A_deletion_the_player_asked_for_is_cancelled_from_their_page_and_a_ban_keeps_its_own()
    {
        var b = fixture.Open();
        var (server, console) = await StartAsync();
        await using var _ = server;
        using var leaver = await server.LoggedIn("gBrowserOut02", "Sorrel");
        Assert.Equal(1, (await leaver.UserOut(30)).Code);
        Assert.Equal(-19, (await leaver.UserLogin()).Code);

        SignIn(b, console);
        OpenPlayer(b, "sorr", "Sorrel");
        Assert.Equal("deletion pending", Heading(b)["Sorrel".Length..].Trim());
        // banned while leaving: the deletion stays due, and cancelling it leaves the ban
        b.Click(By.Id("ban"));
        b.TextOf(By.CssSelector("h1 .state"), t => t == "banned", "the page to say banned");
        b.Click(By.Id("cancel-deletion"));
        // The ban's confirmation matches the same selector and may still be on the page, so the
        // wait is for a text that starts with "Deletion".
        Assert.StartsWith("Deletion cancelled; the account stays banned", b.TextOf(By.CssSelector(".notice.done[role=status]"),
            t => t.StartsWith("Deletion", StringComparison.Ordinal), "the cancel's confirmation"), StringComparison.Ordinal);
        Assert.Empty(b.Driver.FindElements(By.Id("cancel-deletion")));
        // The login now answers -11 for the ban, where it answered -19 for the pending deletion
        // before.
        Assert.Equal(-11, (await leaver.UserLogin()).Code);

        b.Click(By.Id("unban"));
        b.TextOf(By.CssSelector("h1 .state"), t => t == "active", "the page to say active");
        Assert.Equal(1, (await leaver.UserLogin()).Code);
        Assert.Equal(1, (await leaver.GameDataSave("key_gold_server", "10,0#")).Code);
    }

    /// <summary>
    /// Captures the gift's code, a run of characters without spaces. The amount is part of the
    /// pattern, so it must agree with the 250 typed in the test.
    /// </summary>
    [GeneratedRegex(@"^Gift (\S+) of 250 gold sent")]
    private static partial Regex GiftSent();

    [SkippableFact]
    public async Task A_gift_from_the_form_is_confirmed_and_reaches_the_players_gift_list()
    {
        var b = fixture.Open();
        var (server, console) = await StartAsync();
        await using var _ = server;
        using var player = await server.LoggedIn("gBrowserGift1", "Hazel");

        SignIn(b, console);
        OpenPlayer(b, "haz", "Hazel");

        // a gift of no gold passes the field's own pattern and is refused by the server, which keeps the page
        b.Type(By.Id("gold"), "0");
        b.Click(By.Id("send-gift"));
        Assert.StartsWith("The gift's gold must be", b.TextOf(By.CssSelector(".notice.error[role=alert]"), t => t.Length > 0,
            "the refusal of a gift of no gold"), StringComparison.Ordinal);

        // The refusal left the browser on the player's page, so the same form is filled in again
        // without a new search.
        b.Type(By.Id("gold"), "250");
        b.Type(By.Id("days"), "7");
        b.Click(By.Id("send-gift"));
        // The refusal was shown as an error notice, so text in a "done" notice can only come from
        // this second attempt.
        var done = b.TextOf(By.CssSelector(".notice.done[role=status]"), t => t.Length > 0, "the gift's confirmation");
        var match = GiftSent().Match(done);
        Assert.True(match.Success, $"the confirmation reads: {done}");
        string code = match.Groups[1].Value;
        // The section is found by its heading. The code from the confirmation must also be listed
        // there, not just in the passing notice.
        Assert.Contains(code, b.Shown(By.XPath("//section[h2[starts-with(., 'Gifts')]]")).Text, StringComparison.Ordinal);

        // The outer reward_data is the player's list of gifts, and each gift has a reward_data of
        // its own with the items in it.
        var gift = Assert.Single((await player.GameReward())["reward_data"]!.AsArray())!;
        Assert.Equal(code, gift["reward_code"]!.GetValue<string>());
        // Inside a gift the same field names change meaning: reward_code is now the kind of item,
        // not the gift's code, and the amount is a string.
        var item = Assert.Single(gift["reward_data"]!.AsArray())!;
        Assert.Equal("gold", item["reward_code"]!.GetValue<string>());
        Assert.Equal("250", item["reward_amount"]!.GetValue<string>());
    }

    /// <summary>Each page of the console: its path ({id} for the seeded player's account), the start of its heading,
    /// whether it needs the sign-in, and the name of its picture.</summary>
    public static TheoryData<string, string, bool, int, string> Pages => new()
    {
        // path, heading, signed in, charts drawn, picture
        { "/signin", "Sign in", false, 0, "console-signin.png" },
        { "/", "Status", true, 4, "console-status.png" },
        { "/players?q=Nim", "Players", true, 0, "console-players.png" },
        { "/players/{id}", "Nimbus", true, 0, "console-player.png" },
        { "/boards", "Boards", true, 0, "console-boards.png" },
        { "/journey", "Journey", true, 6, "console-journey.png" },
    };

    /// <summary>
    /// Makes one report as JSON text, dated noon UTC of the given day. Parameter values are sent as
    /// strings, numbers included.
    /// </summary>
    static string Report(string day, string name, params (string, string)[] ps)
        => new JsonObject
        {
            ["time"] = day + "T12:00:00.000Z",
            ["service"] = "analytics",
            ["name"] = name,
            ["params"] = new JsonObject(ps.Select(p => KeyValuePair.Create(p.Item1, (JsonNode?)p.Item2))),
        }.ToJsonString();

    /// <summary>Play reports over a few days, so that the journey has something to chart.</summary>
    static async Task ReportAsync(GameClient player, int furthest, int days)
    {
        var reports = new List<string>();
        // Steps back one day at a time from the clock's start date, so the newest day comes first
        // and has the furthest stage.
        for (int d = 0; d < days; d++)
        {
            var day = Start.AddDays(-d).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            // The stage drops by one for each day back and never below 1: furthest 4 over 3 days
            // gives 4, 3 and 2.
            int stage = Math.Max(1, furthest - d);
            reports.Add(Report(day, "StageEnter", ("stage", stage.ToString(CultureInfo.InvariantCulture))));
            reports.Add(Report(day, "StageClear", ("stage", stage.ToString(CultureInfo.InvariantCulture)), ("star", "3"), ("gold", "10")));
            reports.Add(Report(day, "QuestEnter", ("place", "time"), ("quest", "3")));
            // Cleared quests alternate between the two places, even steps "time" and odd steps
            // "infinite", so that both occur once there are two days.
            reports.Add(Report(day, "QuestClear", ("place", d % 2 == 0 ? "time" : "infinite"), ("quest", "4"), ("gold", "20")));
            reports.Add(Report(day, "Reward", ("gold", "120"), ("place", "stargift")));
            reports.Add(Report(day, "GoldSpend", ("gold", "50"), ("place", "undo")));
        }
        reports.Add(Report(Start.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), "Tip", ("tip", "undo")));
        // Each report is already JSON text, so joining them with commas inside brackets gives the
        // array that one request carries. The player's token ties the reports to the account, so
        // the client must be logged in.
        Assert.Equal(1, (await player.Post(Vexlo.Protocol.Paths.GameEvents, (Vexlo.Protocol.Fields.GameCode, GameCode),
            (Vexlo.Protocol.Fields.UserToken, player.userToken), (Vexlo.Protocol.Fields.Events, "[" + string.Join(",", reports) + "]"))).Code);
    }

    [SkippableTheory, MemberData(nameof(Pages))]
    public async Task Each_page_opens_with_its_heading_and_no_error_in_the_browser_console(string path, string heading, bool signedIn,
        int charts, string shot)
    {
        var b = fixture.Open();
        var (server, console) = await StartAsync();
        await using var _ = server;
        // a few players with something of everything, so that the pages have rows to show
        using var nimbus = await server.LoggedIn("gBrowserPage1", "Nimbus");
        using var nimrod = await server.LoggedIn("gBrowserPage2", "Nimrod");
        using var wren = await server.LoggedIn("gBrowserPage3", "Wren");
        Assert.Equal(1, (await nimbus.GameDataSave("key_gold_server", "1500,0#")).Code);
        Assert.Equal(1, (await nimbus.StageSaveAll("{\"1\": \"True,3,3\", \"2\": \"True,2,2\", \"3\": \"True,3,3\"}")).Code);
        foreach (var (p, name, score) in new[] { (nimbus, "Nimbus", 1800), (nimrod, "Nimrod", 950), (wren, "Wren", 1320) })
        {
            Assert.Equal(1, (await p.LeaderboardSave(LbAll, name, score)).Code);
            // Integer division gives 600, 316 and 440. Wren's 440 is also where the traffic loop
            // below begins.
            Assert.Equal(1, (await p.LeaderboardSave(LbWeek, name, score / 3)).Code);
        }
        Assert.Equal(0, (await server.OperatorAsync("gift", "--gold", "500", "--user", "gBrowserPage1", "--expires-days", "30")).Code);
        // The account number is assigned by the store, so it is read from the table to fill {id}
        // in the path.
        long id = await server.Store.ScalarAsync("SELECT id FROM accounts WHERE user_id = 'gBrowserPage1'");
        await ReportAsync(nimbus, 9, 6);
        await ReportAsync(nimrod, 4, 3);
        await ReportAsync(wren, 6, 5);
        // the status page samples every 5 s of the game's clock: a minute of traffic
        for (int i = 0; i < 12; i++)
        {
            Assert.Equal(1, (await nimbus.GameDataGet("key_gold_server")).Code);
            // The score rises from 440 to 451 over the twelve steps, so each save after the first
            // brings a better one.
            Assert.Equal(1, (await wren.LeaderboardSave(LbWeek, "Wren", 440 + i)).Code);
            server.Advance(TimeSpan.FromSeconds(5));
            // This pause is in real time: Advance moves the game's clock at once, but work it sets
            // off needs a moment to run before the next step.
            await Task.Delay(20);
        }

        // The sign-in page is the one case that has to be opened without a session.
        if (signedIn)
            SignIn(b, console);
        b.Severe(); // only the page's own entries count
        b.Go(console + path.Replace("{id}", id.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        b.TextOf(By.TagName("h1"), t => t.StartsWith(heading, StringComparison.Ordinal), $"the heading '{heading}' of {path}");
        // The navigation must be there exactly when the case is signed in, so both its absence and
        // its presence are checked.
        Assert.Equal(signedIn, b.Driver.FindElements(By.CssSelector("header nav")).Count > 0);
        // Charts are drawn by script after the page has loaded. Waiting for the expected number of
        // canvases, or more, keeps the picture from being taken too early; pages without charts
        // skip the wait.
        if (charts > 0)
            b.Until(d => d.FindElements(By.CssSelector("main .uplot canvas")).Count >= charts ? "drawn" : null,
                $"{charts} charts drawn on {path}");
        // The picture is taken before the error check, so a page that fails the check still leaves
        // one to look at.
        b.Shot(shot);
        b.AssertNoSevere(path);
    }
}
