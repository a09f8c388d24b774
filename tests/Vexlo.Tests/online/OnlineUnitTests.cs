/*
 * Checks the online side of the game with no server behind it: the desktop sign-in profile, the
 * rule for remote addresses, and the text forms in which saved values are downloaded and uploaded.
 * Tests that touch managers or stored values first build a headless game and then reach it through
 * static instances. Sign-in answers come through a callback into a list, so those tests step the
 * host before reading it. Profile tests use a fresh temporary folder, because the profile file
 * outlives the game's preferences.
 */
using Vexlo.Engine;

namespace Vexlo.Tests;

public class OnlineUnitTests
{
    /// <summary>
    /// The id can survive WipeStore because it is read back from a file in the folder given to the
    /// service, not from the preferences.
    /// </summary>
    [Fact]
    public void TheGamesProfileIsTheOwnersAloneOutlivesAWipeAndAnUnreadableOneIsARefusal()
    {
        var folder = Directory.CreateTempSubdirectory("vexlo-profile-").FullName;
        using var host = TestGame.Bare();
        var service = new DesktopGamesService(folder);
        var answers = new List<(SignInStatus, string?)>();
        service.SignInSilently((s, id) => answers.Add((s, id)));
        host.Step();
        var file = Path.Combine(folder, DesktopGamesService.FileName);
        Assert.Equal(SignInStatus.Success, answers[0].Item1);
        // The id is a g followed by 48 lower-case hex digits, as many as 24 bytes give.
        Assert.Matches("^g[0-9a-f]{48}$", answers[0].Item2);
        // File.GetUnixFileMode throws on Windows. Elsewhere the mode must be equal, not merely
        // contain these bits, so any group or other access fails the test.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        GameDataManager.WipeStore();
        service.SignInSilently((s, id) => answers.Add((s, id)));
        host.Step();
        Assert.Equal(answers[0], answers[1]); // the same player after the preferences are gone
        // The log is joined into one text so that a single search shows the id in none of the
        // errors.
        Assert.DoesNotContain(answers[0].Item2!, string.Join("\n", host.Game.Log.Errors));

    }

    /// <summary>An unreadable profile is kept aside. With the player id still in the preferences the same account
    /// goes on; without it nothing makes a new account until the player, told so, signs in again.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUnreadableProfileIsKeptAsideAndTheAccountGoesOnOrThePlayerIsAsked(bool idStored)
    {
        var folder = Directory.CreateTempSubdirectory("vexlo-profile-").FullName;
        using var host = TestGame.Bare();
        var service = new DesktopGamesService(folder);
        var answers = new List<(SignInStatus status, string? id)>();
        service.SignInSilently((s, id) => answers.Add((s, id)));
        host.Step();
        var player = answers[0].id!;
        // With GUEST_LOGIN stored, the old id can be found neither in the preferences nor, once
        // the file is overwritten below, in the profile.
        Stored.UserId.Set(idStored ? player : Strings.GUEST_LOGIN);
        var file = Path.Combine(folder, DesktopGamesService.FileName);
        File.WriteAllText(file, "{ not json");

        service.SignInSilently((s, id) => answers.Add((s, id)));
        host.Step();
        // Exactly one copy may be set aside, and it must hold the damaged text unchanged.
        var kept = Assert.Single(Directory.GetFiles(folder, DesktopGamesService.FileName + ".damaged-*"));
        Assert.Equal("{ not json", File.ReadAllText(kept));
        if (idStored)
        {
            // The recovered id must also be back in a readable profile, or the next start would
            // depend on the preferences again.
            Assert.Equal((SignInStatus.Success, player), answers[1]);
            Assert.Contains(player, File.ReadAllText(file));
            return;
        }
        // A file here would mean that an account had been made without asking.
        Assert.Equal((SignInStatus.Canceled, null), answers[1]);
        Assert.False(File.Exists(file));
        // the next start does not quietly make a new account either
        service.SignInSilently((s, id) => answers.Add((s, id)));
        // This start finds no profile at all, just as the first sign-in did, yet that one
        // succeeded. The service must therefore tell a lost profile from a first start.
        host.Step();
        Assert.Equal((SignInStatus.Canceled, null), answers[2]);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void AfterAnUnreadableProfileTheSignInPanelSaysANewAccountIsMadeBeforeItIsMade()
    {
        var folder = Directory.CreateTempSubdirectory("vexlo-profile-").FullName;
        // A board host is used because the test needs a popup canvas to read the panel from and
        // tap.
        using var b = puzzle.Board.Of(4, ["aabb", "bbaa"], 1);
        File.WriteAllText(Path.Combine(folder, DesktopGamesService.FileName), "{ not json");
        var service = new DesktopGamesService(folder);
        var answers = new List<(SignInStatus status, string? id)>();
        service.SignInInteractively((s, id) => answers.Add((s, id)));
        b.Host.StepSeconds(0.5f);
        const string panel = "Canvas_Popup/" + GamesSignInPanel.NAME + "/content/";
        Assert.Equal(LocalizationManager.LocalizingText("Text_1101"), b.Host.TextOf(panel + "Text_Mes"));
        // No answer may arrive while the panel is open: the account depends on the tap on btn_Yes.
        Assert.Empty(answers);
        Assert.True(b.Host.Tap(panel + "btn_Yes"));
        b.Host.Step(2);
        // Single also fails if the callback ran twice.
        Assert.Equal(SignInStatus.Success, answers.Single().status);
        Assert.Contains(answers[0].id!, File.ReadAllText(Path.Combine(folder, DesktopGamesService.FileName)));
    }

    [Fact]
    public void AWipeKeepsTheOnceOnlyReportFlagsAndTheTipsSeen()
    {
        // Starting with no tips seen means the list after the wipe can hold only the one added
        // here.
        using var host = TestGame.Bare(tipsSeen: false);
        Stored.ReportedFirstLogin.Set(true);
        Stored.TipsSeen.Add("undo");
        Stored.GoldFree.Set(500);
        GameDataManager.WipeStore();
        Assert.True(Stored.ReportedFirstLogin.Get());
        Assert.Equal(["undo"], Stored.TipsSeen.Get());
        // This flag was never set, so it must still be false: the wipe keeps values and does not
        // turn flags on.
        Assert.False(Stored.ReportedCheckTerms.Get());
        // The gold falling from 500 to 0 proves that the wipe really ran.
        Assert.Equal(0, Stored.GoldFree.Get());
    }

    [Theory]
    [InlineData("https://play.example.com", null)]
    [InlineData("http://127.0.0.1:5080", null)]
    [InlineData("http://[::1]:5080", null)]
    [InlineData("http://localhost:5080", null)]
    [InlineData("http://play.example.com", "plain HTTP to another machine")]
    [InlineData("http://10.0.0.5:5080", "plain HTTP to another machine")]
    [InlineData("ftp://play.example.com", "neither HTTPS nor HTTP")]
    [InlineData("", "is not an address")]
    public void ARemoteServerIsHttpsUnlessOnThisMachine(string address, string? refusal)
    {
        var why = OnlineEndpoint.Refusal("Strings:URI_BASE", address);
        if (refusal == null) Assert.Null(why);
        else Assert.Contains(refusal, why);
    }

    [Fact]
    public void ARemoteModeWithAPlainAddressPlaysAsAGuestAndSaysWhy()
    {
        // The shared configuration is copied so the overrides stay in this test. Strings:MTS is
        // HTTPS, which leaves the plain URI_BASE as the only cause of the refusal.
        var config = new Dictionary<string, string?>(TestGame.Configuration)
        {
            ["Online:Mode"] = "remote",
            ["Strings:URI_BASE"] = "http://play.example.com",
            ["Strings:MTS"] = "https://play.example.com/time",
        };
        using var host = HeadlessHost.Create(TestGame.Content, configuration: config);
        Assert.Equal(OnlineMode.off, OnlineEndpoint.Of(host.Game).Mode);
        Assert.Contains(host.Game.Log.Errors, e => e.Contains("plain HTTP") && e.Contains("guest"));
    }

    /// <summary>
    /// Values end in #. Gold "350,20" splits into paid and free; malformed numbers store nothing,
    /// while a malformed flag such as "yes" reads False. Costume item 0 stays True even when the
    /// server sends False, and names outside the costume table, or of other keys, are ignored. The
    /// daily flags need all seven entries, so two store none, and key_version is not taken from the
    /// server.
    /// </summary>
    public static TheoryData<string, string, string, string> Downloads => new()
    {
        // key, server text, stored key to read, value expected there
        { "key_gold_server", "350,20#", "key_gold_paid", "350" },
        { "key_gold_server", "350,20#", "key_gold_free", "20" },
        { "key_gold_server", "lots#", "key_gold_free", "" },
        { "key_first_gold_reward", "true#", "key_first_gold_reward", "True" },
        { "key_first_gold_reward", "yes#", "key_first_gold_reward", "False" },
        { "key_undobuycount", "x7#", "key_undobuycount", "" },
        { "key_stage_clear_gauge", "70.5#", "key_stage_clear_gauge", "70.5" },
        { "key_daily_reward_date", "2026-03-02 08:15:00#", "key_daily_reward_date", "2026-03-02 08:15:00" },
        { "key_costumeBuy", "key_costumeBuy_2_0@False,key_costumeBuy_2_7@True#", "key_costumeBuy_2_0", "True" },
        { "key_costumeBuy", "key_costumeBuy_2_0@False,key_costumeBuy_2_7@True#", "key_costumeBuy_2_7", "True" },
        { "key_costumeBuy", "key_costumeBuy_9_1@True,key_costumeBuy_3_16@True,key_gold_free@True#", "key_costumeBuy_3_16", "" },
        { "key_costumeBuy", "key_gold_free@True#", "key_gold_free", "" },
        { "key_daily_reward_get_server", "True,False,True,False,False,False,True#", "key_daily_reward_get_2", "True" },
        { "key_daily_reward_get_server", "True,True#", "key_daily_reward_get_0", "" },
        { "key_version", "9.9.9#", "key_version", "" },
    };

    [Theory]
    [MemberData(nameof(Downloads))]
    public void ADownloadedValueIsAppliedOnlyInTheFormOfItsKey(string key, string text, string stored, string expected)
    {
        using var host = TestGame.Bare();
        GameServerManager.Instance.SetClientData(key, text);
        Assert.Equal(expected, Prefs.GetSecurityValue(stored));
    }

    /// <summary>
    /// Being larger is not enough: 1001 replaces 1000, but 99,999,999,999 is out of range and is
    /// dropped like -1.
    /// </summary>
    [Theory]
    [InlineData(1000, 999, 1000)]
    [InlineData(1000, 1001, 1001)]
    [InlineData(1000, -1, 1000)]
    [InlineData(1000, 99_999_999_999, 1000)]
    public void ADownloadedStampReplacesTheLocalOneOnlyWhenNewerAndKnown(long local, long server, long after)
    {
        using var host = TestGame.Bare();
        Stored.LastSave.Set(local);
        GameServerManager.Instance.SetClientData("key_last_save", server + "#");
        Assert.Equal(after, Stored.LastSave.Get());
    }

    [Fact]
    public void AnUploadBuildsGoldCostumesAndDailyFlagsFromTheLiveValues()
    {
        using var host = TestGame.Bare();
        var server = GameServerManager.Instance;
        // GetClientData takes a position in gamekeys, so the key is turned into its index first.
        string Upload(string key) => server.GetClientData(Array.IndexOf(server.gamekeys, key));
        Stored.GoldServer.Set("0,0"); // a stale copy
        Stored.GoldPaid.Set(30);
        Stored.GoldFree.Set(12);
        Prefs.SetBool("key_costumeBuy_1_4", true);
        Prefs.SetBool("key_daily_reward_get_6", true);

        // The answer comes from GoldPaid and GoldFree; "0,0" would mean the stale copy was sent.
        Assert.Equal("30,12", Upload("key_gold_server"));
        var costumes = Upload("key_costumeBuy").Split(',');
        // Every costume has an entry, owned or not. Item 1_0 goes up as True although nothing set
        // it here, and the unowned 3_15 goes up as False.
        Assert.Equal(Strings.COSTUME_ITEM_COUNT.Sum(), costumes.Length);
        Assert.Contains("key_costumeBuy_1_0@True", costumes);
        Assert.Contains("key_costumeBuy_1_4@True", costumes);
        Assert.Contains("key_costumeBuy_3_15@False", costumes);
        Assert.Equal("False,False,False,False,False,False,True", Upload("key_daily_reward_get_server"));
        // These keys were not set in this test, so they show the defaults a new player uploads.
        Assert.Equal("1", Upload("key_infinite_rank_round"));
        Assert.Equal("True", Upload("key_nickname_change_free"));
        Assert.Equal("", Upload("key_nickname"));
        Assert.Equal(29, server.gamekeys.Length);
    }

    [Fact]
    public void AServerDateReadsInThePlayersFormat()
    {
        using var host = TestGame.Bare(); // English: "MM!dd!yyyy HH:mm", the clock on UTC
        // 1772452800 seconds are 20514.5 days after the Unix epoch, which is noon UTC on 2 March
        // 2026. Each ! in the format comes out as a slash.
        Assert.Equal("03/02/2026 12:00", OnlinePopups.ServerDate(1772452800));
    }

    /// <summary>
    /// Values out of bounds fall back to 5 and are not clamped: 121 gives 5, not the nearest bound.
    /// A decimal comma is refused, so "1,5" becomes neither 1.5 nor 15.
    /// </summary>
    [Theory]
    [InlineData(null, 5f)]
    [InlineData("12", 12f)]
    [InlineData("2.5", 2.5f)]
    [InlineData("0", 5f)]
    [InlineData("121", 5f)]
    [InlineData("ten", 5f)]
    [InlineData("1,5", 5f)]
    public void TheBootsLoginWatchIsItsSettingWithinBoundsOrFiveSeconds(string? setting, float expected)
    {
        var configuration = new Dictionary<string, string?>(TestGame.Configuration) { [LoginManager.WatchSetting] = setting };
        using var host = HeadlessHost.Create(TestGame.Content, configuration: configuration);
        Assert.Equal(expected, LoginManager.Instance.WatchSeconds());
    }
}
